using System.Numerics;

namespace Pebblewick.Engine.Input;

/// <summary>
/// What sources write into during a poll. Several sources may write the same name: absolute
/// axis values keep the one of largest magnitude, deltas add up, a button or key is held when
/// any source holds it; a source that saw it go down and up since the last poll makes both
/// edges show in this frame.
/// </summary>
public sealed class InputFrame
{
    private readonly InputSystem _system;

    internal InputFrame(InputSystem system) => _system = system;

    /// <summary>Unscaled seconds of this frame (input keeps working while the game is paused).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Unscaled seconds since the world started.</summary>
    public double Time { get; internal set; }

    /// <summary>An absolute axis value, clamped to -1..1.</summary>
    public void SetAxis(string name, float value) => _system.StageAxis(name, value);

    /// <summary>A relative axis movement since the last poll ("Mouse X", "Mouse Y"); not clamped.</summary>
    public void AddAxisDelta(string name, float delta) => _system.StageDelta(name, delta);

    /// <param name="held">Whether the button is down now.</param>
    /// <param name="pressed">It went down since the last poll (even if it is up again).</param>
    /// <param name="released">It went up since the last poll (even if it is down again).</param>
    public void SetButton(string name, bool held, bool pressed = false, bool released = false)
        => _system.StageButton(name, held, pressed, released);

    public void SetButton(string name, in InputLatch latch) => _system.StageButton(name, latch.Held, latch.Pressed, latch.Released);

    public void SetKey(int keyCode, bool held, bool pressed = false, bool released = false)
        => _system.StageKey(keyCode, held, pressed, released);

    public void SetKey(int keyCode, in InputLatch latch) => _system.StageKey(keyCode, latch.Held, latch.Pressed, latch.Released);

    /// <summary>Pointer position in screen pixels, origin top-left, y down.</summary>
    public void SetPointer(Vector2 position) => _system.StagePointer(position);

    /// <summary>Mouse button 0 left, 1 right, 2 middle (the keys Mouse0..Mouse2).</summary>
    public void SetMouseButton(int button, bool held, bool pressed = false, bool released = false)
    {
        if (button is >= 0 and < 3) _system.StageKey(KeyCode.Mouse0 + button, held, pressed, released);
    }

    public void AddScroll(Vector2 delta) => _system.StageScroll(delta);
}
