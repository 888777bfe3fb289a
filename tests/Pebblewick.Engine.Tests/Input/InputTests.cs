/*
 * Drives the input system with scripted and pushed sources and checks what game code would read
 * each frame. A source collects presses, axis values and pointer moves. The next world step polls
 * the sources, merges them and works out the down and up edges, which then hold until the
 * following step. Tests therefore change a source first, step, and only then read, either from the
 * InputSystem or through the static Input class. The last class carries the same path on into UI
 * clicks.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Tests.Core;

namespace Pebblewick.Engine.Tests.Input;

public class InputTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Reads all three states together so one comparison can tell a hold (true, false, false) from
    /// a fresh press (true, true, false) or a release (false, false, true).
    /// </summary>
    private static (bool Held, bool Down, bool Up) Button(InputSystem s, string name) => (s.GetButton(name), s.GetButtonDown(name), s.GetButtonUp(name));
    private static (bool Held, bool Down, bool Up) Key(InputSystem s, int code) => (s.GetKey(code), s.GetKeyDown(code), s.GetKeyUp(code));

    [Fact]
    public void KeyCodesUseTheValuesTheGameReads()
    {
        // The letters use their lower-case character codes, and FromChar folds upper case onto
        // them, so 'E' also gives 101.
        Assert.Equal(101, KeyCode.E);
        Assert.Equal(113, KeyCode.Q);
        Assert.Equal(116, KeyCode.T);
        Assert.Equal(KeyCode.E, KeyCode.FromChar('E'));
        Assert.Equal(KeyCode.Alpha7, KeyCode.FromChar('7'));
        Assert.Equal(32, KeyCode.Space);
        Assert.Equal(27, KeyCode.Escape);
    }

    [Fact]
    public void ButtonEdgesFireOnceAcrossAHold()
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        var src = ScriptedInputSource.AttachTo(f.World);
        // The arguments are start and duration. Frame i polls at i times Dt, so the button is held
        // on frames 2, 3 and 4 and its up edge falls on frame 5.
        src.HoldButton(InputNames.Jump, 2 * Dt, 3 * Dt);

        var seen = new List<(bool, bool, bool)>();
        for (int i = 0; i < 7; i++)
        {
            f.World.Step(Dt);
            seen.Add(Button(input, InputNames.Jump));
        }
        Assert.Equal(
            [(false, false, false), (false, false, false), (true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false)],
            seen);
    }

    [Fact]
    public void TapBetweenTwoPollsShowsDownHeldAndUpInOneFrameOnly()
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        var src = new PushInputSource();
        input.AddSource(src);
        f.World.Step(Dt);

        // Press and release both happen before the next poll. A source that passed on only its
        // current state would lose the tap, so the frame has to report down, held and up together.
        src.TapButton(InputNames.Run);
        src.TapKey(KeyCode.T);
        f.World.Step(Dt);
        Assert.Equal((true, true, true), Button(input, InputNames.Run));
        Assert.Equal((true, true, true), Key(input, KeyCode.T));

        f.World.Step(Dt);
        Assert.Equal((false, false, false), Button(input, InputNames.Run));
        Assert.Equal((false, false, false), Key(input, KeyCode.T));
    }

    [Fact]
    public void ReleaseAndPressAgainBetweenPollsIsANewPress()
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        var src = new PushInputSource();
        input.AddSource(src);
        src.PressKey(KeyCode.E);
        f.World.Step(Dt);
        // The second step lets the first press's down edge expire, leaving a plain hold to start
        // from.
        f.World.Step(Dt);
        Assert.Equal((true, false, false), Key(input, KeyCode.E));

        // The key is held at both polls, so comparing held states alone would show no change. The
        // release and the new press must still be reported as edges.
        src.ReleaseKey(KeyCode.E);
        src.PressKey(KeyCode.E);
        f.World.Step(Dt);
        Assert.Equal((true, true, true), Key(input, KeyCode.E));
        f.World.Step(Dt);
        Assert.Equal((true, false, false), Key(input, KeyCode.E));
    }

    [Fact]
    public void DownEdgeHoldsForEveryReadOfItsFrameIncludingFixedSteps()
    {
        using var f = new TestWorld();
        var src = ScriptedInputSource.AttachTo(f.World);
        src.TapButtonAt(0f, InputNames.Jump);
        var probe = new SceneObject("probe").AddComponent<JumpProbe>();
        // Edges belong to the frame, not to the reader: both FixedUpdate calls and the Update see
        // the same press, and reading it does not use it up.
        f.World.Step(0.05f); // two fixed steps in this frame
        Assert.Equal(2, probe.FixedDowns);
        Assert.Equal(1, probe.UpdateDowns);
        f.World.StepFrames(5);
        Assert.Equal(1, probe.UpdateDowns);
    }

    /// <summary>
    /// Counts the presses seen from each callback. The static Input class is written with its full
    /// name because inside this namespace plain Input means the test namespace itself.
    /// </summary>
    private sealed class JumpProbe : Behaviour
    {
        public int FixedDowns, UpdateDowns;
        protected internal override void FixedUpdate() { if (Pebblewick.Engine.Input.Input.GetButtonDown(InputNames.Jump)) FixedDowns++; }
        protected internal override void Update() { if (Pebblewick.Engine.Input.Input.GetButtonDown(InputNames.Jump)) UpdateDowns++; }
    }

    [Fact]
    public void ScriptedSourceDrivesAxesButtonsAndKeysOnItsClock()
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        var src = ScriptedInputSource.AttachTo(f.World);
        // At 60 frames per second, Horizontal runs from 0.1 s for 0.2 s, which is frames 6 to 17.
        // Vertical starts at frame 12, Q is held from frame 9 and released at frame 15, the mouse
        // delta lands on frame 15 and Fire on frame 18.
        src.AxisFor(InputNames.Horizontal, -0.5f, 0.1f, 0.2f)
           .AxisAt(0.2f, InputNames.Vertical, 2f)
           .HoldKey(KeyCode.Q, 0.15f, 0.1f)
           .AxisDeltaAt(0.25f, InputNames.MouseX, 3.5f)
           .At(0.3f, s => s.TapButton(InputNames.Fire));

        var h = new List<float>();
        var v = new List<float>();
        var mx = new List<float>();
        var q = new List<(bool, bool, bool)>();
        var fire = new List<bool>();
        for (int i = 0; i < 40; i++)
        {
            f.World.Step(Dt);
            h.Add(input.GetAxisRaw(InputNames.Horizontal));
            v.Add(input.GetAxisRaw(InputNames.Vertical));
            mx.Add(input.GetAxisRaw(InputNames.MouseX));
            q.Add(Key(input, KeyCode.Q));
            fire.Add(input.GetButtonDown(InputNames.Fire));
        }
        // Frame i polls at i/60 s on the source's clock.
        Assert.Equal(0f, h[5]);
        Assert.Equal(-0.5f, h[6]);
        Assert.Equal(-0.5f, h[17]);
        Assert.Equal(0f, h[18]);
        Assert.Equal(0f, v[11]);
        Assert.Equal(1f, v[12]); // absolute axes are clamped
        Assert.Equal((true, true, false), q[9]);
        Assert.Equal((false, false, true), q[15]);
        // Unlike the absolute axis above, a delta is passed on unclamped, so 3.5 arrives whole.
        Assert.Equal(3.5f, mx[15]);
        Assert.Equal(0f, mx[16]); // a delta lasts one frame
        Assert.Equal(18, fire.IndexOf(true));
        Assert.Equal(1, fire.Count(x => x));
        // Steps are used up as the clock passes them; nothing may be left once the 40 frames have
        // run.
        Assert.Equal(0, src.PendingSteps);
    }

    [Fact]
    public void SourcesMergeByLargestValueAndSummedDeltas()
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        var a = new PushInputSource();
        var b = new PushInputSource();
        input.AddSource(a);
        input.AddSource(b);
        // Absolute axes merge by size regardless of sign, so -0.8 beats 0.3. Deltas add up, 1.5
        // and 2 making 3.5.
        a.SetAxis(InputNames.Horizontal, 0.3f);
        b.SetAxis(InputNames.Horizontal, -0.8f);
        a.AddAxisDelta(InputNames.MouseY, 1.5f);
        b.AddAxisDelta(InputNames.MouseY, 2f);
        a.PressButton(InputNames.Run);
        f.World.Step(Dt);
        Assert.Equal(-0.8f, input.GetAxisRaw(InputNames.Horizontal));
        Assert.Equal(3.5f, input.GetAxisRaw(InputNames.MouseY));
        Assert.True(input.GetButtonDown(InputNames.Run));

        // The other source taking hold of a held button adds no edge.
        b.PressButton(InputNames.Run);
        // Both changes fall between the same two polls, so some source holds the button at each
        // poll and the merged state has no gap.
        a.ReleaseButton(InputNames.Run);
        f.World.Step(Dt);
        Assert.Equal((true, false, false), Button(input, InputNames.Run));
    }

    [Fact]
    public void SmoothedAxisMovesAtItsSensitivityAndSnapsOnReversal()
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        var src = ScriptedInputSource.AttachTo(f.World);
        src.SetAxis(InputNames.Horizontal, 1f);
        // Ten frames are a sixth of a second, and reaching 0.5 in that time means the axis moves 3
        // units per second. The raw value jumps to 1 at once.
        f.World.StepFrames(10);
        Assert.Equal(1f, input.GetAxisRaw(InputNames.Horizontal));
        Assert.Equal(0.5f, input.GetAxis(InputNames.Horizontal), 3);
        // On reversal the smoothed value drops to zero first and then moves one frame's worth, 3 /
        // 60 = 0.05. Without the snap it would read 0.45.
        src.SetAxis(InputNames.Horizontal, -1f);
        f.World.Step(Dt);
        Assert.Equal(-0.05f, input.GetAxis(InputNames.Horizontal), 3);
    }

    [Fact]
    public void UnknownNamesReadAsIdle()
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        f.World.Step(Dt);
        Assert.Equal(0f, input.GetAxis("Nope"));
        Assert.False(input.GetButtonDown("Nope"));
        // Codes below zero and far above the known keys must read as not pressed rather than
        // throw.
        Assert.False(input.GetKey(-4));
        Assert.False(input.GetKey(100000));
    }

    [Fact]
    public void KeyBindingsDriveButtonsAndAxes()
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        var kb = new PushInputSource();
        // The negative key comes first and the positive key second. Binding a second pair to the
        // same axis adds to the first instead of replacing it.
        kb.BindKeyAxis(InputNames.Vertical, KeyCode.S, KeyCode.W);
        kb.BindKeyAxis(InputNames.Vertical, KeyCode.DownArrow, KeyCode.UpArrow);
        kb.BindKeyButton(InputNames.Jump, KeyCode.Space);
        input.AddSource(kb);

        kb.PressKey(KeyCode.W);
        kb.TapKey(KeyCode.Space);
        f.World.Step(Dt);
        Assert.Equal(1f, input.GetAxisRaw(InputNames.Vertical));
        Assert.Equal((true, true, true), Button(input, InputNames.Jump));

        // W is still down, so the opposing keys cancel out to 0.
        kb.PressKey(KeyCode.S);
        f.World.Step(Dt);
        Assert.Equal(0f, input.GetAxisRaw(InputNames.Vertical));
        kb.ReleaseKey(KeyCode.W);
        kb.ReleaseKey(KeyCode.S);
        kb.PressKey(KeyCode.DownArrow);
        f.World.Step(Dt);
        Assert.Equal(-1f, input.GetAxisRaw(InputNames.Vertical));
    }

    [Fact]
    public void PointerAndMouseButtonsReachTheFacade()
    {
        using var f = new TestWorld();
        var src = ScriptedInputSource.AttachTo(f.World);
        src.SetPointer(new Vector2(100, 50));
        src.SetMouseButton(0, true);
        f.World.Step(Dt);
        Assert.Equal(new Vector2(100, 50), Pebblewick.Engine.Input.Input.MousePosition);
        Assert.True(Pebblewick.Engine.Input.Input.GetMouseButtonDown(0));
        // Mouse buttons are readable as key codes too, and button 0 shows up as Mouse0.
        Assert.True(Pebblewick.Engine.Input.Input.GetKey(KeyCode.Mouse0));
        src.SetPointer(new Vector2(110, 40));
        src.SetMouseButton(0, false);
        f.World.Step(Dt);
        // The delta is the new position minus the old one, (110 - 100, 40 - 50), with no flip of
        // the vertical axis.
        Assert.Equal(new Vector2(10, -10), f.World.GetSystem<InputSystem>().PointerDelta);
        Assert.True(Pebblewick.Engine.Input.Input.GetMouseButtonUp(0));
    }
}

public class InputToUITests
{
    [Fact]
    public void ScriptedPointerClicksAUIButton()
    {
        using var f = new TestWorld();
        var canvas = Pebblewick.Engine.Tests.UI.UITestKit.MakeCanvas(f.World);
        var button = Pebblewick.Engine.Tests.UI.UITestKit.MakeButton(canvas.SceneObject, "Play", 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.World.Step(1f / 60f); // first layout

        var src = ScriptedInputSource.AttachTo(f.World);
        // The pointer is placed on the button a frame before the press, and the release follows
        // two frames later, so the UI sees hover, press and release in separate frames.
        src.PointerAt(0f, new Vector2(150, 130))
           .At(1f / 60f, s => s.SetMouseButton(0, true))
           .At(3f / 60f, s => s.SetMouseButton(0, false));
        f.World.StepFrames(6);
        Assert.Equal(1, clicks);

        // Switched off, the pointer no longer reaches the UI.
        f.World.GetSystem<InputSystem>().ForwardPointerToUI = false;
        // Script times count from when the source started, so the second click is offset by
        // Elapsed to lie ahead of the clock. The pointer has not moved, so only the switched-off
        // forwarding can keep the count at 1.
        src.At(src.Elapsed + 1f / 60f, s => s.SetMouseButton(0, true)).At(src.Elapsed + 3f / 60f, s => s.SetMouseButton(0, false));
        f.World.StepFrames(6);
        Assert.Equal(1, clicks);
    }
}
