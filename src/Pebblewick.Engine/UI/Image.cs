using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.UI;

public enum ImageShape { Plain, Rounded, Circle, Icon }

/// <summary>How a filled image shows part of itself. None draws it whole.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Fill origins: horizontal Left/Right, vertical Bottom/Top, radial Bottom/Right/Top/Left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A coloured shape: plain, rounded, circle or an icon glyph, optionally partly filled (meters, bars).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public ImageShape Shape = ImageShape.Plain;
    /// <summary>Corner radius of a rounded image, canvas units.</summary>
    public float CornerRadius = 12f;
    /// <summary>Glyph name for an icon image; the host's icon set draws it.</summary>
    public string? Icon;

    public FillMethod FillMethod = FillMethod.None;
    public int FillOrigin;
    public bool FillClockwise = true;

    /// <summary>Shown part, 0..1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>
    /// The visible part of a horizontal or vertical fill inside the element's rectangle
    /// (y down: the "bottom" origin grows upward from the rectangle's lower edge). Other
    /// methods return the whole rectangle.
    /// </summary>
    public static UIRect CutFill(UIRect r, FillMethod method, int origin, float amount)
    {
        amount = Mathx.Clamp01(amount);
        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    float w = r.Width * amount;
                    return origin == UI.FillOrigin.Right ? new UIRect(r.XMax - w, r.Y, w, r.Height) : new UIRect(r.X, r.Y, w, r.Height);
                }
            case FillMethod.Vertical:
                {
                    float h = r.Height * amount;
                    return origin == UI.FillOrigin.Top ? new UIRect(r.X, r.Y, r.Width, h) : new UIRect(r.X, r.YMax - h, r.Width, h);
                }
            default:
                return r;
        }
    }
}
