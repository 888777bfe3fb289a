/*
 * Builds interface objects in code, with sizes in the units of one reference resolution. Canvas
 * makes a root, Element and Stretch add child rectangles below a parent, and Fill and Label give
 * them an image or text. Button combines these into a finished control. Callers pass each returned
 * object on as the parent of the next, and nothing is kept between calls except the shared
 * read-only size and colours.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Gameplay;

/// <summary>Building blocks of the gameplay HUD and panels: placed elements, labels, buttons with a focus ring, and the palette.</summary>
internal static class HudKit
{
    /// <summary>
    /// Because Canvas matches height alone, only the 1080 decides the scale: on a screen 1440 high,
    /// 120 units cover 160 pixels, whatever the width.
    /// </summary>
    public static readonly Vector2 Reference = new(1920f, 1080f);

    public static readonly Color Card = new(0.06f, 0.08f, 0.13f, 0.95f);
    public static readonly Color CardEdge = new(0.30f, 0.38f, 0.52f, 1f);
    public static readonly Color Dim = new(0.01f, 0.02f, 0.04f, 0.62f);
    public static readonly Color Primary = new(1f, 0.64f, 0.24f);
    public static readonly Color PrimaryText = new(0.10f, 0.06f, 0.02f);
    public static readonly Color Secondary = new(0.24f, 0.30f, 0.41f);
    public static readonly Color Ink = new(0.95f, 0.97f, 1f);
    public static readonly Color Muted = new(0.70f, 0.77f, 0.88f);
    public static readonly Color Track = new(0.05f, 0.06f, 0.09f, 0.82f);
    public static readonly Color FocusRing = new(1f, 1f, 1f, 0.95f);

    public static SceneObject Canvas(string name, int sortOrder)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = Reference;
            // Scale with the height, like the touch controls, so both line up on any aspect ratio.
            c.MatchWidthOrHeight = 1f;
            c.SortOrder = sortOrder;
        });
        return o;
    }

    /// <summary>An element anchored at a point of its parent (0..1, y down), its pivot placed at an offset from it.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform) { Layer = Layers.UI };
        o.AddComponent<RectTransform>().Place(anchor, pivot, position, size);
        return o;
    }

    /// <summary>
    /// Fills the parent less the same inset on all four sides, so the size follows the parent. A
    /// negative inset reaches outside it: -10 makes the element 20 units wider and taller.
    /// </summary>
    public static SceneObject Stretch(SceneObject parent, string name, float inset = 0f)
    {
        var o = new SceneObject(name, parent.Transform) { Layer = Layers.UI };
        o.AddComponent<RectTransform>().Stretch(inset, inset, inset, inset);
        return o;
    }

    /// <summary>
    /// Adds the image to the given object itself, not to a child. Pointer hits are off unless asked
    /// for, so decoration does not block the controls beneath it.
    /// </summary>
    public static Image Fill(SceneObject o, Color color, ImageShape shape = ImageShape.Plain, float radius = 12f, bool catches = false)
        => o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Shape = shape;
            i.CornerRadius = radius;
            i.RaycastTarget = catches;
        });

    /// <summary>
    /// The text gets its own stretched child, so it can lie over a parent that already carries an
    /// image; alignment then places it within the parent's whole area.
    /// </summary>
    public static Text Label(SceneObject parent, string name, string text, float size, Color color, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var o = Stretch(parent, name);
        return o.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = align;
            t.RaycastTarget = false;
        });
    }

    /// <summary>
    /// For text that needs its own box: placement goes through Element instead of filling the
    /// parent.
    /// </summary>
    public static Text Label(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 boxSize, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var o = Element(parent, name, anchor, pivot, position, boxSize);
        return o.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = align;
            t.RaycastTarget = false;
        });
    }

    /// <summary>A rounded button with a label and a ring that shows while it is hovered or focused.</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        bool primary = false, float fontSize = 40f)
    {
        var o = Element(parent, name, anchor, pivot, position, size);
        // The ring reaches 10 units past the button on each side and its line is inset by 3,
        // leaving a 3-unit dark rim around a light band. A 200 by 80 button gets a 220 by 100 ring
        // and a 214 by 94 line.
        var ring = Stretch(o, "Focus ring", -10f);
        Fill(ring, new Color(0f, 0f, 0f, 0.85f), ImageShape.Rounded, 26f);
        var line = Stretch(ring, "Line", 3f);
        Fill(line, FocusRing, ImageShape.Rounded, 23f);
        ring.SetActive(false);
        var face = Stretch(o, "Face");
        // The face is the only part that catches the pointer, and it is also the graphic the
        // button tints; the ring's overhang therefore does not enlarge the clickable area.
        var image = Fill(face, primary ? Primary : Secondary, ImageShape.Rounded, 18f, catches: true);
        Label(face, "Label", label, fontSize, primary ? PrimaryText : Ink);
        var button = o.AddComponent<Button>(b =>
        {
            b.TargetGraphic = image;
            // Resting a little darker, so hover and focus read clearly brighter.
            b.Colors = new ColorTints
            {
                Normal = new Color(0.86f, 0.86f, 0.86f),
                Highlighted = Color.White,
                Pressed = new Color(0.68f, 0.68f, 0.68f),
                Disabled = new Color(0.6f, 0.6f, 0.6f, 0.5f),
            };
        });
        // The marker needs both the button and the ring, so it is added once they exist; the ring
        // was left inactive above.
        o.AddComponent<FocusMarker>(m =>
        {
            m.Button = button;
            m.Ring = ring;
        });
        return button;
    }
}
