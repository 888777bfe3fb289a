using Pebblewick.Content.Autoplay;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;

namespace Pebblewick.Desktop.Host;

/// <summary>
/// The game without a window, for testers and CI: the world is stepped in fixed frames of the
/// game's 60 per second as fast as the machine goes, with nothing drawn and no frame cap. With
/// the autoplay bot it plays a level (or every level in turn) and reports one line per level.
/// </summary>
internal static class HeadlessHost
{
    /// <summary>Exit code of a run whose level was not won.</summary>
    public const int ExitLost = 1;

    /// <summary>Game seconds a level may take before the run counts it lost.</summary>
    public const float LevelTimeLimitSeconds = 300f;

    public static int Run(HostOptions options, TextWriter output, TextWriter errors, ILogSink? worldLog = null)
    {
        if (options.ScreenshotPath != null || options.BenchFrames > 0)
        {
            errors.WriteLine("--headless draws nothing: --screenshot and --bench-frames need the window.");
            return GameHost.ExitUsage;
        }
        if (!options.Autoplay) return RunFrames(options, errors, worldLog);

        if (options.Level == GameplayLevels.FreeRoam)
        {
            errors.WriteLine("--headless --autoplay plays levels: give a level of 0 or more, or none for every level.");
            return GameHost.ExitUsage;
        }
        bool allWon = true;
        foreach (var p in GameplayLevels.Plans)
        {
            if (options.Level is int only && p.LevelIndex != only) continue;
            using var run = new HeadlessPlaythrough(p.LevelIndex, options.Seed);
            if (worldLog != null) run.World.Log.AddSink(worldLog);
            var result = run.Run(LevelTimeLimitSeconds);
            output.WriteLine(result.Summary);
            allWon &= result.Won;
        }
        return allWon ? GameHost.ExitOk : ExitLost;
    }

    /// <summary>Without the bot: the scene asked for, for the number of frames asked for (there is nobody to end it otherwise).</summary>
    private static int RunFrames(HostOptions options, TextWriter errors, ILogSink? worldLog)
    {
        if (options.Frames <= 0)
        {
            errors.WriteLine("--headless without --autoplay needs --frames: nobody plays, so nothing would end the run.");
            return GameHost.ExitUsage;
        }
        using var world = new GameWorld(options.Seed);
        if (worldLog != null) world.Log.AddSink(worldLog);
        world.SetService(new LaunchOptions { Level = options.Level });
        ContentScenes.Register(world.Scenes);
        var scene = LaunchOptions.SceneFor(options.Scene, options.Level);
        if (!world.Scenes.Exists(scene))
        {
            errors.WriteLine($"No scene named '{scene}'.");
            return GameHost.ExitUsage;
        }
        world.Scenes.LoadNow(scene);
        world.StepFrames(options.Frames, HeadlessPlaythrough.FrameSeconds);
        return GameHost.ExitOk;
    }
}
