using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Bench.Spawning;

/// <summary>
/// A frame with 20 spawners: each watching for its wave of 10 to be cleared (one pass a frame
/// each, one readout on screen), against 20 spawners in <see cref="SpawnModes.Normal"/> whose
/// test movers keep taking themselves away, so units are copied and destroyed all the time.
/// </summary>
[MemoryDiagnoser]
public class SpawnerFrameBench
{
    public const int Spawners = 20;

    private GameWorld _world = null!;

    [Params(false, true)]
    public bool Churning;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(1);
        var unit = new Template("Unit", o =>
        {
            o.AddComponent<SpawnAI>();
            if (Churning) o.AddComponent<RandomMover>();
        });
        for (int i = 0; i < Spawners; i++)
        {
            var o = new SceneObject("Spawner " + i);
            var point = new SceneObject("Point", o.Transform);
            point.Transform.Position = new Vector3(3f * i, 0f, 0f);
            o.AddComponent<SpawnerLocations>(l => { l.SpawnLocations.Add(point.Transform); l.AIParent = o.Transform; });
            o.AddComponent<Spawner>(s =>
            {
                s.unitList[0] = unit;
                s.spawnType = Churning ? SpawnModes.Normal : SpawnModes.Wave;
                s.totalUnits = 10;
                s.timeBetweenSpawns = 0.1f;
            });
            if (i == 0) o.AddComponent<SpawnViewer>();
        }
        // All units out (the wave spawners then only watch), the movers into their cycle.
        _world.StepSeconds(12f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
