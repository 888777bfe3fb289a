/*
 * Runs the gameplay scene headless to check that it loads in order and can be played: the player
 * is held until the City is in, the managers are wired, the robot can walk and jump, and the
 * traffic keeps to the streets. Most setups register the scenes, load one and then call
 * StepUntilEnvironment, because the City arrives some steps after the scene itself. Log messages
 * go to a CaptureSink, so an error logged along the way fails a test even when the movement looks
 * right.
 */
using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Navigation;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;

namespace Pebblewick.Content.Tests.Gameplay;

public sealed class GameplaySceneTests
{
    /// <summary>The gameplay scene in free roam (no level takes the controls away).</summary>
    private static GameWorld Load(CaptureSink capture)
    {
        var w = new GameWorld(3);
        w.Log.AddSink(capture);
        // Set before LoadNow so that the scene starts in free roam; otherwise a level would start
        // and take the controls during its focus shot.
        w.SetService(new LaunchOptions { Level = GameplayLevels.FreeRoam });
        ContentScenes.Register(w.Scenes);
        w.Scenes.LoadNow("GamePlay");
        w.StepUntilEnvironment();
        return w;
    }

    [Fact]
    public void ThePlayerIsHeldStillWhileTheCityLoadsAndLetGoOnceItIsIn()
    {
        // Builds its own world instead of calling Load, which returns only after the City is ready
        // and so would skip the held phase tested here.
        using var t = new TestWorld(3);
        t.World.SetService(new LaunchOptions { Level = GameplayLevels.FreeRoam });
        ContentScenes.Register(t.World.Scenes);
        t.World.Scenes.LoadNow("GamePlay");
        var loader = t.World.Find(EnvironmentLoading.ObjectName)!.GetComponent<Pebblewick.Game.Progression.EnvironmentSceneLoadManager>()!;
        var body = GameManager.Instance!.Player!.GetComponent<RigidBody>()!;
        Assert.Same(body, loader.HoldWhileLoading);
        t.StepFrames(1);
        Assert.True(body.IsKinematic, "held while the City loads");
        t.StepUntil(() => loader.EnvironmentReady, 5f, "the City to load");
        // The hold has to end with the loading: a body left kinematic would not respond to gravity
        // or forces.
        Assert.False(body.IsKinematic);
    }

