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
    private int _wrappedChars = -1;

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

    /// <summary>
    /// Lines the text breaks into at a width (screen pixels) and font size. Cached on the
    /// number of characters a line holds, so an element that scales or slides does not
    /// re-wrap every frame.
    /// </summary>
    public IReadOnlyList<string> GetLines(float width, float fontSize)
    {
        int maxChars = MaxChars(Wrap ? width : float.PositiveInfinity, fontSize);
        if (ReferenceEquals(_wrappedValue, _value) && _wrappedChars == maxChars) return _lines;
        _wrappedValue = _value;
        _wrappedChars = maxChars;
        _lines.Clear();
        BreakLines(_value, maxChars, _lines);
        return _lines;
    }

    private static int MaxChars(float width, float fontSize)
        => float.IsPositiveInfinity(width) || fontSize <= 0f ? int.MaxValue : Math.Max(1, (int)(width / (fontSize * CharWidthFactor) + 1e-3f));

    public static void BreakLines(string text, float width, float fontSize, List<string> lines) => BreakLines(text, MaxChars(width, fontSize), lines);

    /// <summary>Greedy word wrap; a single word longer than the width stays on its own line. A line that fits is the text itself (no copy).</summary>
    private static void BreakLines(string text, int maxChars, List<string> lines)
    {
        int pStart = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', pStart);
            int pEnd = nl < 0 ? text.Length : nl;
            if (pStart == 0 && nl < 0 && text.Length <= maxChars) { lines.Add(text); return; }
            int start = pStart;
            if (pEnd - start <= maxChars) lines.Add(text[start..pEnd]);
            else
            {
                while (start < pEnd)
                {
                    if (pEnd - start <= maxChars) { lines.Add(text[start..pEnd]); break; }
                    int cut = text.LastIndexOf(' ', start + maxChars, maxChars + 1);
                    if (cut <= start)
                    {
                        int next = text.IndexOf(' ', start + maxChars, pEnd - start - maxChars);
                        cut = next < 0 ? pEnd : next;
                    }
                    int end = cut;
                    while (end > start && text[end - 1] == ' ') end--;
                    lines.Add(text[start..end]);
                    start = cut + 1;
                    while (start < pEnd && text[start] == ' ') start++;
                }
            }
            if (nl < 0) return;
            pStart = nl + 1;
        }
    }
}
