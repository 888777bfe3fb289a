namespace Pebblewick.Desktop.Host;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    public string? Scene { get; init; }
    public int? Level { get; init; }
    /// <summary>Run this many frames, then exit; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Seed { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Run without a window, in fixed frames as fast as the machine goes.</summary>
    public bool Headless { get; init; }
    public bool Windowed { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Mute { get; init; }
    /// <summary>Run this many frames without a frame cap and print frame statistics.</summary>
    public int BenchFrames { get; init; }
    /// <summary>Pass the window library's information lines to the log.</summary>
    public bool Verbose { get; init; }
}
