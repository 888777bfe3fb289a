using System.Numerics;

namespace Pebblewick.Engine.Input;

/// <summary>
/// An on-screen button: held while the touch that landed on it stays down. It drives a named
/// button, a key code, or both (the fire button drives key 101).
/// </summary>
public sealed class TouchButton : TouchControl
{
    public string ButtonName = "";
    public int KeyCode;
    /// <summary>Label or icon name for the host to draw.</summary>
    public string Label = "";

    private InputLatch _latch;

    internal override void PointerDown(int id, Vector2 reference)
    {
        PointerId = id;
        _latch.Set(true);
    }

    internal override void PointerMove(Vector2 reference) { }

    internal override void PointerUp()
    {
        PointerId = -1;
        _latch.Set(false);
    }

    internal override void Report(InputFrame frame)
    {
        if (ButtonName.Length > 0) frame.SetButton(ButtonName, _latch);
        if (KeyCode != 0) frame.SetKey(KeyCode, _latch);
        _latch.Consume();
    }
}
