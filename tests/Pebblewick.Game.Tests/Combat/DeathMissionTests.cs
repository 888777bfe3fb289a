/*
 * Follows a death from the fatal hit to its result: a failed or completed level, or a fight's
 * OnDiedAll event. The mission tests use an activity fixture and build the player's or the robot's
 * parts by hand, while the fight tests use a combat world with soldiers tied to one counter.
 * Delays are bracketed by stepping to just before the due time, checking that nothing has
 * happened, and then stepping just past it. Results are read from the panel, event counters, the
 * journal and captured log lines.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Spawning;
using Pebblewick.Game.Tests.Mission;

namespace Pebblewick.Game.Tests.Combat;

/// <summary>Deaths reach the mission flow: the player's fails the level, a robot's completes it.</summary>
public class DeathMissionTests
{
    [Fact]
    public void ThePlayersDeathRaisesTheFailedPanelFourSecondsLater()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var health = f.Player.SceneObject.AddComponent<PlayerHealth>();
        // Death reaches the mission only through this event, so it has to be bound before the
        // fatal hit.
        health.OnDie.Bind(health, health.LevelFailed);
        var a = f.Activity("Level0");
        f.Manage((0, a));
        f.Step(2);
        health.takeDamage(60f);
        // The player starts with 100 health: 60 leaves 40, and this hit brings it to exactly zero.
        health.takeDamage(40f);
        // Checked before any step, so control has to be lost within the damage call itself.
        Assert.False(f.Input.CanControl);
        f.StepSeconds(3.9f);
        Assert.False(f.UI.MissionFailedPanel!.ActiveSelf);
        f.StepSeconds(0.2f);
        Assert.True(f.UI.MissionFailedPanel.ActiveSelf);
        Assert.Contains("Level0 failed", f.Journal);
    }

    /// <summary>
    /// Defeat starts the fight's focus shot at once, fires OnDie and shakes the camera 2 s later,
    /// and completes the running activity 4 s after the fatal hit.
    /// </summary>
    [Fact]
    public void ARobotsDefeatFocusesAndCompletesTheActivityFourSecondsLater()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var shotCam = new SceneObject(f.World, "Robot shot").AddComponent<VirtualCamera>();
        var fight = new SceneObject(f.World, "Fight").AddComponent<SpawnerLocations>();
        fight.AIDiedfocus = new SceneObject(f.World, "Focus").AddComponent<CameraFocus>(c =>
        {
            c.VirtualCameraFocus = shotCam;
            // With no start delay the focus shot can go live in the very next frame, which is what
            // the test checks after one step.
            c.StartDelay = 0f;
        });
        var robot = new SceneObject(f.World, "EnemyRobot", fight.Transform);
        var cap = robot.AddComponent<Engine.Physics.CapsuleCollider>();
        robot.AddComponent<Engine.Animation.AnimationController>(c => c.Definition = CombatWorld.Params("Robot"));
        var sparks = new SceneObject(f.World, "Sparks", robot.Transform);
        sparks.SetActive(false);
        var shield = new SceneObject(f.World, "Shield", robot.Transform);
        var health = robot.AddComponent<AiRobotHealth>(h => h.ElectricParticle = sparks);
        var gunner = robot.AddComponent<RobotAIFire>(g => g.shield = shield);
        int died = 0;
        health.OnDie.AddListener(() => died++);
        var a = f.Activity("Level0");
        f.Manage((0, a));
        f.Step(2);
        // A raised shield blocks damage and keeps the collider off. These two lines put the robot
        // in its open state by hand instead of waiting for the gunner's cycle.
        shield.SetActive(false);
        cap.Enabled = true;

        health.takeDamage(100f);
        // These three effects are checked without a step, so they belong to the hit itself and not
        // to a later frame.
        Assert.False(cap.Enabled);
        Assert.True(sparks.ActiveSelf);
        Assert.False(gunner.CanControl);
        f.Step();
        Assert.True(shotCam.SceneObject.ActiveSelf);
        Assert.False(f.Input.CanControl);
        f.StepSeconds(1.9f);
        // One frame and 1.9 seconds have passed, just short of the 2-second mark; the next 0.2
        // seconds cross it.
        Assert.Equal(0, died);
        f.StepSeconds(0.2f);
        Assert.Equal(1, died);
        f.StepSeconds(1.8f);
        // The total is now a little over 3.9 seconds, and the last 0.2 seconds cross the 4-second
        // mark.
        Assert.DoesNotContain("Level0 complete", f.Journal);
        f.StepSeconds(0.2f);
        Assert.Contains("Level0 complete", f.Journal);
        Assert.Contains("Level0 Skip", f.Info);
    }

    /// <summary>A robot outside any fight is defeated all the same; only the focus shot is missing.</summary>
    [Fact]
    public void ARobotWithoutAFightStillCompletesTheActivity()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var robot = new SceneObject(f.World, "EnemyRobot");
        var cap = robot.AddComponent<Engine.Physics.CapsuleCollider>();
        var health = robot.AddComponent<AiRobotHealth>();
        var gunner = robot.AddComponent<RobotAIFire>();
        var a = f.Activity("Level0");
        f.Manage((0, a));
        f.Step(2);
        // This gunner was given no shield, so nothing has to be lowered before the hit counts.
        health.takeDamage(100f);
        Assert.False(gunner.CanControl);
        f.StepSeconds(4.1f);
        Assert.Contains("Level0 complete", f.Journal);
    }

    [Fact]
    public void AFightFiresOnDiedAllOnceTwoSecondsAfterItsLastReport()
    {
        using var w = new CombatWorld();
        var fight = w.Fight();
        int all = 0;
        fight.OnDiedAll.AddListener(() => all++);
        var soldiers = new[] { w.Soldier(new Vector3(2f, 0f, 0f), fight), w.Soldier(new Vector3(4f, 0f, 0f), fight), w.Soldier(new Vector3(6f, 0f, 0f), fight) };
        w.Step();
        // All three die in the same frame, which tests that simultaneous deaths still lead to one
        // event.
        foreach (var s in soldiers) s.Health.TakeDamage(100f);
        w.StepSeconds(2.1f);
        // Each soldier reports once, but the closing message appears once. Count has to match
        // whole messages here, or the three lines ending in 1 would also be counted below.
        Assert.Equal(3, w.Capture.Count("All Enemy Dead 1"));
        Assert.Equal(1, w.Capture.Count("All Enemy Dead"));
        Assert.Equal(0, all);
        // This brings the total to 4.1 seconds: about 2 until the deaths are reported and 2 more
        // until the event.
        w.StepSeconds(2f);
        Assert.Equal(1, all);
        Assert.Equal(1, w.Capture.Count("All Enemy Dead invoke"));
    }

    [Fact]
    public void WavesStillToComeHoldOnDiedAll()
    {
        using var w = new CombatWorld();
        var fight = w.Fight();
        // One wave is still due, so the death of everyone present must not end the fight.
        fight.SpawnWaves = 1;
        int all = 0;
        fight.OnDiedAll.AddListener(() => all++);
        var s = w.Soldier(Vector3.Zero, fight);
        w.Step();
        s.Health.TakeDamage(100f);
        // Six seconds is well past the roughly 4 at which the event would fire with no waves left.
        w.StepSeconds(6f);
        Assert.Equal(1, w.Capture.Count("All Enemy Dead"));
        Assert.Equal(0, all);
    }
}
