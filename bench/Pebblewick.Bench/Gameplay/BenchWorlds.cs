using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;

namespace Pebblewick.Bench.Gameplay;

/// <summary>
/// Worlds for the benchmarks: their data folder (preferences, save file) is a temporary one of
/// the benchmark process, never the user's.
/// </summary>
public static class BenchWorlds
{
    public static string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "pebblewick-bench", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "world");

    /// <summary>A world with the content scenes registered and a temporary data folder.</summary>
    public static GameWorld Create(int seed)
    {
        var world = new GameWorld(seed);
        world.SetService(new PersistentData(DataFolder));
        ContentScenes.Register(world.Scenes);
        return world;
    }
}
