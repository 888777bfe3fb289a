using System.CommandLine;
using Pebblewick.Content.Scenes;

namespace Pebblewick.Desktop.Host;

/// <summary>The game's command line.</summary>
internal static class CommandLine
{
    /// <summary>Parses the arguments and runs <paramref name="run"/> with them; help and errors are handled here.</summary>
    public static int Invoke(string[] args, Func<HostOptions, int> run)
    {
        var scene = new Option<string?>("--scene") { Description = "Scene to open (by name, letter case ignored)." };
        var level = new Option<int?>("--level") { Description = "Level index to play." };
        var frames = new Option<int>("--frames") { Description = "Run this many frames, then exit (0: until the window closes)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to this path." };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autoplay bot play." };
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window even if the settings say full screen." };
        var width = new Option<int?>("--width") { Description = "Window width in pixels." };
        var height = new Option<int?>("--height") { Description = "Window height in pixels." };
        var mute = new Option<bool>("--mute") { Description = "Play without sound." };
        var bench = new Option<int>("--bench-frames") { Description = "Run this many frames without a frame cap and print frame time and draw-call statistics." };
        var verbose = new Option<bool>("--verbose") { Description = "Log the window library's information lines too." };

        var root = new RootCommand("Pebblewick: a third-person 3D action game.")
        {
            scene, level, frames, screenshot, seed, autoplay, windowed, width, height, mute, bench, verbose,
        };
        frames.Validators.Add(r => AtLeast(r, 0, "--frames must be 0 or more."));
        bench.Validators.Add(r => AtLeast(r, 0, "--bench-frames must be 0 or more."));
        width.Validators.Add(r => Within(r, 160, 16384, "--width must be between 160 and 16384."));
        height.Validators.Add(r => Within(r, 120, 16384, "--height must be between 120 and 16384."));
        level.Validators.Add(r => { if (TryValue(r, out int? v) && !LaunchOptions.IsLaunchLevel(v!.Value)) r.AddError(LaunchOptions.LevelRangeText); });

        int exitCode = 0;
        root.SetAction(parse =>
        {
            exitCode = run(new HostOptions
            {
                Scene = parse.GetValue(scene),
                Level = parse.GetValue(level),
                Frames = parse.GetValue(frames),
                ScreenshotPath = parse.GetValue(screenshot),
                Seed = parse.GetValue(seed),
                Autoplay = parse.GetValue(autoplay),
                Windowed = parse.GetValue(windowed),
                Width = parse.GetValue(width),
                Height = parse.GetValue(height),
                Mute = parse.GetValue(mute),
                BenchFrames = parse.GetValue(bench),
                Verbose = parse.GetValue(verbose),
            });
            return exitCode;
        });
        var result = root.Parse(args);
        int code = result.Invoke();
        return result.Errors.Count > 0 ? Math.Max(code, 2) : code;
    }

    private static void AtLeast(System.CommandLine.Parsing.OptionResult r, int min, string message)
    {
        if (TryValue(r, out int? v) && v < min) r.AddError(message);
    }

    private static void Within(System.CommandLine.Parsing.OptionResult r, int min, int max, string message)
    {
        if (TryValue(r, out int? v) && (v < min || v > max)) r.AddError(message);
    }

    /// <summary>The option's number; false when it did not parse (that error is reported already).</summary>
    private static bool TryValue(System.CommandLine.Parsing.OptionResult r, out int? value)
    {
        try
        {
            value = r.Option.ValueType == typeof(int) ? r.GetValueOrDefault<int>() : r.GetValueOrDefault<int?>();
            return value.HasValue;
        }
        catch (InvalidOperationException)
        {
            value = null;
            return false;
        }
    }

    /// <summary>Parses without running, for tests.</summary>
    public static HostOptions? Parse(string[] args)
    {
        HostOptions? parsed = null;
        var saved = Console.Out;
        var savedErr = Console.Error;
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try { Invoke(args, o => { parsed = o; return 0; }); }
        finally { Console.SetOut(saved); Console.SetError(savedErr); }
        return parsed;
    }
}
