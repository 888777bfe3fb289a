/*
 * Feeds finger events to on-screen touch controls and checks both the controls' own state and the
 * axes, buttons and keys they produce. Controls are laid out in reference coordinates and mapped
 * to the real screen by scale and anchor. PointerDown hands a finger to one control, which keeps
 * it until PointerUp. TouchControls is itself an input source, so its values reach the InputSystem
 * only once it has been added and the world has stepped.
 */
using System.Numerics;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Tests.Core;

namespace Pebblewick.Engine.Tests.Input;

public class TouchControlsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Builds a stick at the left, a button at the right and a drag area over the whole reference
    /// screen. The drag area overlaps both others, so the tests also depend on the stick and the
    /// button being chosen ahead of it.
    /// </summary>
    private static (TouchControls Touch, TouchJoystick Stick, TouchDragArea Drag, TouchButton Fire) Layout()
    {
        var t = new TouchControls { ReferenceResolution = new Vector2(1920, 1080) };
        var stick = t.Add(new TouchJoystick { Rect = new TouchRect(100, 600, 400, 400), AnchorX = 0f, Radius = 100f });
        var drag = t.Add(new TouchDragArea { Rect = new TouchRect(0, 0, 1920, 1080), StretchX = true, Sensitivity = 0.1f });
        var fire = t.Add(new TouchButton { Rect = new TouchRect(1620, 780, 200, 200), AnchorX = 1f, ButtonName = InputNames.Fire, KeyCode = KeyCode.E });
        return (t, stick, drag, fire);
    }

    [Theory]
    [InlineData(1920f, 1080f)]
    [InlineData(2400f, 1080f)] // wider: anchored controls keep their edge distance
    [InlineData(960f, 540f)]
    public void StickDeflectsByOffsetOverRadiusOnAnyScreen(float w, float h)
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        var (t, stick, _, _) = Layout();
        t.ScreenSize = new Vector2(w, h);
        input.AddSource(t);
        // Controls scale with screen height alone: 960 by 540 gives 0.5, while 2400 by 1080 stays
        // at 1 and only gains width.
        float s = h / 1080f;
        var centre = new Vector2(300, 800) * s; // left-anchored: plain scale
        Assert.True(t.PointerDown(1, centre));
        t.PointerMove(1, centre + new Vector2(50, -100) * s); // right half, full up
        f.World.Step(Dt);
        // The offset (50, -100) is about 112 long, beyond the radius of 100, so it is cut back to
        // length 1: roughly (0.447, 0.894). Screen Y grows downward, so the sign is flipped to
        // make up positive.
        var v = stick.Value;
        Assert.Equal(50f / MathF.Sqrt(50 * 50 + 100 * 100), v.X, 3);
        Assert.Equal(100f / MathF.Sqrt(50 * 50 + 100 * 100), v.Y, 3);
        Assert.Equal(v.X, input.GetAxisRaw(InputNames.Horizontal), 5);
        Assert.Equal(v.Y, input.GetAxisRaw(InputNames.Vertical), 5);

        t.PointerUp(1, centre);
        f.World.Step(Dt);
        Assert.Equal(0f, input.GetAxisRaw(InputNames.Vertical));
    }

    [Fact]
    public void RightAnchoredButtonFollowsTheRightEdgeAndDrivesButtonAndKey()
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        var (t, _, drag, fire) = Layout();
        t.ScreenSize = new Vector2(2400, 1080);
        input.AddSource(t);
        // 1720 in reference is 200 px from the right edge: at 2400 wide that is x 2200.
        var onButton = new Vector2(2200, 880);
        // The 480 extra pixels of width move the right-anchored rectangle from x 1620 to 2100; its
        // size stays the same.
        Assert.Equal(new TouchRect(2100, 780, 200, 200), fire.ScreenRect);
        Assert.True(t.PointerDown(3, onButton));
        Assert.True(fire.IsHeld);
        Assert.False(drag.IsHeld);
        // The finger lifts before any poll, yet the tap must still show as down and up in the next
        // frame.
        t.PointerUp(3, onButton);
        f.World.Step(Dt);
        Assert.True(input.GetKeyDown(KeyCode.E) && input.GetKeyUp(KeyCode.E));
        Assert.True(input.GetButtonDown(InputNames.Fire));
        f.World.Step(Dt);
        Assert.False(input.GetKeyDown(KeyCode.E) || input.GetKeyUp(KeyCode.E) || input.GetKey(KeyCode.E));
    }

    [Fact]
    public void DragAreaReportsPerFrameDeltasRightAndUpPositive()
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        var (t, stick, drag, _) = Layout();
        input.AddSource(t);
        Assert.True(t.PointerDown(7, new Vector2(1000, 400)));
        Assert.True(drag.IsHeld);
        // Moves within a frame add up: 30 pixels right and 20 up, times the sensitivity of 0.1,
        // give 3 and 2.
        t.PointerMove(7, new Vector2(1010, 400));
        t.PointerMove(7, new Vector2(1030, 380));
        f.World.Step(Dt);
        Assert.Equal(3f, input.GetAxisRaw(InputNames.MouseX), 4);
        Assert.Equal(2f, input.GetAxisRaw(InputNames.MouseY), 4);
        // The finger is still down but has not moved, so the delta returns to 0.
        f.World.Step(Dt);
        Assert.Equal(0f, input.GetAxisRaw(InputNames.MouseX));

        // A second finger on the stick works alongside the drag.
        Assert.True(t.PointerDown(8, new Vector2(400, 800)));
        Assert.True(stick.IsHeld);
        f.World.Step(Dt);
        Assert.Equal(1f, input.GetAxisRaw(InputNames.Horizontal), 4);
    }

    [Fact]
    public void SwitchingInteractableOffLetsGoAndRefusesTouches()
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        var (t, stick, _, fire) = Layout();
        input.AddSource(t);
        t.PointerDown(1, new Vector2(1720, 880));
        t.PointerDown(2, new Vector2(400, 800));
        f.World.Step(Dt);
        Assert.True(input.GetKey(KeyCode.E));
        // Holds are dropped at once, while the input system reports the key's up edge only at the
        // next step.
        t.Interactable = false;
        Assert.False(fire.IsHeld || stick.IsHeld);
        Assert.False(t.PointerDown(4, new Vector2(1720, 880)));
        f.World.Step(Dt);
        Assert.True(input.GetKeyUp(KeyCode.E));
        Assert.Equal(0f, input.GetAxisRaw(InputNames.Horizontal));
    }
}

