/*
 * Checks the robot controller and its grounder: turn rates, jumping, ground probes, flying,
 * strafing and root motion. The controller tests build a SpineWorld, set stick and button input,
 * and step; input is read in one step and acted on in the next, which is why many of them step
 * twice. Hooks on Before.Fixed and After.Fixed sample the robot on either side of a control step,
 * so a change can be pinned to that step alone. Some tests call Move directly to leave out input
 * and physics, and the grounder tests call Check on a bare transform above hand-placed boxes.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Player;

namespace Pebblewick.Game.Tests.Player;

public class RobotCharacterControllerTests
{
    // Stick h, v and the run toggle; expected turn rate at the first step, degrees per second.
    [Theory]
    [InlineData(1f, 0f, true, 180f)] // on the spot, full right
    [InlineData(-1f, 0f, true, -180f)]
    [InlineData(1f, 1f, true, 217.27f)] // diagonal, normalised to 0.71 each: 0.71 × lerp(180, 360, 0.71)
    [InlineData(1f, 0f, false, 90f)] // walking: half input at the stationary rate
    [InlineData(0.5f, 1f, true, 0.4472136f * 340.9969f)] // turn 0.447, forward 0.894
    [InlineData(1f, -1f, true, 0.70710678f * 180f)] // backwards: forward clamped to 0 for the rate
    [InlineData(0f, 1f, true, 0f)]
    public void TurnRateOnTheGround(float h, float v, bool run, float expectedDegreesPerSecond)
    {
        using var s = new SpineWorld();
        s.Settle();
        // Run is a toggle, so one tap switches from walking to running. It gets a step of its own,
        // so the mode is set before the stick moves.
        if (run)
        {
            s.Input.TapButton(InputNames.Run);
            s.Step();
        }
        float yawBefore = 0f, yawAfter = 0f;
        // Both hooks overwrite their value at each step, so after the last step they hold the yaw
        // just before and just after the first turn.
        s.Before.Fixed = () => yawBefore = s.PlayerYaw;
        s.After.Fixed = () => yawAfter = s.PlayerYaw;
        s.Input.SetAxis(InputNames.Horizontal, h);
        s.Input.SetAxis(InputNames.Vertical, v);
        s.Step(); // read
        s.Step(); // first step with the move
        Assert.True(s.Controller.m_IsGrounded);
        // For stick (0.5, 1) the move normalises to turn 0.447 and forward 0.894; the rate is 180
        // + 180 x 0.894 = 341, and 341 x 0.447 gives about 152.5 degrees per second. DeltaAngle
        // keeps the difference right across the 360 degree wrap.
        Assert.Equal(expectedDegreesPerSecond, Mathx.DeltaAngle(yawBefore, yawAfter) / SpineWorld.Dt, 1);
    }

    // Robot yaw, world move; expected forward and turn amounts in the robot's own frame.
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData(90f, 0f, 0.5f, 0f, -0.5f)] // facing +X, asked for +Z: a left turn
    [InlineData(90f, 1f, 0f, 1f, 0f)]
    [InlineData(180f, 0f, 1f, -1f, 0f)]
    [InlineData(-90f, 3f, 4f, -0.6f, 0.8f)] // longer than 1: normalised first; facing -X, right is +Z
    public void TheMoveIsTakenInTheRobotsOwnFrame(float yaw, float x, float z, float forward, float turn)
    {
        using var s = new SpineWorld();
        s.Settle();
        s.Player.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        // The controller takes up the animator's flag, as FreezeRotationStopsTheExtraTurn shows,
        // so setting this field alone might not last through the Move call.
        s.Controller.FreezeRotation = true;
        s.Animator.SetBool("FreezeRotation", true); // no turn in this step, so the amounts can be read
        s.Controller.Move(new Vector3(x, 0f, z), false);
        // The amounts are the move measured along the robot's forward and right axes. At yaw 90
        // right is -Z, so a move of 0.5 along +Z gives forward 0 and turn -0.5. A move shorter
        // than 1 keeps its length.
        Assert.Equal(forward, s.Controller.m_ForwardAmount, 4);
        Assert.Equal(turn, s.Controller.m_TurnAmount, 4);
    }

    [Fact]
    public void TurnRateInTheAirIs500()
    {
        // Starting 20 units up keeps the robot clear of the ground for the few steps of this test.
        using var s = new SpineWorld(new SpineOptions { PlayerStart = new Vector3(0f, 20f, 0f) });
        s.Step(3);
        float yawBefore = 0f, yawAfter = 0f;
        s.Before.Fixed = () => yawBefore = s.PlayerYaw;
        s.After.Fixed = () => yawAfter = s.PlayerYaw;
        s.Input.SetAxis(InputNames.Horizontal, 1f);
        s.Step(2);
        Assert.False(s.Controller.m_IsGrounded);
        // Run was not toggled, so the full stick counts as 0.5, and 0.5 x 500 gives 250 degrees
        // per second.
        Assert.Equal(0.5f * 500f, Mathx.DeltaAngle(yawBefore, yawAfter) / SpineWorld.Dt, 1);
    }

    [Fact]
    public void FreezeRotationStopsTheExtraTurn()
    {
        using var s = new SpineWorld();
        s.Settle();
        // Set on the animator only; the assertion on the controller's field shows that it is
        // copied from there.
        s.Animator.SetBool("FreezeRotation", true);
        s.Input.SetAxis(InputNames.Horizontal, 1f);
        s.StepSeconds(0.5f);
        Assert.True(s.Controller.FreezeRotation);
        Assert.Equal(0f, s.PlayerYaw, 2);
    }

    [Fact]
    public void TakeOffIsExactlyTheJumpPowerKeepingTheHorizontalVelocity()
    {
        using var s = new SpineWorld();
        s.Settle();
        s.Input.TapButton(InputNames.Run);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.StepSeconds(1.5f); // up to running speed by root motion
        var before = Vector3.Zero;
        var after = Vector3.Zero;
        var afterConstraints = RigidBodyConstraints.None;
        // Overwritten at each step, so in the end it holds the velocity from just before the
        // take-off step.
        s.Before.Fixed = () => before = s.Body.Velocity;
        var jumps = RobotInputManagerTests.TrackJumps(s);
        // Added with += so that a handler already on the hook stays in place.
        s.After.Fixed += () => { after = s.Body.Velocity; afterConstraints = s.Body.Constraints; };
        s.Input.TapButton(InputNames.Jump);
        s.Step(); // read
        s.Step(); // take-off
        Assert.Single(jumps);
        Assert.True(before.Z > 3f, $"running forward before the jump ({before})");
        // Compared without tolerance: the jump sets the vertical speed to 12 instead of adding to
        // what was there, and leaves X and Z untouched.
        Assert.Equal(12f, after.Y);
        Assert.Equal(before.X, after.X);
        Assert.Equal(before.Z, after.Z);
        // Only rotation is frozen. With FreezePositionY still set the body could not rise.
        Assert.Equal(RigidBodyConstraints.FreezeRotation, afterConstraints);
        Assert.False(s.Controller.m_IsGrounded);
        Assert.False(s.Animator.ApplyRootMotion);
        // The animator may still be cross-fading, in which case Jump is the next state and not yet
        // the current one.
        Assert.True(s.Animator.IsInState("Jump") || s.Animator.GetNextStateInfo().Name == "Jump");
        Assert.Equal(12f, s.Animator.GetFloat("JumpHeight")); // undamped
        Assert.False(s.Animator.GetBool("OnGround"));

        s.Step();
        Assert.False(s.Controller.m_IsGrounded);
        Assert.Equal(0.01f, s.Controller.m_GroundCheckDistance); // rising: probes barely reach
        Assert.Equal(0.01f, s.Controller.m_GroundCheckDistanceOffset);
    }

    [Fact]
    public void TheStepAfterTakeOffIsAirborneEvenWithTheFeetStillOnTheGround()
    {
        using var s = new SpineWorld();
        s.Settle();
        // Odd values on both axes, so that any change to the horizontal velocity would show.
        s.Body.Velocity = new Vector3(1.5f, 0f, -2f);
        var feet = s.Player.Transform.Position;
        // Two control steps with no physics step between: the body has not left the ground.
        s.Controller.Move(Vector3.Zero, true);
        Assert.Equal(new Vector3(1.5f, 12f, -2f), s.Body.Velocity);
        // Take-off shuts the probes completely. The feet still touch the ground, so a probe of
        // normal length would ground the robot again in the next step and cancel the jump.
        Assert.Equal(0f, s.Controller.m_GroundCheckDistance);
        Assert.Equal(0f, s.Controller.m_GroundCheckDistanceOffset);
        s.Controller.Move(Vector3.Zero, false);
        Assert.True(Vector3.Distance(feet, s.Player.Transform.Position) < 1e-4f);
        Assert.False(s.Controller.m_IsGrounded);
        Assert.Equal(0, (int)(s.Body.Constraints & RigidBodyConstraints.FreezePositionY));
        // The second Move call neither repeats the jump nor takes away its speed.
        Assert.Equal(new Vector3(1.5f, 12f, -2f), s.Body.Velocity);
    }

    [Fact]
    public void AJumpRisesFallsWithDoubleGravityAndLands()
    {
        using var s = new SpineWorld();
        s.Settle();
        // One vertical speed for each control step, used further down to measure the gravity in
        // flight.
        var vy = new List<float>();
        s.After.Fixed = () => vy.Add(s.Body.Velocity.Y);
        s.Input.TapButton(InputNames.Jump);
        s.Step(2);
        bool sawJumping = false, sawLand = false, fell = false;
        // Mismatches are collected as text and checked after the loop, so a failure lists each
        // wrong step with its speed and probe lengths.
        var wrongProbes = new List<string>();
        s.After.Fixed += () =>
        {
            // Airborne control steps: probes restored while falling, barely reaching while rising.
            var c = s.Controller;
            // Grounded steps are left out, and so is the take-off step, where the distance is 0
            // instead of one of the two airborne values.
            if (c.m_IsGrounded || c.m_GroundCheckDistance == 0f) return;
            // Rising uses 0.01 for both values, so the ground just left is not found again;
            // otherwise the normal 0.2 and 0.1 are back, so that the landing is noticed.
            float expected = s.Body.Velocity.Y > 0f ? 0.01f : 0.2f;
            float expectedOffset = s.Body.Velocity.Y > 0f ? 0.01f : 0.1f;
            if (s.Body.Velocity.Y < 0f) fell = true;
            if (c.m_GroundCheckDistance != expected || c.m_GroundCheckDistanceOffset != expectedOffset)
                wrongProbes.Add($"vy {s.Body.Velocity.Y}: {c.m_GroundCheckDistance}/{c.m_GroundCheckDistanceOffset}");
        };
        // Ends once the Land state was seen and the robot is grounded. The limit of 150 steps
        // makes a jump that never lands fail the assertions below instead of looping on.
        for (int i = 0; i < 150 && !(sawLand && s.Controller.m_IsGrounded); i++)
        {
            s.Step();
            // Gathered with |= because Jumping and Land come and go during the loop and may be
            // over by its end.
            sawJumping |= s.Controller.Jumping;
            sawLand |= s.Animator.IsInState("Land") || s.Animator.GetNextStateInfo().Name == "Land";
        }
        Assert.Empty(wrongProbes);
        Assert.True(fell);
        Assert.True(sawJumping);
        Assert.True(sawLand, "landing with Jumping set cross-fades to Land");
        Assert.True(s.Controller.m_IsGrounded);
        // Mid-flight the vertical velocity drops by twice gravity per step.
        float drop = vy[10] - vy[11];
        Assert.Equal(2f * 9.81f * SpineWorld.Dt, drop, 3);
        // Gives the Land state time to finish and hand back to Grounded.
        s.StepSeconds(1f);
        Assert.False(s.Controller.Jumping, "Land clears Jumping on its way back to Grounded");
        Assert.True(s.Animator.IsInState("Grounded"));
    }

    [Fact]
    public void WalkingOffALedgeFallsThroughTheJumpStateAndLandsByTheProbes()
    {
        // A 2 m high platform ending at z = 2, the street below.
        using var s = new SpineWorld(new SpineOptions { GroundTop = -2f });
        var platform = new SceneObject("Platform") { Layer = Layers.Ground };
        // Centred at z -3 and 10 long, the platform runs from z -8 to 2. Its top is at height 0
        // and its bottom meets the street at -2.
        platform.Transform.Position = new Vector3(0f, -1f, -3f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 10f);
        s.Settle();
        Assert.True(s.Controller.m_IsGrounded);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        bool sawJumpState = false;
        float lowest = 0f;
        for (int i = 0; i < 300; i++)
        {
            s.Step();
            // Counted only while off the ground, since the point is that losing the ground starts
            // the Jump state without a jump request.
            sawJumpState |= !s.Controller.m_IsGrounded && (s.Animator.IsInState("Jump") || s.Animator.GetNextStateInfo().Name == "Jump");
            // Tracks the deepest point, so a robot that sank through the street and came back up
            // would still fail the -2.3 limit.
            lowest = MathF.Min(lowest, s.Player.Transform.Position.Y);
            // z 4 is well beyond the edge at 2, so being grounded here means standing on the
            // street and not on the platform.
            if (s.Player.Transform.Position.Z > 4f && s.Controller.m_IsGrounded) break;
        }
        Assert.True(sawJumpState, "walking off the ledge cross-fades to Jump");
        Assert.True(s.Controller.m_IsGrounded, "landed");
        Assert.Equal(-2f, s.Player.Transform.Position.Y, 1);
        Assert.True(lowest > -2.3f, "the probes caught the fall at street level");
    }

    // Robot x (ledge at x = 0, ground at x < 0), yaw, probe offsets; expected hit and height after one check from y = 0.05.
    public static TheoryData<float, float, Vector3[], bool, float> LedgeCases()
    {
        // One probe to each side, so at x 0 the left one is over ground and the right one is past
        // the edge.
        var both = new[] { new Vector3(-0.3f, 0f, 0f), new Vector3(0.3f, 0f, 0f) };
        // The offset turns with the robot. At yaw 90 it points along +X, so from x -0.3 the probe
        // lands at 0.2, past the edge, and from -0.7 at -0.2, still over ground.
        var ahead = new[] { new Vector3(0f, 0f, 0.5f) };
        const float k = 0.2f; // dt × PositionSpeed
        // The target height is the mean of the robot's own height and one height per probe, where
        // a probe that misses counts as the own height. With one hit out of two that is (0.05 + 0
        // + 0.05) / 3 = 0.0333, and moving a fifth of the way there from 0.05 gives about 0.0467.
        // If no probe hits, the height stays as it was.
        return new()
        {
            { -1f, 0f, both, true, 0.05f + (0.05f / 3f - 0.05f) * k },            // both on the ground: own height counts once
            { 0f, 0f, both, true, 0.05f + ((0.05f + 0f + 0.05f) / 3f - 0.05f) * k }, // one on, one over the edge
            { 1f, 0f, both, false, 0.05f },                                        // both over the edge
            { -0.3f, 0f, ahead, true, 0.05f + ((0.05f + 0f) / 2f - 0.05f) * k },   // probe ahead along +Z still over ground
            { -0.3f, 90f, ahead, false, 0.05f },                                   // turned right: the probe is over the edge
            { -0.7f, 90f, ahead, true, 0.05f + ((0.05f + 0f) / 2f - 0.05f) * k },
            { -1f, 0f, Array.Empty<Vector3>(), false, 0.05f },                     // no offsets: never ground
        };
    }

    [Theory]
    [MemberData(nameof(LedgeCases))]
    public void GrounderProbesOverALedge(float x, float yaw, Vector3[] offsets, bool expectedHit, float expectedY)
    {
        using var w = new GameWorld(1);
        var ground = new SceneObject("Ledge") { Layer = Layers.Ground };
        // Spans x -10 to 0 with its top at height 0, which puts the edge at x 0.
        ground.Transform.Position = new Vector3(-5f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        // Fills the space past the edge at the same height. If the layer mask were ignored, the
        // probes there would hit it and the misses would turn into hits.
        var decoy = new SceneObject("Decoy") { Layer = Layers.Default }; // not on the mask
        decoy.Transform.Position = new Vector3(5f, -0.5f, 0f);
        decoy.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        w.Step(SpineWorld.Dt);
        var robot = new SceneObject("Robot").Transform;
        robot.SetPositionAndRotation(new Vector3(x, 0.05f, 0f), Mathx.Euler(0f, yaw, 0f));
        var grounder = new Grounder { GroundCheckOffset = offsets };
        bool hit = grounder.Check(robot, 0.2f, 0.1f, LayerMask.Of(Layers.Ground), null);
        Assert.Equal(expectedHit, hit);
        Assert.Equal(expectedY, robot.Position.Y, 5);
        // Only the height may be corrected; the check must not push the robot sideways.
        Assert.Equal(x, robot.Position.X);
    }

    [Fact]
    public void GrounderReachIsStartHeightPlusOffset()
    {
        using var w = new GameWorld(1);
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        w.Step(SpineWorld.Dt);
        var robot = new SceneObject("Robot").Transform;
        // A single offset of zero probes straight below the robot's own position.
        var grounder = new Grounder { GroundCheckOffset = [Vector3.Zero] };
        // With these arguments the probe reaches about 0.1 below the robot. Heights of 0.09 and
        // 0.11 lie just on either side of that limit.
        robot.Position = new Vector3(0f, 0.09f, 0f);
        Assert.True(grounder.Check(robot, 0.2f, 0.1f, LayerMask.Of(Layers.Ground), null));
        robot.Position = new Vector3(0f, 0.11f, 0f);
        Assert.False(grounder.Check(robot, 0.2f, 0.1f, LayerMask.Of(Layers.Ground), null));
        // At this height the probe used above would find the ground, so the miss comes from the
        // zero lengths alone.
        robot.Position = new Vector3(0f, 0.05f, 0f);
        Assert.False(grounder.Check(robot, 0f, 0f, LayerMask.Of(Layers.Ground), null)); // shut probes find nothing
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GrounderTiltsTheModelOnlyWhenAsked(bool handleRotation)
    {
        using var w = new GameWorld(1);
        var slope = new SceneObject("Slope") { Layer = Layers.Ground };
        // Tilted 20 degrees about the x axis. Under the origin the slanted top lies at about -0.5
        // + 0.5 / cos 20 = 0.03, close to the robot's feet.
        slope.Transform.SetPositionAndRotation(new Vector3(0f, -0.5f, 0f), Mathx.Euler(20f, 0f, 0f));
        slope.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        w.Step(SpineWorld.Dt);
        var robot = new SceneObject("Robot").Transform;
        robot.Position = new Vector3(0f, 0f, 0f);
        var model = new SceneObject("Model", robot).Transform;
        var grounder = new Grounder { GroundCheckOffset = [Vector3.Zero], HandleRotation = handleRotation };
        // The model is passed apart from the robot's transform because it is the part that tilts.
        // The check reports a hit whether or not rotation is handled.
        Assert.True(grounder.Check(robot, 0.2f, 0.5f, LayerMask.Of(Layers.Ground), model));
        float tilt = Mathx.Angle(Quaternion.Identity, model.Rotation);
        // One check covers just a fraction of the 20 degrees, so the model leans into the slope
        // over several steps.
        if (handleRotation) Assert.Equal(20f * SpineWorld.Dt * grounder.RotationSpeed, tilt, 1); // slerp by dt × RotationSpeed toward 20°
        else Assert.Equal(0f, tilt, 3);
    }

    [Fact]
    public void WithoutOffsetsTheRobotIsNeverGroundedAndFalls()
    {
        using var s = new SpineWorld(new SpineOptions { Offsets = [], PlayerStart = new Vector3(0f, 3f, 0f) });
        // Gathered over the whole fall, because a single grounded step would be missed by a check
        // at the end.
        bool everGrounded = false;
        s.After.Fixed = () => everGrounded |= s.Controller.m_IsGrounded;
        s.StepSeconds(1.5f);
        Assert.False(everGrounded);
        // The collider still stops the robot at the ground, yet it does not count as grounded:
        // that comes from the probes, not from contact.
        Assert.True(s.Player.Transform.Position.Y < 0.2f, "fell to the ground under gravity");
        // The vertical position is never frozen here, which is what lets the robot fall.
        Assert.Equal(RigidBodyConstraints.FreezeRotation, s.Body.Constraints);
    }

    [Fact]
    public void MissingGrounderLogsAndTheControllerIgnoresMoves()
    {
        using var s = new SpineWorld(new SpineOptions { Grounder = false });
        s.Input.TapButton(InputNames.Run);
        s.Input.SetAxis(InputNames.Horizontal, 1f);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        // Run, a diagonal stick and later a jump are all asked for, so moving, turning and jumping
        // are each shown to be ignored.
        s.StepSeconds(1f);
        s.Input.TapButton(InputNames.Jump);
        s.StepSeconds(0.5f);
        // Input goes on for 1.5 seconds, yet the message is logged once and not at each step.
        Assert.Equal(1, s.Capture.Count("There is No Grounder Assign To this Object"));
        Assert.Contains(s.Capture.Entries, e => e.Message == "There is No Grounder Assign To this Object" && e.Level == LogLevel.Error);
        Assert.Equal(0f, s.Controller.m_ForwardAmount);
        Assert.Equal(0f, s.Controller.m_TurnAmount);
        Assert.Equal(0f, s.Animator.GetFloat("Forward"));
        Assert.Equal(0f, s.PlayerYaw, 3);
        var p = s.Player.Transform.Position;
        // A little room is left for the body settling under physics; what must not appear is
        // travel or a jump.
        Assert.True(MathF.Abs(p.X) < 0.01f && MathF.Abs(p.Z) < 0.01f && p.Y < 0.3f, $"not moved: {p}");
    }

    // Start height above ground (ground at 0), seconds flown after the first step; expected height.
    [Theory]
    [InlineData(1f, 1f, 1.05f + 2.5f)] // rises at 2.5 units per second
    [InlineData(0f, 0.4f, 0.05f + 1f)]
    [InlineData(4f, 2f, 5f)] // until the ray no longer hits: FlyOffset above ground
    [InlineData(7f, 1f, 7f)] // high enough: holds its height, gravity off
    public void FlyingHoversAtLeastFlyOffsetAboveGround(float start, float seconds, float expected)
    {
        using var s = new SpineWorld(new SpineOptions { PlayerStart = new Vector3(0f, start, 0f) });
        s.Controller.Fly = true;
        s.Step();
        float y0 = s.Player.Transform.Position.Y;
        s.StepSeconds(seconds);
        Assert.True(s.Controller.m_IsGrounded, "flying counts as grounded");
        Assert.False(s.Body.UseGravity);
        Assert.Equal(0, (int)(s.Body.Constraints & RigidBodyConstraints.FreezePositionY));
        // The upper bound allows one more step of climbing at 2.5 units per second, since the
        // climb ends only in the step where the ray no longer hits. From height 4, for example,
        // the robot may end slightly above 5.
        Assert.InRange(s.Player.Transform.Position.Y, expected - 0.01f, expected + 2.5f * SpineWorld.Dt + 0.01f);
    }

    [Fact]
    public void FlyingResetsTheModelAndDoesNotJump()
    {
        // Starting at 6 is above the hover height of 5, so no climb mixes with the jump check.
        using var s = new SpineWorld(new SpineOptions { PlayerStart = new Vector3(0f, 6f, 0f) });
        s.Controller.Fly = true;
        // A tilt such as ground handling could leave behind; flight has to bring it back to
        // exactly no rotation.
        s.Model.LocalRotation = Mathx.Euler(10f, 0f, 5f);
        var jumps = RobotInputManagerTests.TrackJumps(s);
        s.Step(2);
        Assert.Equal(Quaternion.Identity, s.Model.LocalRotation);
        s.Input.TapButton(InputNames.Jump);
        // Three steps are more than the two a jump needs to be read and carried out.
        s.Step(3);
        Assert.Empty(jumps);
        Assert.True(s.Animator.GetBool("Fly"));
    }

    // Camera position, strafe offset; expected facing yaw (robot at the origin).
    [Theory]
    [InlineData(0f, 3f, -10f, 0f, 0f)]
    [InlineData(10f, 2f, 0f, 0f, -90f)]
    [InlineData(10f, 2f, 0f, 30f, -60f)]
    [InlineData(-6f, 8f, -6f, -45f, 0f)]
    [InlineData(0f, 3f, 10f, 90f, -90f)]
    public void StrafingFacesTheCameraHeadingPlusTheOffset(float cx, float cy, float cz, float offset, float expectedYaw)
    {
        using var s = new SpineWorld(new SpineOptions { Orbits = 0 });
        // The heading runs from the camera to the robot. From (10, 2, 0) that is along -X, or -90
        // degrees, and an offset of 30 makes it -60. The camera's height plays no part on foot.
        s.Brain!.Transform.Position = new Vector3(cx, cy, cz);
        s.Brain.Transform.LookAt(new Vector3(0f, 1f, 0f));
        s.Controller.Strafing = true;
        s.Controller.StrafOffsetYRotation = offset;
        s.Settle(1f);
        // Compared as an angle difference, so that a yaw reported as 270 still matches -90.
        Assert.Equal(0f, Mathx.DeltaAngle(expectedYaw, s.PlayerYaw), 1);
        // Sideways input does not turn the strafing robot: it keeps facing the camera heading
        // (which shifts a little as the robot walks).
        s.Input.TapButton(InputNames.Run);
        s.Input.SetAxis(InputNames.Horizontal, 1f);
        s.StepSeconds(0.5f);
        // The heading is worked out again from the current positions, because walking sideways
        // shifts the line from the camera to the robot.
        var d = s.Player.Transform.Position - s.Brain.Transform.Position;
        float heading = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg + offset;
        Assert.InRange(Mathx.DeltaAngle(heading, s.PlayerYaw), -1.5f, 1.5f);
        Assert.True(s.Animator.GetBool("Strafing"));
        var up = Vector3.Transform(Vector3.UnitY, s.Player.Transform.Rotation);
        Assert.Equal(1f, up.Y, 3); // on foot the facing keeps only the heading
    }

    [Fact]
    public void AFlyingStrafingRobotKeepsTheCameraPitchAndDivesAsItMovesForward()
    {
        using var s = new SpineWorld(new SpineOptions { Orbits = 0, PlayerStart = new Vector3(0f, 20f, 0f) });
        s.Brain!.Transform.Position = new Vector3(0f, 25f, -10f);
        s.Controller.Fly = true;
        s.Controller.Strafing = true;
        // Without root motion the velocity comes from MoveSpeed, so the vertical part can only
        // come from the direction of the move.
        s.Controller.UseRootMotion = false;
        s.Controller.MoveSpeed = 4f;
        s.Settle(1f);
        // The line from the camera at (0, 25, -10) to the robot at (0, 20, 0). Normalised it is
        // about (0, -0.447, 0.894), so the robot faces roughly 27 degrees downward.
        var expected = Vector3.Normalize(new Vector3(0f, -5f, 10f));
        Assert.True(Vector3.Distance(expected, s.Player.Transform.Forward) < 0.01f, $"faces along camera to robot: {s.Player.Transform.Forward}");
        // Read after settling and before the stick moves, so any loss of height belongs to the
        // forward move.
        float y0 = s.Player.Transform.Position.Y;
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.StepSeconds(0.5f);
        Assert.True(s.Body.Velocity.Y < -0.5f, $"the vertical part of the forward move is used when flying ({s.Body.Velocity})");
        Assert.True(s.Player.Transform.Position.Y < y0);
    }

    [Fact]
    public void StrafingWithoutRootMotionMovesSidewaysAtMoveSpeed()
    {
        using var s = new SpineWorld(new SpineOptions { Orbits = 0 });
        // The camera stands straight behind the robot, so the facing is +Z and the robot's right
        // is +X.
        s.Brain!.Transform.Position = new Vector3(0f, 2f, -8f);
        s.Controller.Strafing = true;
        s.Controller.UseRootMotion = false;
        s.Controller.MoveSpeed = 3f;
        s.Settle();
        s.Input.TapButton(InputNames.Run);
        s.Input.SetAxis(InputNames.Horizontal, 1f);
        s.StepSeconds(1f);
        var v = s.Body.Velocity;
        var t = s.Player.Transform;
        Assert.True(s.Controller.m_TurnAmount > 0.9f);
        // While strafing, the turn amount serves as the sideways part of the move and not as a
        // rotation. The velocity along the right axis is therefore MoveSpeed times that amount,
        // close to 3 at full stick.
        Assert.Equal(3f * s.Controller.m_TurnAmount, Vector3.Dot(v, t.Right), 3);
        Assert.Equal(3f * s.Controller.m_ForwardAmount, Vector3.Dot(v, t.Forward), 3);
        Assert.True(t.Position.X > 2f, "moved to the camera's right");
    }

    [Fact]
    public void RootMotionDrivesTheGroundedVelocity()
    {
        // Different speeds for the two clips, so the velocity shows which one drives the robot:
        // 1.5 at Forward 0.5 and 4 at Forward 1.
        using var s = new SpineWorld(new SpineOptions { WalkSpeed = 1.5f, RunSpeed = 4f });
        s.Settle();
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.StepSeconds(2f);
        Assert.Equal(0.5f, s.Animator.GetFloat("Forward"), 2);
        Assert.Equal(1.5f, s.Body.Velocity.Z, 1);
        s.Input.TapButton(InputNames.Run);
        s.StepSeconds(2f);
        Assert.Equal(4f, s.Body.Velocity.Z, 1);
        // MoveSpeed scales the root motion too: 4 x 0.5 gives 2.
        s.Controller.MoveSpeed = 0.5f;
        s.StepSeconds(0.5f);
        Assert.Equal(2f, s.Body.Velocity.Z, 1);
        Assert.Equal(0f, s.Player.Transform.Position.Y, 2);
        Assert.True(s.Animator.GetBool("OnGround"));
    }

    [Fact]
    public void AtTimeScaleZeroTheRootMotionStepKeepsTheVerticalVelocity()
    {
        using var s = new SpineWorld(new SpineOptions { PlayerStart = new Vector3(0f, 30f, 0f) });
        // Lets the fall build up some speed, so that losing the vertical part would be noticed.
        s.StepSeconds(0.3f);
        var v = s.Body.Velocity;
        Assert.True(v.Y < -1f);
        s.GameManager.TimeScale(0f);
        s.Step(3);
        // A velocity worked out by dividing by the zero time step would show up here as NaN or
        // infinity.
        Assert.Equal(v.Y, s.Body.Velocity.Y, 4);
        Assert.Equal(0f, s.Body.Velocity.Z, 4); // air control with no input
    }
}
