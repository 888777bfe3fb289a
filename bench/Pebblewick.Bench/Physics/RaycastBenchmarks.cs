using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using P = Pebblewick.Engine.Physics.Physics;

namespace Pebblewick.Bench.Physics;

/// <summary>
/// Ray casts per second on one thread in a city-like scene of static boxes, through our query
/// tree and, as the baseline, through Jitter2's own tree on the same bodies.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private const int RayCount = 4096;
    private GameWorld _world = null!;
    private PhysicsWorld _physics = null!;
    private (System.Numerics.Vector3 Origin, System.Numerics.Vector3 Dir, float Length)[] _rays = null!;

    [Params(400)]
    public int Boxes;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(7);
        CityScene.Build(Boxes, 7);
        _physics = _world.GetSystem<PhysicsWorld>();
        _world.Step(0.02f); // one fixed step: Jitter2 bodies and our tree are built
        _rays = CityScene.Rays(RayCount, 11);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = RayCount)]
    public int JitterDynamicTreeRayCast()
    {
        _world.MakeCurrent();
        var tree = _physics.Jitter.DynamicTree;
        int hits = 0;
        var rays = _rays;
        for (int i = 0; i < rays.Length; i++)
        {
            var (o, d, len) = rays[i];
            if (tree.RayCast(new JVector(o.X, o.Y, o.Z), new JVector(d.X, d.Y, d.Z), len, null, null, out IDynamicTreeProxy? _, out JVector _, out float _)) hits++;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = RayCount)]
    public int PhysicsRaycast()
    {
        _world.MakeCurrent();
        int hits = 0;
        var rays = _rays;
        for (int i = 0; i < rays.Length; i++)
        {
            var (o, d, len) = rays[i];
            if (P.Raycast(o, d, out RaycastHit _, len, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) hits++;
        }
        return hits;
    }
}
