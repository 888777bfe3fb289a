using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.UI;

/// <summary>
/// Immediate-mode debug UI: called from a component's Update every frame, each call adds one
/// row to a vertical layout that starts at <see cref="Begin(float, float, float)"/>. A button
/// returns true in the frame the pointer is pressed and released over it. Rows exist only
/// for the frame they were made in; they are drawn above every canvas, in screen pixels.
/// </summary>
public static class DebugUI
{
    private static DebugUIState State => GameWorld.Current.GetSystem<UISystem>().Debug;

    /// <summary>Starts a vertical layout at a screen position (pixels) with a row width.</summary>
    public static void Begin(float x = 10f, float y = 10f, float width = 360f) => State.Begin(x, y, width);

    public static void Label(string text) => State.Label(text);

    public static bool Button(string text) => State.Button(text);

    public static void End() => State.End();
}

/// <summary>The per-world state behind <see cref="DebugUI"/>.</summary>
internal sealed class DebugUIState
{
    public const float RowHeight = 30f;
    public const float Spacing = 4f;
    public const float FontSize = 18f;
    private static readonly Color s_labelColor = Color.White;
    private static readonly Color s_buttonColor = new(0.25f, 0.25f, 0.28f, 0.9f);
    private static readonly Color s_buttonHover = new(0.35f, 0.35f, 0.4f, 0.95f);

    internal readonly List<UIDrawItem> Items = new();
    private readonly List<UIRect> _buttonRects = new();
    private readonly List<UIRect> _lastButtonRects = new();
    private float _x = 10f, _y = 10f, _width = 360f;
    private UIPointer _pointer;
    private bool _clicked;
    private Vector2 _pressPosition;

    public void BeginFrame(UIPointer pointer, bool wasDown, Vector2 pressPosition)
    {
        _lastButtonRects.Clear();
        _lastButtonRects.AddRange(_buttonRects);
        _buttonRects.Clear();
        Items.Clear();
        _pointer = pointer;
        _clicked = wasDown && !pointer.Down;
        _pressPosition = pressPosition;
        Begin(10f, 10f, 360f);
    }

    /// <summary>Whether a point is over a debug button drawn last frame (such a press is the debug UI's).</summary>
    public bool Covers(Vector2 p)
    {
        foreach (var r in _buttonRects) if (r.Contains(p)) return true;
        foreach (var r in _lastButtonRects) if (r.Contains(p)) return true;
        return false;
    }

    public void Begin(float x, float y, float width)
    {
        _x = x;
        _y = y;
        _width = width;
    }

    public void End() { }

    private UIRect NextRow()
    {
        var r = new UIRect(_x, _y, _width, RowHeight);
        _y += RowHeight + Spacing;
        return r;
    }

    public void Label(string text)
    {
        var r = NextRow();
        Items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Text,
            Rect = r,
            ElementRect = r,
            Color = s_labelColor,
            Text = text,
            FontSize = FontSize,
            Alignment = TextAlignment.MiddleLeft,
        });
    }

    public bool Button(string text)
    {
        var r = NextRow();
        _buttonRects.Add(r);
        bool over = r.Contains(_pointer.Position);
        Items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Image,
            Rect = r,
            ElementRect = r,
            Color = over ? s_buttonHover : s_buttonColor,
            Shape = ImageShape.Rounded,
            CornerRadius = 4f,
            FillAmount = 1f,
        });
        Items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Text,
            Rect = r,
            ElementRect = r,
            Color = s_labelColor,
            Text = text,
            FontSize = FontSize,
            Alignment = TextAlignment.MiddleCenter,
        });
        return _clicked && over && r.Contains(_pressPosition);
    }
}
