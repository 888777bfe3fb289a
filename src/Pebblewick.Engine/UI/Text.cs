using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.UI;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label. The engine has no font: it measures with a fixed advance per character,
/// which is enough to wrap lines and place them; the host draws each line with its own font,
/// aligned inside the line's box.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Advance of one character as a fraction of the font size.</summary>
    public const float CharWidthFactor = 0.55f;
    /// <summary>Line spacing as a fraction of the font size.</summary>
    public const float LineHeightFactor = 1.2f;

    private string _value = "";
    private readonly List<string> _lines = new();
    private string? _wrappedValue;
    private float _wrappedWidth = -1f, _wrappedSize = -1f;
    private bool _wrappedFlag;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize = 32f;
    public TextAlignment Alignment = TextAlignment.UpperLeft;
    /// <summary>Break lines at spaces to fit the element's width; explicit newlines always break.</summary>
    public bool Wrap = true;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public static float MeasureWidth(string s, float fontSize) => MeasureWidth(s.AsSpan(), fontSize);

    public static float MeasureWidth(ReadOnlySpan<char> s, float fontSize) => s.Length * fontSize * CharWidthFactor;

    /// <summary>Lines the text breaks into at a width (screen pixels) and font size; cached until any input changes.</summary>
    public IReadOnlyList<string> GetLines(float width, float fontSize)
    {
        if (ReferenceEquals(_wrappedValue, _value) && _wrappedWidth == width && _wrappedSize == fontSize && _wrappedFlag == Wrap) return _lines;
        _wrappedValue = _value;
        _wrappedWidth = width;
        _wrappedSize = fontSize;
        _wrappedFlag = Wrap;
        _lines.Clear();
        BreakLines(_value, Wrap ? width : float.PositiveInfinity, fontSize, _lines);
        return _lines;
    }

    /// <summary>Greedy word wrap; a single word longer than the width stays on its own line.</summary>
    public static void BreakLines(string text, float width, float fontSize, List<string> lines)
    {
        int maxChars = float.IsPositiveInfinity(width) ? int.MaxValue : Math.Max(1, (int)(width / (fontSize * CharWidthFactor) + 1e-3f));
        foreach (var paragraph in text.Split('\n'))
        {
            if (paragraph.Length <= maxChars) { lines.Add(paragraph); continue; }
            int start = 0;
            while (start < paragraph.Length)
            {
                if (paragraph.Length - start <= maxChars) { lines.Add(paragraph[start..]); break; }
                int cut = paragraph.LastIndexOf(' ', start + maxChars, maxChars + 1);
                if (cut <= start)
                {
                    int next = paragraph.IndexOf(' ', start + maxChars);
                    cut = next < 0 ? paragraph.Length : next;
                }
                lines.Add(paragraph[start..cut]);
                start = cut + 1;
                while (start < paragraph.Length && paragraph[start] == ' ') start++;
            }
        }
    }
}
