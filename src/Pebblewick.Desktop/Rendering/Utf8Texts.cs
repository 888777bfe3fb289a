using System.Text;

namespace Pebblewick.Desktop.Rendering;

/// <summary>
/// Zero-terminated UTF-8 copies of the strings the UI draws, kept between frames, so drawing
/// the same label again converts (and allocates) nothing. HUD text only changes when a value
/// does; the cache is emptied when it grows past its cap.
/// </summary>
internal sealed class Utf8Texts
{
    private const int Cap = 1024;
    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (_bytes.TryGetValue(text, out var b)) return b;
        if (_bytes.Count >= Cap) _bytes.Clear();
        b = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, b, 0);
        _bytes[text] = b;
        return b;
    }
}
