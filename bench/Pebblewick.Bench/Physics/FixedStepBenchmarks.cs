/*
 * Times single fixed steps of a crowded physics scene and reports their high percentiles. Setup
 * builds one world, its walkers and the query inputs from fixed seeds, then runs 100 steps outside
 * the measurement. Each measured call goes through OneStep, which steers the walkers, advances the
 * physics and then queries the new state. The world and the step counter carry over from call to
 * call, so the scene keeps evolving instead of restarting.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using P = Pebblewick.Engine.Physics.Physics;

namespace Pebblewick.Bench.Physics;

/// <summary>
/// One fixed step of a busy scene: 100 walking capsule bodies (velocity set every step, as
/// character controllers do) among 400 static boxes, plus 200 ray casts and 100 sphere overlaps.
/// Each iteration is one step, so the percentiles are those of single steps.
/// </summary>
[Config(typeof(Config))]
public class FixedStepBenchmarks
{
    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // One invocation per iteration, with no unrolling, makes every sample a single step;
            // with more, a sample would be an average and slow steps would be smoothed out of P95,
            // P99 and Max.
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithInvocationCount(1).WithUnrollFactor(1)
                .WithWarmupCount(200).WithIterationCount(2000).WithLaunchCount(1));
            AddColumn(StatisticColumn.P95, new P99Column(), StatisticColumn.Max);
            AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
        }
    }

    private sealed class P99Column : IColumn
    {
        public string Id => "P99";
        public string ColumnName => "P99";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => "99th percentile of single-step times";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var s = summary[benchmarkCase]?.ResultStatistics;
            // The statistics are in nanoseconds, so dividing by 1e6 gives milliseconds: 2,500,000
            // shows as 2.500 ms. A case without results shows a dash.
            return s == null ? "-" : $"{s.Percentiles.Percentile(99) / 1e6:0.000} ms";
        }
    }

    private GameWorld _world = null!;
    private PhysicsWorld _physics = null!;
    private RigidBody[] _walkers = null!;
    private (Vector3 Origin, Vector3 Dir, float Length)[] _rays = null!;
    private Vector3[] _probes = null!;
    private readonly List<Collider> _found = new();
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(3);
        CityScene.Build(400, 3);
        _physics = _world.GetSystem<PhysicsWorld>();
        var rng = new Random(5);
        _walkers = new RigidBody[100];
        for (int i = 0; i < _walkers.Length; i++)
        {
            // Walkers stand in a 10 by 10 grid, 36 apart on x and z, from -180 to 144: walker 23
            // starts at x -72, z -108. The capsule's centre is half its height up, so its foot is
            // at the object's position.
            var o = new SceneObject("Walker") { Layer = Layers.Enemy };
            // Streets run between the buildings at multiples of the grid spacing.
            o.Transform.Position = new Vector3(-180f + (i % 10) * 18f * 2f, 0.05f, -180f + (i / 10) * 36f);
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f;
            cap.Height = 1.8f;
            cap.Center = new Vector3(0f, 0.9f, 0f);
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 70f;
            rb.Constraints = RigidBodyConstraints.FreezeRotation;
            _walkers[i] = rb;
        }
        _rays = CityScene.Rays(200, 9);
        _probes = new Vector3[100];
        for (int i = 0; i < _probes.Length; i++) _probes[i] = new Vector3((float)rng.NextDouble() * 360f - 180f, 1f, (float)rng.NextDouble() * 360f - 180f);
        for (int i = 0; i < 100; i++) OneStep();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int StepWith200RaysAnd100Overlaps() => OneStep();

    private int OneStep()
    {
        _world.MakeCurrent();
        _step++;
        for (int i = 0; i < _walkers.Length; i++)
        {
            var rb = _walkers[i];
            // The heading turns one radian per simulated second, offset by the index so that
            // walkers differ. Only x and z are replaced; v.Y is kept so that falling and landing
            // stay with the physics.
            float a = _step * 0.02f + i;
            var v = rb.Velocity;
            rb.Velocity = new Vector3(MathF.Sin(a) * 3f, v.Y, MathF.Cos(a) * 3f);
        }
        _physics.Step(0.02f);
        int n = 0;
        for (int i = 0; i < _rays.Length; i++)
        {
            var (o, d, len) = _rays[i];
            if (P.Raycast(o, d, out RaycastHit _, len, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) n++;
        }
        for (int i = 0; i < _probes.Length; i++)
        {
            _found.Clear();
            n += P.OverlapSphere(_probes[i], 5f, _found, 1 << Layers.Enemy | 1 << Layers.Default);
        }
        // Returning the count keeps the query results in use, so the JIT cannot drop the work as
        // dead code.
        return n;
    }
}
