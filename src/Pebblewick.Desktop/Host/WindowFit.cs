namespace Pebblewick.Desktop.Host;

/// <summary>
/// Where a windowed game window goes on the monitor it opens on: a size saved on a bigger
/// screen, or one no screen has (a height of 99999), is brought within the monitor, and a
/// window that would reach past the monitor's edges is centred on it.
/// </summary>
internal static class WindowFit
{
    public const int MinWidth = 320, MinHeight = 240;
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    /// <summary>Saved shapes wider or taller than this are no window anyone chose; the default shape is used.</summary>
    public const float MaxAspect = 4f;

    /// <summary>The window's size and top-left position for a requested size on a monitor at (mx, my) of mw × mh pixels.</summary>
    public static (int Width, int Height, int X, int Y) Fit(int width, int height, int mx, int my, int mw, int mh)
    {
        if (width <= 0 || height <= 0 || width > height * MaxAspect || height > width * MaxAspect)
        {
            width = DefaultWidth;
            height = DefaultHeight;
        }
        if (mw <= 0 || mh <= 0)
            return (Math.Clamp(width, MinWidth, 16384), Math.Clamp(height, MinHeight, 16384), -1, -1);

        if (width > mw || height > mh)
        {
            // Shrink keeping the shape, to the monitor.
            float scale = Math.Min((float)mw / width, (float)mh / height);
            width = (int)(width * scale);
            height = (int)(height * scale);
        }
        width = Math.Clamp(width, Math.Min(MinWidth, mw), mw);
        height = Math.Clamp(height, Math.Min(MinHeight, mh), mh);
        return (width, height, mx + (mw - width) / 2, my + (mh - height) / 2);
    }
}
