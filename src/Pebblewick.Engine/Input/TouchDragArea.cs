using System.Numerics;

namespace Pebblewick.Engine.Input;

/// <summary>
/// A surface that turns a dragging touch into per-frame deltas of two axes ("Mouse X" and
/// "Mouse Y" by default): right and up are positive. Both directions are measured in pixels of
/// the reference height, so a drag across the same fraction of the screen's height turns the
/// same on any aspect ratio, however the area itself stretches.
/// </summary>
public sealed class TouchDragArea : TouchControl
{
    public string HorizontalAxis = InputNames.MouseX;
    public string VerticalAxis = InputNames.MouseY;
    /// <summary>Axis units (look degrees) per reference pixel dragged.</summary>
    public float Sensitivity = 0.1f;

    private Vector2 _last;
    private Vector2 _pending;

    internal override void PointerDown(int id, Vector2 reference)
    {
        PointerId = id;
        _last = ToScreen(reference);
    }

    internal override void PointerMove(Vector2 reference)
    {
        var screen = ToScreen(reference);
        _pending += (screen - _last) * ReferencePerScreenPixel;
        _last = screen;
    }

    internal override void PointerUp() => PointerId = -1;

    internal override void Report(InputFrame frame)
    {
        if (_pending != Vector2.Zero)
        {
            frame.AddAxisDelta(HorizontalAxis, _pending.X * Sensitivity);
            frame.AddAxisDelta(VerticalAxis, -_pending.Y * Sensitivity);
        }
        _pending = Vector2.Zero;
    }
}
