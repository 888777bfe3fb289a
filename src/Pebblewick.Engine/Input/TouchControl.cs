using System.Numerics;

namespace Pebblewick.Engine.Input;

/// <summary>
/// One on-screen control. Its rectangle is in reference-resolution pixels. The screen maps
/// onto the reference by its height; horizontally a control stays at its anchor (0 keeps its
/// distance to the left edge, 1 to the right edge, 0.5 to the centre), or stretches with the
/// width when <see cref="StretchX"/> is set, so corner controls stay in their corners on any
/// aspect ratio. The host draws controls from <see cref="ScreenRect"/> and their state.
/// </summary>
public abstract class TouchControl
{
    public TouchRect Rect;
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public float AnchorX;
    public bool StretchX;
    public bool Visible = true;

    /// <summary>The pointer holding this control, or -1.</summary>
    public int PointerId { get; internal set; } = -1;

    public bool IsHeld => PointerId >= 0;

    internal TouchControls? Owner;

    /// <summary>A screen pixel in this control's reference space.</summary>
    public Vector2 ToReference(Vector2 screen)
    {
        var (refRes, size) = Spaces();
        float s = size.Y / refRes.Y;
        float y = screen.Y / s;
        float x = StretchX ? screen.X / size.X * refRes.X : (screen.X - AnchorX * size.X) / s + AnchorX * refRes.X;
        return new Vector2(x, y);
    }

    /// <summary>A reference point of this control in screen pixels.</summary>
    public Vector2 ToScreen(Vector2 reference)
    {
        var (refRes, size) = Spaces();
        float s = size.Y / refRes.Y;
        float y = reference.Y * s;
        float x = StretchX ? reference.X / refRes.X * size.X : (reference.X - AnchorX * refRes.X) * s + AnchorX * size.X;
        return new Vector2(x, y);
    }

    /// <summary>Where the control sits on the screen, in pixels.</summary>
    public TouchRect ScreenRect
    {
        get
        {
            var a = ToScreen(new Vector2(Rect.X, Rect.Y));
            var b = ToScreen(new Vector2(Rect.X + Rect.Width, Rect.Y + Rect.Height));
            return new TouchRect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        }
    }

    /// <summary>Reference pixels per screen pixel: the screen maps onto the reference by its height.</summary>
    public float ReferencePerScreenPixel
    {
        get
        {
            var (refRes, size) = Spaces();
            return refRes.Y / size.Y;
        }
    }

    public bool HitTest(Vector2 screen) => Visible && Rect.Contains(ToReference(screen));

    private (Vector2 RefRes, Vector2 Size) Spaces()
    {
        var refRes = Owner?.ReferenceResolution ?? new Vector2(1920f, 1080f);
        var size = Owner?.ScreenSize ?? refRes;
        if (size.X <= 0f || size.Y <= 0f) size = refRes;
        return (refRes, size);
    }

    internal abstract void PointerDown(int id, Vector2 reference);
    internal abstract void PointerMove(Vector2 reference);
    internal abstract void PointerUp();
    internal abstract void Report(InputFrame frame);
}
