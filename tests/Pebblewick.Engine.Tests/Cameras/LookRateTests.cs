/*
 * Checks that look and stick input give the same result whatever the frame rate or screen shape.
 * The camera tests use Rig to wire an orbit camera to a pushed input source, then Run feeds it
 * per-frame look amounts and steps the world. The touch tests skip the camera and read the input
 * system's axes after one step, since pointer events reach the axes when the world advances.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Tests.Core;

namespace Pebblewick.Engine.Tests.Cameras;

/// <summary>The same hand motion turns the camera the same at every frame rate.</summary>
public class LookRateTests
{
    private const float DegreesPerPixel = 0.1f;
    private const float StickDegreesPerSecond = 150f;

    private static (OrbitCamera Cam, PushInputSource Source) Rig(GameWorld world)
    {
        CameraRig.Brain();
        var target = new SceneObject("player");
        var cam = new SceneObject("free look").AddComponent<OrbitCamera>();
        cam.Follow = target.Transform;
        var source = new PushInputSource();
        world.GetSystem<InputSystem>().AddSource(source);
        return (cam, source);
    }

    /// <summary>Runs <paramref name="seconds"/> of frames at <paramref name="fps"/>, feeding each frame its share of look.</summary>
    private static void Run(GameWorld world, PushInputSource source, int fps, float seconds, Func<float, Vector2> lookForFrame)
    {
        float dt = 1f / fps;
        // Rounded, since a float product just under a whole number would otherwise lose a frame
        // and its share of look.
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames; i++)
        {
            var look = lookForFrame(dt);
            // Pushed before the step so that this frame's update consumes it. The amounts are
            // already scaled by dt, so their sum depends on the duration and not on the number of
            // frames.
            source.AddAxisDelta(InputNames.MouseX, look.X);
            source.AddAxisDelta(InputNames.MouseY, look.Y);
            world.Step(dt);
        }
    }

    [Theory]
    [InlineData(30, 1f)]
    [InlineData(60, 1f)]
    [InlineData(144, 1f)]
    [InlineData(60, 2.5f)]
    public void AMouseDragTurnsByItsLengthTimesTheSensitivity(int fps, float sensitivity)
    {
        using var f = new TestWorld();
        var (cam, source) = Rig(f.World);
        // The vertical axis need not start at zero, so the check below is relative to this value.
        float y0 = cam.YAxis.Value;
        // 50 px right and 24 px up, spread evenly over half a second.
        Run(f.World, source, fps, 0.5f, dt => LookInput.FromPointer(new Vector2(100f, -48f) * dt, DegreesPerPixel, sensitivity));
        // 50 px at 0.1 degrees per pixel is 5 degrees, times the sensitivity.
        Assert.Equal(5f * sensitivity, cam.XAxis.Value, 2);
        Assert.Equal(y0 - 2.4f * sensitivity / 120f, cam.YAxis.Value, 4); // inverted: up lowers the camera
        // Letting go stops the turn at once: nothing coasts on.
        float settled = cam.XAxis.Value;
        f.World.StepSeconds(0.5f, 1f / fps);
        Assert.Equal(settled, cam.XAxis.Value);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void AHeldStickTurnsAtItsRate(int fps)
    {
        using var f = new TestWorld();
        var (cam, source) = Rig(f.World);
        Run(f.World, source, fps, 1f, dt => LookInput.FromStick(new Vector2(0.5f, 0f), StickDegreesPerSecond, dt));
        // Half deflection at 150 degrees per second for one second gives 75.
        Assert.Equal(75f, cam.XAxis.Value, 2);
    }

    [Theory]
    [InlineData(1920f, 1080f)]
    [InlineData(2520f, 1080f)] // 21:9
    [InlineData(1280f, 720f)]
    [InlineData(1080f, 1920f)] // portrait
    public void ADragAcrossTheSameFractionOfTheScreenHeightTurnsTheSameAtAnyAspect(float w, float h)
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        var touch = TouchControls.StandardLayout();
        touch.ScreenSize = new Vector2(w, h);
        input.AddSource(touch);
        var start = new Vector2(w * 0.5f, h * 0.3f);
        Assert.True(touch.PointerDown(1, start));
        // Both offsets scale with the height alone, so width must not affect the result.
        touch.PointerMove(1, start + new Vector2(0.1f * h, -0.05f * h));
        f.World.Step(1f / 60f);
        // A tenth of the height is 108 reference pixels at 0.1 look units each.
        Assert.Equal(10.8f, input.GetAxisRaw(InputNames.MouseX), 3);
        // Half the horizontal distance gives half the amount. Moving up is negative in screen y
        // but positive on this axis.
        Assert.Equal(5.4f, input.GetAxisRaw(InputNames.MouseY), 3);
    }

    // Fraction of the radius the finger is off the centre; expected stick output.
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.11f, 0.01f / 0.9f)]
    [InlineData(0.2f, 0.1f / 0.9f)]
    [InlineData(0.55f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    public void TheStickRisesContinuouslyFromZeroPastItsDeadZone(float deflection, float expected)
    {
        using var f = new TestWorld();
        var input = f.World.GetSystem<InputSystem>();
        var touch = new TouchControls();
        // The rectangle contains the touch point below, and a radius of 100 makes the deflection a
        // plain fraction of it.
        var stick = touch.Add(new TouchJoystick { Rect = new TouchRect(0, 0, 1000, 1000), Radius = 100f, DeadZone = 0.1f });
        input.AddSource(touch);
        Assert.True(touch.PointerDown(1, new Vector2(500, 500)));
        touch.PointerMove(1, new Vector2(500 + deflection * 100f, 500));
        f.World.Step(1f / 60f);
        // Output is (deflection − 0.1) / 0.9, held between 0 and 1: 0.55 gives 0.45 / 0.9 = 0.5.
        // Just past the dead zone, 0.11 gives about 0.011 and not a jump to 0.11.
        Assert.Equal(expected, stick.Value.X, 4);
        Assert.Equal(expected, input.GetAxisRaw(InputNames.Horizontal), 4);
    }
}
