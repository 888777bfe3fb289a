using BenchmarkDotNet.Attributes;
using Pebblewick.Engine.Core;

namespace Pebblewick.Bench.Gameplay;

/// <summary>
/// One headless frame of the whole gameplay scene (the City with its traffic, the camera rig and
/// the robot walking up a street, put back at the start of its street every 15 s so it never
/// leaves the City), and the time to build the scene. Level 0 runs: its briefing is read through
/// before the measured frames.
/// </summary>
[MemoryDiagnoser]
public class GameplayFrameBench
{
    private GameWorld _world = null!;
    private StreetRoute _route = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorlds.Create(1);
        _world.Scenes.LoadNow("Gameplay");
        _route = new StreetRoute(_world);
        _route.WalkFor(_world, 120);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _route.Step(_world);

    [Benchmark]
    public void LoadScene()
    {
        using var w = BenchWorlds.Create(2);
        w.Scenes.LoadNow("Gameplay");
    }
}