    [Fact]
    public void SceneStartsCleanlyWithItsManagersWiredAndTheCityWalkable()
    {
        var capture = new CaptureSink();
        using var w = Load(capture);
        w.StepFrames(5);
        // Read after five further frames, so messages from loading and from the first updates both
        // count.
        Assert.Empty(capture.MessagesAt(LogLevel.Error));
        Assert.Empty(capture.MessagesAt(LogLevel.Warning));

        var gm = GameManager.Instance;
        Assert.NotNull(gm);
        Assert.NotNull(gm!.Player);
        Assert.Equal(Tags.Player, gm.Player!.SceneObject.Tag);
        Assert.NotNull(gm.InputManager);
        Assert.Equal(60, w.Clock.TargetFrameRate);
        Assert.Equal(1f, w.Clock.TimeScale);
        var cm = CameraManager.Instance!;
        Assert.Single(cm.MainCamera);
        Assert.Equal("", cm.MainCamera[0].XAxis.InputAxisName);
        Assert.NotNull(NavMesh.Active);
        Assert.True(NavMesh.SamplePosition(GameplayScene.StartPosition, out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void RobotWalksTwentyMetresUpTheStreetThenJumpsOntoTheKerbAndLands()
    {
        var capture = new CaptureSink();
        using var w = Load(capture);
        // The robot has the street to itself.
        w.Find("Traffic")!.SetActive(false);
        var input = ScriptedInputSource.AttachTo(w);
        var player = GameManager.Instance!.Player!;
        var controller = player.GetComponent<RobotCharacterController>()!;
        var start = player.Transform.Position;
        w.StepSeconds(0.5f);
        Assert.True(controller.m_IsGrounded);

        // Walk north (the camera is behind the robot, so "up" is along +Z).
        input.SetAxis(InputNames.Vertical, 1f);
        float walked = 0f;
        // Stops at 20 m or after 1800 steps (30 s), whichever comes first, so a stuck robot fails
        // the assertion below instead of hanging the run.
        for (int i = 0; i < 60 * 30 && walked < 20f; i++)
        {
            w.Step(1f / 60f);
            walked = player.Transform.Position.Z - start.Z;
        }
        Assert.True(walked >= 20f, $"walked only {walked:0.0} m");
        Assert.True(MathF.Abs(player.Transform.Position.X - start.X) < 1.5f, "kept to the street");
        Assert.InRange(player.Transform.Position.Y, -0.05f, 0.05f);

        // Head for the pavement east of the street (moves are camera-relative: right is east)
        // and jump onto the kerb.
        input.SetAxis(InputNames.Vertical, 0f);
        input.SetAxis(InputNames.Horizontal, 1f);
        // The pavement surrounds the block, so its western kerb lies one pavement width west of
        // the block's minimum X.
        var kerbX = CityScene.Layout.BlockMin(2, 0).X - CityScene.Layout.PavementWidth;
        while (player.Transform.Position.X < kerbX - 1.2f && w.Clock.Time < 60f) w.Step(1f / 60f);
        // Pressed about 1.2 m short of the kerb, so the robot is in the air when it crosses the
        // edge.
        input.TapButton(InputNames.Jump);
        // Remembers that the robot has been airborne. It can still be grounded for a frame after
        // the press, and without this flag the loop would take that for the landing.
        bool leftGround = false;
        for (int i = 0; i < 120; i++)
        {
            w.Step(1f / 60f);
            if (!controller.m_IsGrounded) leftGround = true;
            if (leftGround && controller.m_IsGrounded) break;
        }
        Assert.True(leftGround, "the jump left the ground");
        Assert.True(controller.m_IsGrounded, "and landed");
        input.SetAxis(InputNames.Horizontal, 0f);
        w.StepSeconds(1f);
        Assert.True(player.Transform.Position.X > kerbX, "landed beyond the kerb");
        // Standing on the pavement puts the feet at kerb height rather than at the road's 0, which
        // shows the robot is up on it and not against its side.
        Assert.InRange(player.Transform.Position.Y, CityLayout.KerbHeight - 0.05f, CityLayout.KerbHeight + 0.1f);
        Assert.Empty(capture.MessagesAt(LogLevel.Error));
    }
}

/// <summary>
/// Follows the traffic cars for 20 simulated seconds, checking at every step that none is inside a
/// block and at the end that they have kept moving.
/// </summary>
public sealed class TrafficTests
{
    [Fact]
    public void TrafficCarsDriveTheirLoopsOnTheStreets()
    {
        var capture = new CaptureSink();
        using var w = new GameWorld(5);
        w.Log.AddSink(capture);
        ContentScenes.Register(w.Scenes);
        w.Scenes.LoadNow(GameplayScene.Name);
        w.StepUntilEnvironment();
        var cars = w.FindAll<Pebblewick.Engine.Vehicles.CarAIDriver>();
        Assert.Equal(3, cars.Count);
        var start = cars.Select(c => c.Transform.Position).ToArray();
        float[] travelled = new float[cars.Count];
        // A separate copy, because its entries are overwritten with the latest positions on every
        // step.
        var last = start.ToArray();
        for (int f = 0; f < 60 * 20; f++)
        {
            w.Step(1f / 60f);
            for (int i = 0; i < cars.Count; i++)
            {
                var p = cars[i].Transform.Position;
                // Adds up the path step by step. The cars drive loops, so the straight distance
                // from the start could be near zero after a full lap.
                travelled[i] += Vector3.Distance(p, last[i]);
                last[i] = p;
                // Always on a street: never inside a block's pavement ring.
                foreach (var b in CityScene.Layout.Blocks)
                    Assert.False(p.X > b.Min.X && p.X < b.Max.X && p.Z > b.Min.Y && p.Z < b.Max.Y, $"car {i} drove into block {b.Column},{b.Row} at {p}");
            }
        }
        // 120 m in 20 s is an average of 6 m/s, so a car that stands blocked for long falls short.
        Assert.All(travelled, d => Assert.True(d > 120f, $"a car travelled only {d:0} m in 20 s"));
        Assert.Empty(capture.MessagesAt(LogLevel.Error));
    }
}
