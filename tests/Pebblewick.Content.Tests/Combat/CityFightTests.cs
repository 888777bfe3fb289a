/*
 * Each test loads one combat scene into its own world, moves to chosen game times with StepTo, and
 * reads health, panels and log messages there. The test framework builds a new instance of the
 * class for each test, so world, save folder and captured log are not shared between tests. Many
 * of the times are absolute and count from the world's start, so extra steps before them shift
 * what is seen.
 */
using System.Numerics;
using Pebblewick.Content.Combat;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.Vehicles;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Tests.Combat;

/// <summary>
/// Fights in the City, headless, with the first level running: the enemy robot fires its
/// bursts at a player who stands still, can be hurt only while it lies stunned, and its
/// defeat completes the level; the armed vehicle chases the player and fires from its roof.
/// </summary>
public sealed class CityFightTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The random last part keeps the saved data of tests that run at the same time apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"));
    private readonly CaptureSink _capture = new();
    private readonly GameWorld _w;

    public CityFightTests()
    {
        _w = new GameWorld(7);
        // The log sink and the save folder are in place before a test loads its scene, so messages
        // logged while loading are captured too.
        _w.Log.AddSink(_capture);
        _w.SetService(new PersistentData(_folder));
        ContentScenes.Register(_w.Scenes);
        ScriptedInputSource.AttachTo(_w);
    }

    public void Dispose()
    {
        _w.Dispose();
        // The exception for a missing folder is an IOException as well, so a test that saved
        // nothing also ends quietly.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private float Time => (float)_w.Clock.Time;

    /// <summary>Steps the frames that take game time to <paramref name="seconds"/> at full speed (a stopped clock stays where it is).</summary>
    private void StepTo(float seconds)
    {
        // Rounds up to whole frames; the 0.001 keeps float noise from adding one, so 239.0005
        // gives 239 and not 240. A time already past gives zero or less and steps nothing. The
        // count is fixed before the loop, so it ends even if the clock stops.
        int frames = (int)MathF.Ceiling((seconds - Time) / Dt - 0.001f);
        for (int i = 0; i < frames; i++) _w.Step(Dt);
    }

    /// <summary>
    /// Looked up anew on each read, and usable only once a scene with a game manager and player is
    /// loaded.
    /// </summary>
    private PlayerHealth Player => GameManager.Instance!.Player!.GetComponent<PlayerHealth>()!;

    [Fact]
    public void TheRobotFiresItsBurstsAndItsDefeatCompletesTheLevel()
    {
        _w.Scenes.LoadNow(CombatScenes.RobotFight);
        _w.Step(Dt);
        var robot = SceneObject.FindFirst<RobotAIFire>()!;
        var health = robot.GetComponent<AiRobotHealth>()!;
        var player = Player;
        var hud = UIManager.Instance!;
        Assert.Equal(100f, player.health);

        // It turns to face the player.
        _w.Step(Dt);
        var toPlayer = Vector3.Normalize(player.Transform.Position - robot.Transform.Position);
        // A dot product above 0.99 means within about 8 degrees.
        Assert.True(Vector3.Dot(robot.Transform.Forward, toPlayer) > 0.99f);

        // Shots at about 4, 8 and 12 s, 10 each; the bar glides after the number.
        float[] shots = [4.6f, 8.7f, 12.8f];
        // Each shot is caught between two readings 0.6 s apart. For the second, health is still 90
        // at 8.1 s and is 80 at 8.7 s.
        for (int i = 0; i < shots.Length; i++)
        {
            StepTo(shots[i] - 0.6f);
            Assert.Equal(100f - 10f * i, player.health);
            StepTo(shots[i]);
            Assert.Equal(100f - 10f * (i + 1), player.health);
        }
        Assert.True(player.HealthMeter!.Value > 0.7f, "the HUD bar is still gliding down");
        Assert.NotNull(player.HealthMeter.Fill);

        // Charging or pausing, the shield is up and refuses the hit; stunned, it takes it.
        Assert.True(robot.IsUnconscious);
        Assert.False(robot.shield!.ActiveSelf);
        health.takeDamage(60f);
        Assert.Equal(40f, health.health);
        StepTo(18f);
        Assert.False(robot.IsUnconscious);
        // The same 60 would take the remaining 40 below zero, so an unchanged 40 shows that the
        // whole hit was refused.
        health.takeDamage(60f);
        Assert.Equal(40f, health.health);

        // The next stun: the fatal hit starts the fight's focus shot and the level completes 4 s later.
        StepTo(30f);
        Assert.True(robot.IsUnconscious);
        health.takeDamage(40f);
        // The later checks count from this moment, not from the world's start: the panel must be
        // hidden at 3.9 s and shown at 4.1 s.
        float defeat = Time;
        Assert.False(robot.CanControl);
        StepTo(defeat + 1.5f);
        var shot = SceneObject.Find("RobotFight focus camera")!.GetComponent<Engine.Cameras.VirtualCamera>()!;
        Assert.True(shot.SceneObject.ActiveSelf);
        Assert.True(shot.Priority > 10, "the shot outranks the orbit camera");
        StepTo(defeat + 3.9f);
        Assert.False(hud.MissionCompletePanel!.ActiveSelf);
        StepTo(defeat + 4.1f);
        Assert.True(hud.MissionCompletePanel.ActiveSelf);
        Assert.Contains("Plaza Beacon Activity Completed", _capture.MessagesAt(LogLevel.Info));
        Assert.Empty(_capture.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void ThePlayersDeathUnderFireFailsTheLevelFourSecondsLater()
    {
        _w.Scenes.LoadNow(CombatScenes.RobotFight);
        _w.Step(Dt);
        var player = Player;
        // Two hits of 10 are enough to kill, so the second shot, between 8.1 and 8.7 s in the test
        // above, ends the fight before the reading at 9 s.
        player.health = 20f;
        StepTo(9f);
        Assert.Equal(0f, player.health);
        Assert.False(GameManager.Instance!.InputManager!.CanControl);
        var hud = UIManager.Instance!;
        // These sums are absolute times, 11.8 s and then 12.7 s, placed either side of the death
        // plus 4 s.
        StepTo(8.3f + 3.5f);
        Assert.False(hud.MissionFailedPanel!.ActiveSelf);
        StepTo(8.5f + 4.2f);
        Assert.True(hud.MissionFailedPanel.ActiveSelf);
        Assert.Equal(0f, _w.Clock.TimeScale);
        Assert.Empty(_capture.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void TheArmedVehicleChasesFiresAndDiesWithSmokeAndAnExplosion()
    {
        _w.Scenes.LoadNow(CombatScenes.VehicleFight);
        _w.Step(Dt);
        var gunner = SceneObject.FindFirst<RCC_RobotFire>()!;
        var car = gunner.GetComponent<CarHealth>()!;
        var player = Player;
        float startGap = Vector3.Distance(car.Transform.Position, player.Transform.Position);
        StepTo(13f);
        float gap = Vector3.Distance(car.Transform.Position, player.Transform.Position);
        Assert.True(gap < startGap - 15f, $"the car closed in: {startGap} -> {gap}");
        Assert.Equal(70f, player.health);
        Assert.True(_capture.Count("RCC RObo Fire") > 100);

        // 265 damage brings the smoke without the explosion; another 35, 300 in all, brings the
        // explosion.
        car.TakeDamage(265f);
        Assert.True(car.Smoke!.ActiveSelf);
        Assert.False(car.Dhamaka!.ActiveSelf);
        car.TakeDamage(35f);
        Assert.True(car.Dhamaka.ActiveSelf);
        var controller = car.GetComponent<CarController>()!;
        Assert.False(controller.DriverControl);
        Assert.False(controller.EngineRunning);
        StepTo(Time + 5f);
        // Health stays at the 70 read before the car died, so the gunner did no harm in the 5 s
        // since.
        Assert.Equal(70f, player.health);
        Assert.Empty(_capture.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void ASoldierDiesFallsAndIsGoneTwoSecondsLaterReportedToItsFight()
    {
        _w.Scenes.LoadNow(CombatScenes.SquadFight);
        _w.Step(Dt);
        var soldiers = new List<Health>();
        foreach (var root in _w.Scenes.ActiveScene.RootObjects)
            if (root.Name == "SquadFight")
                foreach (var h in root.GetComponentsInChildren<Health>()) soldiers.Add(h);
        Assert.Equal(3, soldiers.Count);
        var s = soldiers[0];
        var body = s.GetComponent<Engine.Physics.CapsuleCollider>()!;
        s.TakeDamage(100f);
        Assert.False(body.Enabled);
        // Half a second here plus the 1.6 s below makes 2.1 s since the death, just past the
        // two-second removal.
        _w.StepFrames(30, Dt);
        Assert.Equal("Dead", s.GetComponent<Engine.Animation.AnimationController>()!.GetCurrentStateName());
        StepTo(Time + 1.6f);
        Assert.True(s.SceneObject.IsDestroyed);
        Assert.Equal(1, _capture.Count("All Enemy Dead 1"));
        // The fight logs this second message only when its list is empty, and other soldiers are
        // still on it. Count has to match whole messages here, since the first message contains
        // the second.
        Assert.Equal(0, _capture.Count("All Enemy Dead"));
    }
}
