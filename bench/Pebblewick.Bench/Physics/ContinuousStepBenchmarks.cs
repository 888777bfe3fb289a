/*
 * Measures the physics step on a city of static boxes with steered capsules, fast spheres and
 * trigger boxes that count entries. Setup builds the world for one value of Continuous, throws the
 * bolts and runs 100 steps before measuring. OneStep serves both setup and benchmark: it turns the
 * walkers, rethrows the bolts on every 25th step and advances the physics by 0.02 s. The _step
 * counter carries on between iterations, so each measured step continues the same simulation.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Bench.Physics;

/// <summary>
/// One fixed step of the busy scene with fast movers: 100 walking capsules and 40 bolts (0.1 m
/// spheres at 60 m/s, thrown again down a street every half second) among 400 static boxes and 20
/// trigger volumes, with continuous collision off (every step discrete) and on (fast bodies swept by
/// Jitter2, triggers tested along each path). Each iteration is one step.
/// </summary>
[Config(typeof(Config))]
public class ContinuousStepBenchmarks
{
    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // One invocation per iteration makes each sample a single step, so P95 and Max
            // describe steps, not averaged batches.
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithInvocationCount(1).WithUnrollFactor(1)
                .WithWarmupCount(200).WithIterationCount(1000).WithLaunchCount(1));
            AddColumn(StatisticColumn.P95, StatisticColumn.Max);
            AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
        }
    }

    private sealed class Counter : Component
    {
        public int Enters;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    [Params(false, true)]
    public bool Continuous;

    private GameWorld _world = null!;
    private PhysicsWorld _physics = null!;

    internal PhysicsWorld Physics => _physics;
    private RigidBody[] _walkers = null!;
    private RigidBody[] _bolts = null!;
    private Counter[] _zones = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(3);
        CityScene.Build(400, 3);
        _physics = _world.GetSystem<PhysicsWorld>();
        _physics.ContinuousCollision = Continuous;
        _walkers = new RigidBody[100];
        for (int i = 0; i < _walkers.Length; i++)
        {
            var o = new SceneObject("Walker") { Layer = Layers.Enemy };
            // 400 boxes give 399 buildings, 20 to a side at an 18 m pitch; walkers stand every 36
            // m, on the lines between building cells. Walker 37 starts at x 72, z -72.
            o.Transform.Position = new Vector3(-180f + (i % 10) * 36f, 0.05f, -180f + (i / 10) * 36f);
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f;
            cap.Height = 1.8f;
            cap.Center = new Vector3(0f, 0.9f, 0f);
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 70f;
            rb.Constraints = RigidBodyConstraints.FreezeRotation;
            _walkers[i] = rb;
        }
        _bolts = new RigidBody[40];
        for (int i = 0; i < _bolts.Length; i++)
        {
            var o = new SceneObject("Bolt") { Layer = Layers.Default };
            o.AddComponent<SphereCollider>().Radius = 0.1f;
            var rb = o.AddComponent<RigidBody>();
            // Without gravity a bolt flies level at the zones' centre height, covering 1.2 m a
            // step, six times its diameter.
            rb.UseGravity = false;
            rb.Mass = 0.2f;
            _bolts[i] = rb;
            Throw(i);
        }
        _zones = new Counter[20];
        for (int i = 0; i < _zones.Length; i++)
        {
            var o = new SceneObject("Zone");
            o.Transform.Position = new Vector3(-180f + (i % 10) * 36f, 1.5f, -160f + (i / 10) * 180f);
            o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3f, 3f, 3f); b.IsTrigger = true; });
            _zones[i] = o.AddComponent<Counter>();
        }
        for (int i = 0; i < 100; i++) OneStep();
    }

    /// <summary>
    /// Reuses the same body for every throw, so spin left from earlier hits is cleared along with
    /// position and velocity. Bolt 23 starts at x -72, z -186.
    /// </summary>
    private void Throw(int i)
    {
        var rb = _bolts[i];
        // Down a street (x on the walkers' grid lines), from its south end, a little apart in time.
        rb.Transform.Position = new Vector3(-180f + (i % 10) * 36f, 1.5f, -190f + (i / 10) * 2f);
        rb.Velocity = new Vector3(0f, 0f, 60f);
        rb.AngularVelocity = Vector3.Zero;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int StepWith40BoltsAnd20Triggers() => OneStep();

    private int OneStep()
    {
        _world.MakeCurrent();
        _step++;
        for (int i = 0; i < _walkers.Length; i++)
        {
            var rb = _walkers[i];
            // The heading turns 0.02 rad a step, offset by index so walkers differ. Horizontal
            // speed stays 3 m/s, and v.Y is kept so falling is not cancelled.
            float a = _step * 0.02f + i;
            var v = rb.Velocity;
            rb.Velocity = new Vector3(MathF.Sin(a) * 3f, v.Y, MathF.Cos(a) * 3f);
        }
        // 25 steps of 0.02 s are half a second, in which an unhindered bolt covers 30 m.
        if (_step % 25 == 0)
            for (int i = 0; i < _bolts.Length; i++) Throw(i);
        _physics.Step(0.02f);
        return _zones[0].Enters;
    }
}
