using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle. All values use the screen convention
/// (0,0 = top-left, y down). Anchors are fractions of the parent rectangle; offsets and sizes
/// are in canvas units (reference pixels), scaled to the screen by the canvas.
/// The pivot is where <see cref="AnchoredPosition"/> puts the element, and what scale and
/// rotation turn about.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Pivot offset from the anchor reference point, canvas units.</summary>
    public Vector2 AnchoredPosition;
    /// <summary>Size beyond the anchored span, canvas units (the full size when both anchors meet).</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The element's rectangle in screen pixels at the last layout (what was drawn).</summary>
    public UIRect ScreenRect { get; internal set; }

    /// <summary>Frame of the last layout that placed this element; stale when it was not laid out.</summary>
    public int LayoutFrame { get; internal set; } = -1;

    /// <summary>Stretches the element over its parent, inset by the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Anchors the element at one point of its parent with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>
    /// The element's rectangle inside a parent rectangle, both in canvas units; the
    /// transform's local x/y scale grows it about the pivot.
    /// </summary>
    public UIRect ComputeRect(UIRect parent)
    {
        var pMin = parent.Min;
        var pSize = parent.Size;
        var aMin = pMin + AnchorMin * pSize;
        var aMax = pMin + AnchorMax * pSize;
        var size = aMax - aMin + SizeDelta;
        var reference = Vector2.Lerp(aMin, aMax, Pivot);
        var pivotPos = reference + AnchoredPosition;
        var s = Transform.LocalScale;
        size = new Vector2(size.X * s.X, size.Y * s.Y);
        var min = pivotPos - size * Pivot;
        return new UIRect(min.X, min.Y, size.X, size.Y);
    }
}
