using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.UI;

public enum UIDrawKind { Image, Text }

/// <summary>
/// One thing to draw on a canvas, already laid out in screen pixels with its final colour
/// (canvas group alpha and button tint applied).
/// </summary>
public readonly struct UIDrawItem
{
    public UIDrawKind Kind { get; init; }
    /// <summary>Image: the visible rectangle (a horizontal or vertical fill is already cut). Text: one line's box, the element's full width.</summary>
    public UIRect Rect { get; init; }
    /// <summary>The element's whole rectangle (before fill cutting).</summary>
    public UIRect ElementRect { get; init; }
    public Color Color { get; init; }
    /// <summary>Clockwise turn on screen about <see cref="Pivot"/>, degrees (the sum of the local z angles down the tree).</summary>
    public float RotationDegrees { get; init; }
    /// <summary>The element's pivot in screen pixels.</summary>
    public Vector2 Pivot { get; init; }

    // Image
    public ImageShape Shape { get; init; }
    /// <summary>Corner radius of a rounded image, screen pixels.</summary>
    public float CornerRadius { get; init; }
    /// <summary>Name of the glyph an icon image shows (drawn by the host's icon set).</summary>
    public string? Icon { get; init; }
    /// <summary>Radial fills are drawn by the host as a pie of the element rect; others arrive cut.</summary>
    public FillMethod FillMethod { get; init; }
    public float FillAmount { get; init; }
    public int FillOrigin { get; init; }
    public bool FillClockwise { get; init; }

    // Text
    public string? Text { get; init; }
    /// <summary>Font size in screen pixels.</summary>
    public float FontSize { get; init; }
    public TextAlignment Alignment { get; init; }

    /// <summary>The component that produced the item.</summary>
    public Graphic? Source { get; init; }
}

/// <summary>Where the pointer can land: an element's rectangle and what it belongs to.</summary>
internal readonly record struct UIHitTarget(UIRect Rect, Graphic Graphic, Selectable? Selectable, bool GroupsInteractable);
