/*
 * Drives a SpineWorld with scripted input and checks what the input manager reads and what the
 * robot's controller receives. Tests settle the world, set buttons or axes, step, then inspect
 * m_Move, Running and the controller's amounts. Within a frame the physics step comes before the
 * input read, so an input set now shows in m_Move after one Step but reaches the controller
 * through physics in the following one. Jump tests also hook the fixed-step callbacks, with
 * TrackJumps recording the frames of take-offs.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;

namespace Pebblewick.Game.Tests.Player;

public class RobotInputManagerTests
{
    /// <summary>
    /// Run is a toggle, so the parity of the presses decides: 2 presses switch it on and off again,
    /// leaving a full stick at 0.5, while 3 end with it on and give 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 1f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 1f)]
    public void FullForwardWalksAtHalfUntilRunIsToggled(int runPresses, float expectedLength)
    {
        using var s = new SpineWorld();
        s.Settle();
        // Each tap gets a frame of its own, so that it is read as a separate press.
        for (int i = 0; i < runPresses; i++)
        {
            s.Input.TapButton(InputNames.Run);
            s.Step();
        }
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.Step();
        Assert.Equal(runPresses % 2 == 1, s.InputManager.Running);
        Assert.Equal(expectedLength, s.InputManager.m_Move.Length(), 4);
        Assert.Equal(expectedLength, s.InputManager.m_Move.Z, 4);
        Assert.Equal(1f, s.InputManager.v);
        Assert.Equal(0f, s.InputManager.h);
    }

    [Fact]
    public void HeldRunDoesNotToggleAgain()
    {
        using var s = new SpineWorld();
        s.Settle();
        // The button stays down for all ten frames. Ten is even, so a toggle on each held frame
        // would end at false and fail the check.
        s.Input.PressButton(InputNames.Run);
        s.Step(10);
        Assert.True(s.InputManager.Running);
    }

    [Fact]
    public void DiagonalRunIsRootTwoLongAndTheControllerNormalisesIt()
    {
        using var s = new SpineWorld();
        s.Settle();
        s.Input.TapButton(InputNames.Run);
        s.Input.SetAxis(InputNames.Horizontal, 1f);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.Step();
        Assert.Equal(MathF.Sqrt(2f), s.InputManager.m_Move.Length(), 4);
        s.Step(); // the physics step hands it to the controller
        // Turn and forward are the sideways and forward parts of the move as the robot sees it.
        // Their joint length does not depend on which way the robot faces, so 1.4142 must come out
        // as 1 whatever the split.
        var local = new Vector2(s.Controller.m_TurnAmount, s.Controller.m_ForwardAmount);
        Assert.Equal(1f, local.Length(), 4);
    }

    [Fact]
    public void WalkingMoveIsNotNormalisedUp()
    {
        using var s = new SpineWorld();
        s.Settle();
        s.Input.SetAxis(InputNames.Vertical, 1f);
        // The first frame reads the stick and the second hands it over. Scaling to length 1 is for
        // longer moves; 0.5 must arrive as 0.5.
        s.Step(2);
        Assert.Equal(0.5f, s.Controller.m_ForwardAmount, 4);
        Assert.Equal(0f, s.Controller.m_TurnAmount, 4);
    }

    // Camera pitch, yaw; stick h, v; expected world move while walking (half input).
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0.5f)]
    [InlineData(0f, 90f, 0f, 1f, 0.5f, 0f, 0f)]
    [InlineData(0f, 90f, 1f, 0f, 0f, 0f, -0.5f)]
    [InlineData(30f, 0f, 0f, 1f, 0f, 0f, 0.5f)] // a pitched camera still gives a full-length flat forward
    [InlineData(90f, 0f, 0f, 1f, 0f, 0f, 0f)] // straight down: no forward
    [InlineData(90f, 30f, 1f, 0f, 0.4330127f, 0f, -0.25f)] // straight down: sideways along the camera's right
    [InlineData(-90f, 0f, 0f, 1f, 0f, 0f, 0f)] // straight up
    public void MovesAreCameraRelative(float pitch, float yaw, float h, float v, float x, float y, float z)
    {
        // With no orbits, the rotation set by hand on the next line is the one the move is derived
        // from. For pitch 90 and yaw 30 the camera's right is (0.866, 0, -0.5), and half of it is
        // the expected (0.433, 0, -0.25).
        using var s = new SpineWorld(new SpineOptions { Orbits = 0 });
        s.Brain!.Transform.Rotation = Mathx.Euler(pitch, yaw, 0f);
        s.Settle();
        s.Input.SetAxis(InputNames.Horizontal, h);
        s.Input.SetAxis(InputNames.Vertical, v);
        s.Step();
        var m = s.InputManager.m_Move;
        Assert.Equal(x, m.X, 4);
        Assert.Equal(y, m.Y, 4);
        Assert.Equal(z, m.Z, 4);
    }

    [Fact]
    public void StraightDownCameraStillMovesTheRobotSideways()
    {
        using var s = new SpineWorld(new SpineOptions { Orbits = 0 });
        s.Brain!.Transform.Rotation = Mathx.Euler(90f, 0f, 0f);
        s.Settle();
        var start = s.Player.Transform.Position;
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.StepSeconds(0.5f);
        Assert.Equal(0f, s.Controller.m_ForwardAmount, 4);
        Assert.True(Vector3.Distance(start, s.Player.Transform.Position) < 0.01f, "vertical deflection under a straight-down camera moves nothing");

        // Vertical is cleared first, so that the length measured below comes from the sideways
        // axis alone: 0.5 at walking pace.
        s.Input.SetAxis(InputNames.Vertical, 0f);
        s.Input.SetAxis(InputNames.Horizontal, 1f);
        s.Step(2);
        // The sideways request reaches the controller (who turns toward it).
        Assert.Equal(0.5f, new Vector2(s.Controller.m_TurnAmount, s.Controller.m_ForwardAmount).Length(), 3);
    }

    [Fact]
    public void WithoutACameraManagerItWarnsOnceAndUsesWorldAxes()
    {
        using var s = new SpineWorld(new SpineOptions { Camera = false });
        s.Settle();
        const string warning = "Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls.";
        Assert.Equal(1, s.Capture.Count(warning));
        Assert.Contains(s.Capture.Entries, e => e.Message == warning && e.Level == LogLevel.Warning && e.Context == "Player");
        s.Input.SetAxis(InputNames.Horizontal, -1f);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.Step();
        // On world axes h moves along X and v along Z, each halved for walking, so (-1, 1) gives
        // (-0.5, 0, 0.5).
        Assert.Equal(new Vector3(-0.5f, 0f, 0.5f), s.InputManager.m_Move);
    }

    /// <summary>
    /// Frames of take-offs: steps whose control step left the jump velocity and the probes shut
    /// (an airborne step reopens them to 0.01 or more, a grounded one leaves them configured).
    /// </summary>
    internal static List<int> TrackJumps(SpineWorld s)
    {
        var jumps = new List<int>();
        // The assignment replaces a handler already set on After.Fixed, so a test must not set its
        // own there afterwards. The returned list keeps filling as the world steps.
        s.After.Fixed = () =>
        {
            if (s.Controller.m_GroundCheckDistance == 0f && s.Body.Velocity.Y == s.Controller.m_JumpPower)
                jumps.Add(s.World.Clock.FrameCount);
        };
        return jumps;
    }

    [Fact]
    public void AJumpPressedInAFrameWithoutAPhysicsStepFiresOnceAtTheNextStep()
    {
        using var s = new SpineWorld();
        s.Settle();
        var jumps = TrackJumps(s);
        var stepFrames = new List<int>();
        s.Before.Fixed = () => stepFrames.Add(s.World.Clock.FrameCount);
        // Quarter-step frames: three frames of four run no physics step. Press in the frame
        // right after a step, so two more frames without a step follow.
        const float frame = SpineWorld.Dt / 4f;
        int seen;
        // The loop ends right after a frame that ran a physics step, which fixes the phase: the
        // next three quarter-length frames run none.
        do
        {
            seen = stepFrames.Count;
            s.World.Step(frame);
        } while (stepFrames.Count == seen);
        s.Input.TapButton(InputNames.Jump);
        s.World.Step(frame);
        int pressFrame = s.World.Clock.FrameCount;
        Assert.Equal(seen + 1, stepFrames.Count); // no step in the press frame
        s.World.Step(frame);
        s.World.Step(frame);
        Assert.Empty(jumps);
        // Sixty quarter-length frames cover about 15 physics steps, enough for the pending jump to
        // fire and for Assert.Single to notice a repeat within that time.
        for (int i = 0; i < 60; i++) s.World.Step(frame);
        int firstStepAfter = stepFrames.First(f => f > pressFrame);
        Assert.True(firstStepAfter >= pressFrame + 2, "frames without a step came between");
        Assert.Equal(firstStepAfter, Assert.Single(jumps));
        Assert.False(s.Controller.m_IsGrounded);
    }

    [Fact]
    public void AJumpLatchedBeforeControlIsTakenFiresWhenItReturns()
    {
        using var s = new SpineWorld();
        s.Settle();
        s.GameManager.SetControlls(true);
        var jumps = TrackJumps(s);
        var stepFrames = new List<int>();
        s.Before.Fixed = () => stepFrames.Add(s.World.Clock.FrameCount);

        // Read in a frame whose step has already run; taken away before the next step.
        s.Input.TapButton(InputNames.Jump);
        s.Step();
        s.GameManager.SetControlls(false);
        Assert.False(s.InputManager.CanControl);
        s.StepSeconds(0.5f);
        Assert.Empty(jumps);

        s.GameManager.SetControlls(true);
        // Clearing puts the first step after control returns at index 0; the kept jump must fire
        // in exactly that step.
        stepFrames.Clear();
        s.Step();
        Assert.Equal(stepFrames[0], Assert.Single(jumps));
        s.StepSeconds(1f);
        Assert.Single(jumps);
    }

    [Fact]
    public void JumpPressedWithoutControlDoesNothing()
    {
        using var s = new SpineWorld();
        s.Settle();
        var jumps = TrackJumps(s);
        s.GameManager.SetControlls(false);
        s.Step();
        // This tap comes and goes while control is off, so it is not latched, unlike a press read
        // before control was taken.
        s.Input.TapButton(InputNames.Jump);
        s.StepSeconds(0.3f);
        s.GameManager.SetControlls(true);
        s.StepSeconds(0.5f);
        Assert.Empty(jumps);
        Assert.True(s.Controller.m_IsGrounded);
    }

    [Fact]
    public void WithoutControlTheRobotGetsZeroMovesAndTheLastReadStays()
    {
        using var s = new SpineWorld();
        s.Settle();
        s.Input.TapButton(InputNames.Run);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.Step(2);
        Assert.Equal(1f, s.Controller.m_ForwardAmount, 4);

        s.GameManager.SetControlls(false);
        s.Input.SetAxis(InputNames.Vertical, -1f);
        s.Input.TapButton(InputNames.Run);
        int steps = 0;
        s.Before.Fixed = () => steps++;
        s.World.Step(0.001f); // a frame without a physics step: the frame's own zero move reaches the robot
        Assert.Equal(0, steps);
        Assert.Equal(0f, s.Controller.m_ForwardAmount);
        s.Step(3);
        Assert.Equal(0f, s.Controller.m_ForwardAmount);
        Assert.Equal(new Vector3(0f, 0f, 1f), s.InputManager.m_Move);
        Assert.Equal(1f, s.InputManager.v);
        Assert.True(s.InputManager.Running, "the toggle is not read while control is off");

        // Control back: the step before the next input read still uses the old move.
        s.GameManager.SetControlls(true);
        s.Step();
        Assert.Equal(1f, s.Controller.m_ForwardAmount, 4);
        s.Step();
        // The stick's -1 was read at the end of the previous Step. The full -1 also shows that the
        // run tap made without control was dropped; had it toggled, the value would be -0.5.
        Assert.Equal(-1f, s.Controller.m_ForwardAmount, 4);
    }
}
