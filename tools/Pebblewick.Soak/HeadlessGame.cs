using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;

namespace Pebblewick.Soak;

/// <summary>
/// The game with no window: every scene registered, a data folder of its own, the autoplay bot
/// at the controls, stepped in fixed frames as fast as the machine goes.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float FrameSeconds = 1f / 30f;

    private readonly bool _ownFolder;

    public HeadlessGame(int seed, int? level, string? dataFolder = null)
    {
        _ownFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "pebblewick-soak", Guid.NewGuid().ToString("N"));
        World = new GameWorld(seed);
        World.Log.AddSink(Events);
        World.SetService(new PersistentData(DataFolder));
        World.SetService(new LaunchOptions { Level = level, Autoplay = true });
        ContentScenes.Register(World.Scenes);
    }

    public GameWorld World { get; }

    public string DataFolder { get; }

    /// <summary>Every line the world logged, stamped with its frame.</summary>
    public EventLog Events { get; } = new();

    public AutoplayBot? Bot { get; private set; }

    /// <summary>Opens the gameplay scene at the launch level and hands the controls to the bot.</summary>
    public void StartGameplay()
    {
        World.Scenes.LoadNow(GameplayScene.Name);
        Bot ??= AutoplayBot.Attach(World);
    }

    public void Step() => World.Step(FrameSeconds);

    public void Dispose()
    {
        World.Dispose();
        if (!_ownFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
