using System.Numerics;

namespace Pebblewick.Engine.Input;

/// <summary>A rectangle in reference-resolution pixels, origin top-left, y down.</summary>
public readonly record struct TouchRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>A rectangle of this size centred on a point.</summary>
    public static TouchRect Around(Vector2 center, float width, float height) => new(center.X - width * 0.5f, center.Y - height * 0.5f, width, height);
}
