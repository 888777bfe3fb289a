/*
 * Drives damage, death and health bars for the player, soldiers, robots and vehicles through a
 * `CombatWorld` that each test builds and disposes for itself. A test places its bodies, steps
 * once, calls the damage method directly and reads the result at once or after more steps. No
 * weapon is involved, so amounts are exact. The kinds differ on purpose here: player and soldier
 * deaths finish after a delay, a robot's shield blocks damage, and a vehicle fires `OnDie` on each
 * fatal hit. Delays are bracketed by stepping to just before and just after the limit.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;

namespace Pebblewick.Game.Tests.Combat;

public class HealthTests
{
    /// <summary>Exactly 0 is dead; 0.01 left is alive and plays "hit" (player, soldier, robot with its shield down).</summary>
    [Theory]
    [InlineData("player", 100f, true)]
    [InlineData("player", 99.99f, false)]
    [InlineData("soldier", 100f, true)]
    [InlineData("soldier", 99.99f, false)]
    [InlineData("robot", 100f, true)]
    [InlineData("robot", 99.99f, false)]
    public void ExactZeroKillsAndAHundredthLeftDoesNot(string kind, float hit, bool dies)
    {
        // The robot's shield has to go down first, or the robot would refuse the hit and the
        // 100-damage row could not kill it. Each branch leaves its own animator in `anim` for the
        // shared check at the end; no step runs after the hit, so the triggers are read as the hit
        // left them.
        using var w = new CombatWorld();
        var soldier = w.Soldier(new Vector3(5f, 0f, 0f));
        var robot = w.Robot(new Vector3(-5f, 0f, 0f));
        w.Step();
        robot.Shield.SetActive(false);
        Engine.Animation.AnimationController anim;
        switch (kind)
        {
            case "player":
                w.Health.takeDamage(hit);
                anim = w.Animator;
                Assert.Equal(dies, w.Health.IsDead);
                Assert.Equal(!dies, w.InputManager.CanControl);
                break;
            case "soldier":
                soldier.Health.TakeDamage(hit);
                anim = soldier.Health.GetComponent<Engine.Animation.AnimationController>()!;
                Assert.Equal(dies, anim.IsTriggerSet("dead"));
                Assert.Equal(dies ? 1 : 0, soldier.Agent.Stops);
                break;
            default:
                robot.Health.takeDamage(hit);
                anim = robot.Health.GetComponent<Engine.Animation.AnimationController>()!;
                Assert.Equal(dies, anim.GetBool("dead"));
                Assert.Equal(dies, !robot.Gunner.CanControl);
                break;
        }
        Assert.Equal(!dies, anim.IsTriggerSet("hit"));
    }

    /// <summary>
    /// The player's `OnDie` comes about 4 s after the fatal hit: 3.92 s have run at the first count
    /// and 4.12 s at the second. The 30-damage hit in between must neither lower health under 0 nor
    /// restart that wait, and 5 s more must not bring a second call.
    /// </summary>
    [Fact]
    public void APlayerHitAfterDeathDoesNothing()
    {
        using var w = new CombatWorld();
        int died = 0;
        w.Health.OnDie.AddListener(() => died++);
        w.Step();
        w.Health.takeDamage(100f);
        Assert.True(w.DieEffect.ActiveSelf);
        // Switched off by hand, so that finding it off after the next hit proves that hit did not
        // turn it on.
        w.HitEffect.SetActive(false);
        w.Step();
        w.Health.takeDamage(30f);
        Assert.False(w.HitEffect.ActiveSelf);
        Assert.Equal(0f, w.Health.health);
        w.StepSeconds(3.9f);
        Assert.Equal(0, died);
        w.StepSeconds(0.2f);
        Assert.Equal(1, died);
        w.StepSeconds(5f);
        Assert.Equal(1, died);
    }

    [Fact]
    public void APausedDeathWaitsForTimeToRun()
    {
        using var w = new CombatWorld();
        int died = 0;
        w.Health.OnDie.AddListener(() => died++);
        w.Step();
        w.Health.takeDamage(150f);
        w.StepSeconds(1f);
        // With the scale at 0 the 10 s of stepping add nothing to the wait. The 1 s before and the
        // 3.1 s after make 4.1 s, just past the 4 s delay.
        w.World.Clock.TimeScale = 0f;
        w.StepSeconds(10f);
        Assert.Equal(0, died);
        w.World.Clock.TimeScale = 1f;
        w.StepSeconds(3.1f);
        Assert.Equal(1, died);
    }

    /// <summary>The player's bar closes a delta-time fraction of the gap each frame; the soldier's jumps.</summary>
    [Fact]
    public void ThePlayersBarGlidesWhileASoldiersJumps()
    {
        using var w = new CombatWorld();
        var soldier = w.Soldier(new Vector3(5f, 0f, 0f));
        w.Step();
        Assert.Equal(1f, w.Bar.FillAmount, 4);
        w.Health.takeDamage(50f);
        soldier.Health.TakeDamage(50f);
        Assert.Equal(0.5f, soldier.Health.HealthImage!.FillAmount, 4);
        // Still full straight after the hit, because the player's bar moves only when a frame is
        // stepped.
        Assert.Equal(1f, w.Bar.FillAmount, 4);
        w.Step();
        // The gap is 0.5 and a frame lasts 0.02 s, so one step closes 0.01 and leaves 0.99. After
        // 51 steps the gap is 0.5 × 0.98^51, about 0.18, which puts the bar near 0.68; after 351
        // it is under 0.001.
        Assert.Equal(1f - 0.5f * CombatWorld.Dt, w.Bar.FillAmount, 4);
        w.StepSeconds(1f);
        Assert.InRange(w.Bar.FillAmount, 0.6f, 0.75f);
        w.StepSeconds(6f);
        Assert.Equal(0.5f, w.Bar.FillAmount, 2);
    }

    /// <summary>
    /// The soldier's fill is health over 100, held at 1: 200 shows 1, while 200 - 50 - 52.5 = 97.5
    /// shows 0.975. The fractional amount also checks that the log keeps the decimal.
    /// </summary>
    [Fact]
    public void ASoldiersHitLogsItsHealthAndABarOver100ShowsFull()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(Vector3.Zero);
        s.Health.health = 200f;
        w.Step();
        Assert.Equal(1f, s.Health.HealthImage!.FillAmount);
        s.Health.TakeDamage(50f);
        s.Health.TakeDamage(52.5f);
        Assert.True(w.Capture.Contains("health150"));
        Assert.True(w.Capture.Contains("health97.5"));
        Assert.Equal(0.975f, s.Health.HealthImage.FillAmount, 4);
    }

    /// <summary>
    /// A soldier dies, stops (collider off), fires OnDie at once, reports to its fight 2 s later
    /// and is removed; a later hit on the body fires OnDie again but never reports twice.
    /// </summary>
    [Fact]
    public void ASoldiersDeathReportsOnceAndRemovesTheBody()
    {
        using var w = new CombatWorld();
        var fight = w.Fight();
        fight.TargetArea = 14;
        var s = w.Soldier(new Vector3(3f, 0f, 0f), fight);
        int died = 0;
        s.Health.OnDie.AddListener(() => died++);
        w.Step();
        Assert.Equal(14f, s.Agent.Area);
        s.Health.TakeDamage(100f);
        Assert.Equal(1, died);
        Assert.False(s.Cap.Enabled);
        // This step separates the two hits into different frames, and the report count depends on
        // it: a hit in a later frame adds no report, whereas two fatal hits in the same frame give
        // two.
        w.Step();
        s.Health.TakeDamage(10f);
        Assert.Equal(2, died);
        // 1.92 s have passed since the fatal hit, so the body is still there and nothing is
        // reported; the next 0.2 s cross the 2 s mark.
        w.StepSeconds(1.9f);
        Assert.Equal(1, w.Count("Soldier"));
        Assert.Equal(0, w.Capture.Count("All Enemy Dead 1"));
        w.StepSeconds(0.2f);
        Assert.Equal(0, w.Count("Soldier"));
        w.StepSeconds(1f);
        Assert.Equal(1, w.Capture.Count("All Enemy Dead 1"));
        Assert.Equal(1, w.Capture.Count("All Enemy Dead"));
    }

    /// <summary>Two hits in one frame (two colliders in one blast) both report.</summary>
    [Fact]
    public void TwoFatalHitsInOneFrameReportTwice()
    {
        using var w = new CombatWorld();
        var fight = w.Fight();
        var s = w.Soldier(Vector3.Zero, fight);
        w.Step();
        s.Health.TakeDamage(100f);
        s.Health.TakeDamage(100f);
        w.StepSeconds(2.1f);
        Assert.Equal(2, w.Capture.Count("All Enemy Dead 1"));
    }

    /// <summary>A soldier placed without a fight dies and is removed all the same.</summary>
    [Fact]
    public void ASoldierWithoutAFightIsStillRemoved()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(Vector3.Zero);
        w.Step();
        s.Health.TakeDamage(100f);
        w.StepSeconds(2.1f);
        Assert.Equal(0, w.Count("Soldier"));
        Assert.DoesNotContain(w.Capture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AShieldedRobotRefusesDamageEvenOnItsBar()
    {
        using var w = new CombatWorld();
        var r = w.Robot(Vector3.Zero);
        w.Step();
        r.Health.takeDamage(40f);
        Assert.Equal(100f, r.Health.health);
        // This bar holds health in points, 0 to 100 here, not a 0 to 1 fill like the player's and
        // soldier's.
        Assert.Equal(100f, r.Health.HealthImage!.Value);
        r.Shield.SetActive(false);
        r.Health.takeDamage(40f);
        Assert.Equal(60f, r.Health.health);
        Assert.Equal(60f, r.Health.HealthImage.Value);
    }

    [Fact]
    public void AShieldUnderAnInactiveParentCountsAsDown()
    {
        using var w = new CombatWorld();
        var r = w.Robot(Vector3.Zero);
        var holder = new SceneObject("ShieldHolder", r.Health.Transform);
        r.Shield.Transform.SetParent(holder.Transform);
        w.Step();
        // Only the parent is switched off and the shield's own flag is left alone, so the 10
        // damage lands only if the robot judges the shield by its state in the hierarchy.
        holder.SetActive(false);
        r.Health.takeDamage(10f);
        Assert.Equal(90f, r.Health.health);
    }

    /// <summary>
    /// From 45, a hit of 6 leaves 39, which smokes but still drives. A hit of 39 leaves exactly 0
    /// and is fatal. A further 5 leaves -5 and fires `OnDie` again: vehicle health is not held at
    /// 0, unlike the player's.
    /// </summary>
    [Fact]
    public void AVehicleSmokesBelow40AndEveryFatalHitFiresOnDie()
    {
        using var w = new CombatWorld();
        var v = w.Vehicle(new Vector3(0f, 0.5f, 10f));
        int died = 0;
        v.Health.OnDie.AddListener(() => died++);
        v.Health.OnDie.Bind(v.Health, v.Health.RoboDhmaka);
        v.Health.OnDie.Bind(v.Health, v.Health.AiVahicleOmDie);
        w.Step();
        v.Health.health = 45f;
        v.Health.TakeDamage(6f);
        Assert.True(v.Smoke.ActiveSelf);
        Assert.True(v.Car.DriverControl);
        Assert.Equal(0, died);
        v.Health.TakeDamage(39f);
        Assert.Equal(1, died);
        Assert.True(v.Blast.ActiveSelf);
        Assert.False(v.Car.DriverControl);
        Assert.False(v.Car.EngineRunning);
        v.Health.TakeDamage(5f);
        Assert.Equal(2, died);
        Assert.Equal(-5f, v.Health.health);
    }

    [Fact]
    public void ZeroAndNegativeAmountsAreTakenAsTheyCome()
    {
        using var w = new CombatWorld();
        w.Step();
        w.Health.takeDamage(0f);
        Assert.True(w.HitEffect.ActiveSelf);
        Assert.True(w.Animator.IsTriggerSet("hit"));
        // A negative amount heals, with no cap at 100: 100 + 50 = 150. The bar still stops at 1.
        w.Health.takeDamage(-50f);
        Assert.Equal(150f, w.Health.health);
        w.Step();
        Assert.Equal(1f, w.Bar.FillAmount);
    }
}