public class StandardLayoutTests
{
    [Fact]
    public void StandardLayoutsDriveTheGamesNamesAndKeys()
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        var touch = TouchControls.StandardLayout();
        touch.ScreenSize = new Vector2(1280, 720);
        var kb = PushInputSource.StandardKeyboard();
        input.AddSource(touch);
        input.AddSource(kb);

        // Every button's centre lands on that button, not on the drag surface.
        foreach (var c in touch.Controls)
        {
            // The drag surface and other controls are skipped. Pointer id 1 can be reused because
            // it is lifted after each button.
            if (c is not TouchButton b) continue;
            var centre = b.ScreenRect.Center;
            Assert.True(touch.PointerDown(1, centre));
            Assert.True(b.IsHeld, b.Label);
            touch.PointerUp(1, centre);
        }
        // All the taps above happened before this one step, so their down edges appear together in
        // a single frame.
        f.World.Step(1f / 60f);
        Assert.True(input.GetKeyDown(KeyCode.E) && input.GetKeyDown(KeyCode.Q));
        Assert.True(input.GetButtonDown(InputNames.Jump) && input.GetButtonDown(InputNames.Run));

        kb.PressKey(KeyCode.UpArrow);
        kb.PressKey(KeyCode.LeftShift);
        f.World.Step(1f / 60f);
        Assert.Equal(1f, input.GetAxisRaw(InputNames.Vertical));
        // The touch tap on Run has already ended by this frame, so the keyboard press counts as a
        // new down edge.
        Assert.True(input.GetButtonDown(InputNames.Run));
    }
}
