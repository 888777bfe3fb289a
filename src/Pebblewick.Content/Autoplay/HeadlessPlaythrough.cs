using System.Globalization;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Autoplay;

/// <summary>How a headless level run ended.</summary>
public enum PlaythroughOutcome { Won, Failed, TimedOut }

/// <summary>The end of a headless run: how it ended, after how many game seconds, and the game's log lines on the way.</summary>
public sealed record PlaythroughResult(int Level, PlaythroughOutcome Outcome, double GameSeconds, IReadOnlyList<string> Events)
{
    public bool Won => Outcome == PlaythroughOutcome.Won;

    /// <summary>The one line a headless run ends with.</summary>
    public string Summary => Outcome switch
    {
        PlaythroughOutcome.Won => string.Create(CultureInfo.InvariantCulture, $"Level {Level}: won in {GameSeconds:0.0} game seconds."),
        PlaythroughOutcome.Failed => string.Create(CultureInfo.InvariantCulture, $"Level {Level}: lost (the level failed) after {GameSeconds:0.0} game seconds."),
        _ => string.Create(CultureInfo.InvariantCulture, $"Level {Level}: lost (not won within {GameSeconds:0.0} game seconds)."),
    };
}

/// <summary>
/// One level played by the autoplay bot in a world without a window, in fixed frames as fast as
/// the machine goes: the gameplay scene starts at the level, the bot plays until the complete or
/// the failed panel shows, or until the time limit. Saves go to a folder of the run's own, so a
/// run never touches a player's progress.
/// </summary>
public sealed class HeadlessPlaythrough : IDisposable
{
    /// <summary>Frame length, seconds: the game's 60 frames per second.</summary>
    public const float FrameSeconds = 1f / 60f;

    private readonly EventLog _events;
    private readonly string _dataFolder;
    private readonly bool _ownsFolder;

    public HeadlessPlaythrough(int level, int seed, string? dataFolder = null)
    {
        Level = level;
        _ownsFolder = dataFolder == null;
        _dataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "pebblewick-headless", Guid.NewGuid().ToString("N"));
        World = new GameWorld(seed);
        _events = new EventLog(World);
        World.Log.AddSink(_events);
        World.SetService(new PersistentData(_dataFolder));
        World.SetService(new LaunchOptions { Level = level, Autoplay = true });
        ContentScenes.Register(World.Scenes);
        World.Scenes.LoadNow(GameplayScene.Name);
        Bot = AutoplayBot.Attach(World);
        Bot.NextLevel = level;
    }

    public int Level { get; }

    public GameWorld World { get; }

    public AutoplayBot Bot { get; }

    /// <summary>Every log line so far, each with the game time it was written at.</summary>
    public IReadOnlyList<string> Events => _events.Lines;

    /// <summary>Steps frames until the level ends or <paramref name="maxGameSeconds"/> of game time have passed.</summary>
    public PlaythroughResult Run(float maxGameSeconds = 300f)
    {
        var outcome = PlaythroughOutcome.TimedOut;
        // Game time stops on an end panel, so the frame count bounds a run whose time stands still.
        long frameLimit = (long)(maxGameSeconds / FrameSeconds) * 4;
        for (long frame = 0; frame < frameLimit && World.Clock.Time < maxGameSeconds; frame++)
        {
            World.Step(FrameSeconds);
            var ui = UIManager.Instance;
            if (ui == null) continue;
            if (ui.MissionCompletePanel is { ActiveSelf: true }) { outcome = PlaythroughOutcome.Won; break; }
            if (ui.MissionFailedPanel is { ActiveSelf: true }) { outcome = PlaythroughOutcome.Failed; break; }
        }
        return new PlaythroughResult(Level, outcome, World.Clock.Time, _events.Lines.ToArray());
    }

    public void Dispose()
    {
        World.Dispose();
        if (!_ownsFolder) return;
        try { Directory.Delete(_dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The world's log as the run's event record: level, game time and text.</summary>
    private sealed class EventLog(GameWorld world) : ILogSink
    {
        public readonly List<string> Lines = new();

        public void Write(in LogEntry entry)
        {
            double t = world.Clock.Time;
            Lines.Add(string.Create(CultureInfo.InvariantCulture, $"{t,9:0.000} {entry.Level} {entry.Message}"));
        }
    }
}
