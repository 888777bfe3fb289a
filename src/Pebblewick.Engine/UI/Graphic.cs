using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.UI;

/// <summary>A visible UI element: it has a colour and can catch the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer stops at this element (and reaches the button it belongs to).</summary>
    public bool RaycastTarget = true;

    /// <summary>Set by a selectable that tints this graphic; multiplied into the drawn colour.</summary>
    internal Color Tint = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
