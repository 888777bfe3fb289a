using System.Numerics;

namespace Pebblewick.Engine.Input;

/// <summary>
/// An on-screen stick: a touch that lands in its rectangle grabs it, and the offset of the
/// touch from the stick's centre, over <see cref="Radius"/>, gives the two axes (up positive).
/// </summary>
public sealed class TouchJoystick : TouchControl
{
    public string HorizontalAxis = InputNames.Horizontal;
    public string VerticalAxis = InputNames.Vertical;
    /// <summary>Knob travel in reference pixels for a full deflection.</summary>
    public float Radius = 120f;
    /// <summary>Deflections shorter than this fraction of the radius read as 0; the rest of the travel is rescaled to 0..1.</summary>
    public float DeadZone = 0.1f;
    /// <summary>The stick centres itself where the touch lands, instead of at the rectangle's centre.</summary>
    public bool Floating;

    /// <summary>Deflection, each axis -1..1, length at most 1; y up.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>Centre of the stick in reference pixels (moves with a floating stick).</summary>
    public Vector2 StickCenter { get; private set; }

    /// <summary>Knob position in reference pixels.</summary>
    public Vector2 KnobPosition => StickCenter + new Vector2(Value.X, -Value.Y) * Radius;

    internal override void PointerDown(int id, Vector2 reference)
    {
        PointerId = id;
        StickCenter = Floating ? reference : Rect.Center;
        PointerMove(reference);
    }

    internal override void PointerMove(Vector2 reference)
    {
        var offset = (reference - StickCenter) / MathF.Max(1f, Radius);
        float len = offset.Length();
        float dz = Math.Clamp(DeadZone, 0f, 0.99f);
        if (len <= dz)
        {
            Value = Vector2.Zero;
            return;
        }
        // Past the dead zone the output starts from 0, so the stick has no step at its edge.
        float scaled = MathF.Min(1f, (len - dz) / (1f - dz));
        offset *= scaled / len;
        Value = new Vector2(offset.X, -offset.Y);
    }

    internal override void PointerUp()
    {
        PointerId = -1;
        Value = Vector2.Zero;
        StickCenter = Rect.Center;
    }

    internal override void Report(InputFrame frame)
    {
        if (Value.X != 0f) frame.SetAxis(HorizontalAxis, Value.X);
        if (Value.Y != 0f) frame.SetAxis(VerticalAxis, Value.Y);
    }
}
