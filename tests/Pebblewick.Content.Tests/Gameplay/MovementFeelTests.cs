/*
 * Measures how the robot's body moves in the City: landing after falls, gravity at different frame
 * rates, stepping over kerbs and changing form at speed. The tests use FreeRoamScene to place the
 * player, script the input and step time, then judge position, velocity, grounded flag and
 * animation state. Where a brief glitch matters, they sample every frame instead of looking at the
 * end alone.
 */
using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Game.Player;

namespace Pebblewick.Content.Tests.Gameplay;

/// <summary>How the robot moves in the City: falls, gravity, kerbs and body switches.</summary>
public class MovementFeelTests
{
    private static Building FirstBuilding() => CityScene.Layout.Blocks.First(b => b.Kind == BlockKind.Buildings).Buildings[0];

    /// <summary>
    /// Height of the surface the robot stands on: the building rises from the pavement, and its
    /// roof adds 0.6 m. With a 10 m building that is 10.6 m plus the kerb.
    /// </summary>
    private static float RoofTop(Building b) => CityLayout.KerbHeight + b.Height + 0.6f;

    /// <summary>
    /// Proves the landing is complete, not just that the height is right: a robot left in its jump
    /// state, or not grounded, could stand at ground level and still ignore the jump press. The
    /// robot is left in mid-air afterwards, so this comes last in a test.
    /// </summary>
    private static void AssertStandsAndCanJump(FreeRoamScene s, float ground)
    {
        Assert.True(s.Controller.m_IsGrounded, $"grounded (feet at {s.Position.Y:0.000} over ground at {ground:0.000}, state {s.State})");
        Assert.InRange(s.Position.Y, ground - 0.03f, ground + 0.03f);
        Assert.NotEqual("Jump", s.State);
        s.Input.TapButton(InputNames.Jump);
        s.World.StepSeconds(0.3f);
        Assert.True(s.Position.Y > ground + 1f, $"a jump press takes off (feet at {s.Position.Y:0.00})");
    }

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(false, 10f)]
    [InlineData(false, 20f)]
    [InlineData(false, 40f)]
    [InlineData(true, 10f)]
    [InlineData(true, 25f)]
    public void AHighFallAlwaysEndsStandingOnTheGround(bool roof, float height)
    {
        using var s = new FreeRoamScene();
        var building = FirstBuilding();
        // On a roof: its middle, which the rooftop props leave clear.
        var at = roof ? new Vector3(building.Centre.X, RoofTop(building), building.Centre.Y) : GameplayScene.StartPosition;
        // The height is added to the surface below, so a roof case falls the same distance as a
        // street case with equal height.
        s.Place(at + new Vector3(0f, height, 0f));
        s.World.StepSeconds(5f);
        AssertStandsAndCanJump(s, at.Y);
    }

    [Fact]
    public void LeavingTheFlyingBodyHighUpLandsTheRobotOnTheRoad()
    {
        using var s = new FreeRoamScene();
        s.Input.TapKey(KeyCode.Alpha2);
        s.World.StepSeconds(0.5f);
        Assert.True(s.Controller.Fly);
        // Placed while still flying, so the switch back to the robot happens high above the road
        // and the fall begins from there.
        s.Place(GameplayScene.StartPosition + new Vector3(0f, 30f, 0f));
        s.World.StepSeconds(0.5f);
        s.Input.TapKey(KeyCode.Alpha1);
        s.World.StepSeconds(6f);
        Assert.False(s.Controller.Fly);
        AssertStandsAndCanJump(s, 0f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void ExtraGravityActsOnlyInThePhysicsStepAndNotWhilePaused(int fps)
    {
        using var s = new FreeRoamScene();
        float dt = 1f / fps;
        // Control taken: the controller is moved every frame as well as every physics step.
        s.Player.GetComponent<RobotInputManager>()!.CanControl = false;
        s.Place(GameplayScene.StartPosition + new Vector3(0f, 80f, 0f));
        // A short run first, so that the speed measured from here on comes from a fall already
        // under way.
        s.World.StepSeconds(0.1f, dt);
        float v0 = s.Body.Velocity.Y;
        double t0 = s.World.Clock.FixedTime;
        s.World.StepSeconds(0.5f, dt);
        // Physics time is measured, not assumed, because the number of fixed steps within half a
        // second of frames varies with the frame rate. For 0.5 s the expected gain is 2 × 9.81 ×
        // 0.5 = 9.81 m/s downwards.
        float fallen = (float)(s.World.Clock.FixedTime - t0);
        // Twice gravity over the physics time that passed, whatever the frame rate.
        Assert.InRange(s.Body.Velocity.Y, v0 - 2f * 9.81f * fallen - 0.05f, v0 - 2f * 9.81f * fallen + 0.05f);

        float before = s.Body.Velocity.Y;
        // While paused, frames still run but physics time stands still. Gravity added per frame
        // would build up over these two seconds and show in the first step after the pause.
        s.World.Clock.TimeScale = 0f;
        s.World.StepSeconds(2f, dt);
        s.World.Clock.TimeScale = 1f;
        t0 = s.World.Clock.FixedTime;
        s.World.Step(dt);
        fallen = (float)(s.World.Clock.FixedTime - t0);
        Assert.InRange(s.Body.Velocity.Y, before - 2f * 9.81f * fallen - 0.05f, before - 2f * 9.81f * fallen + 0.05f);
    }

    [Fact]
    public void WalkingOffAKerbAndBackUpIsNoFall()
    {
        using var s = new FreeRoamScene();
        var block = CityScene.Layout.Block(1, 1);
        // The block's bounds stop at the inside of the pavement, so the kerb is one pavement width
        // further out.
        float kerb = block.Max.X + CityScene.Layout.PavementWidth;
        float z = (block.Min.Y + block.Max.Y) / 2f;
        s.Place(new Vector3(kerb - 1.2f, CityLayout.KerbHeight, z), 90f);
        s.World.StepSeconds(0.5f);
        Assert.True(s.Controller.m_IsGrounded);
        var states = new HashSet<string>();
        // Counted over both walks, down and back up, so a single ungrounded frame in either fails
        // the test.
        int airborne = 0;
        s.Input.SetAxis(InputNames.Vertical, 1f);
        for (int i = 0; i < 150; i++)
        {
            s.World.Step(1f / 60f);
            states.Add(s.State);
            if (!s.Controller.m_IsGrounded) airborne++;
        }
        Assert.True(s.Position.X > kerb + 1f, $"walked off the kerb onto the road (x {s.Position.X:0.0}, kerb at {kerb:0.0})");
        Assert.InRange(s.Position.Y, -0.02f, 0.02f);

        // And back up onto the pavement (a little to the side, so the robot turns round).
        s.Input.SetAxis(InputNames.Vertical, -1f);
        s.Input.SetAxis(InputNames.Horizontal, 0.2f);
        for (int i = 0; i < 300; i++)
        {
            s.World.Step(1f / 60f);
            states.Add(s.State);
            if (!s.Controller.m_IsGrounded) airborne++;
        }
        Assert.True(s.Position.X < kerb - 0.5f, $"walked back onto the pavement (x {s.Position.X:0.0})");
        Assert.InRange(s.Position.Y, CityLayout.KerbHeight - 0.02f, CityLayout.KerbHeight + 0.02f);
        Assert.Equal(0, airborne);
        Assert.DoesNotContain("Jump", states);
        Assert.DoesNotContain("Land", states);
    }

    [Fact]
    public void SwitchingToTheCarMidRunKeepsTheMomentumBelievable()
    {
        using var s = new FreeRoamScene();
        s.Input.TapButton(InputNames.Run);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.World.StepSeconds(2f);
        float previous = Flat(s);
        // Confirms a real run before the switch; from a standstill there would be no momentum to
        // keep.
        Assert.InRange(previous, 3f, 7f);
        s.Input.TapKey(KeyCode.Alpha3);
        float largestStep = 0f;
        // Compares speeds frame by frame, since a jump at the moment of the switch would be hidden
        // by the speed reached at the end. At 0.2 m/s a frame, 120 frames allow a gain of up to 24
        // m/s, ample for reaching 12.
        for (int i = 0; i < 120; i++)
        {
            s.World.Step(1f / 60f);
            float speed = Flat(s);
            largestStep = MathF.Max(largestStep, MathF.Abs(speed - previous));
            previous = speed;
        }
        // At most 12 m/s² (0.2 m/s a frame), and the car still reaches its own speed.
        Assert.True(largestStep <= 0.2f, $"speed jumped by {largestStep:0.00} m/s in one frame");
        Assert.True(previous > 12f, $"the car reached {previous:0.0} m/s");
    }

    /// <summary>
    /// Horizontal speed only, so vertical movement during the change of body does not count as a
    /// jump in speed.
    /// </summary>
    private static float Flat(FreeRoamScene s)
    {
        var v = s.Body.Velocity;
        return new Vector2(v.X, v.Z).Length();
    }
}
