using System.Collections;
using BenchmarkDotNet.Attributes;
using Pebblewick.Engine.Core;

namespace Pebblewick.Bench.Core;

/// <summary>
/// Cost of the per-frame dispatch: 10,000 behaviours with an update, against a plain
/// virtual-call loop over the same objects, and 10,000 routines waiting one frame at a time.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    public const int Count = 10_000;

    public sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
        public void Tick() => Ticks++;
    }

    public abstract class PlainBase
    {
        public abstract void Tick();
    }

    public sealed class Plain : PlainBase
    {
        public int Ticks;
        public override void Tick() => Ticks++;
    }

    public sealed class Waiter : Behaviour
    {
        public int Steps;

        public IEnumerator Loop()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    private GameWorld _updates = null!;
    private GameWorld _routines = null!;
    private PlainBase[] _plain = null!;
    private Component[] _same = null!;

    [GlobalSetup]
    public void Setup()
    {
        _updates = new GameWorld();
        _same = new Component[Count];
        for (int i = 0; i < Count; i++) _same[i] = new SceneObject(_updates, "t", null).AddComponent<Ticker>();
        _updates.StepFrames(3);

        _routines = new GameWorld();
        for (int i = 0; i < Count; i++)
        {
            var w = new SceneObject(_routines, "w", null).AddComponent<Waiter>();
            w.StartRoutine(w.Loop());
        }
        _routines.StepFrames(3);

        _plain = new PlainBase[Count];
        for (int i = 0; i < Count; i++) _plain[i] = new Plain();
    }

    /// <summary>A virtual call over small fresh objects packed in memory: the machine's best case.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void PlainVirtualLoop()
    {
        var a = _plain;
        for (int i = 0; i < a.Length; i++) a[i].Tick();
    }

    /// <summary>The same behaviours called through their Update in a plain loop: the dispatch's floor.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public void SameObjectsVirtualLoop()
    {
        var a = _same;
        for (int i = 0; i < a.Length; i++) a[i].Update();
    }

    /// <summary>A whole frame of the world holding 10,000 updating behaviours, per behaviour.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void WorldFrameWithUpdates() => _updates.Step(1f / 60f);

    /// <summary>A whole frame of the world holding 10,000 running routines, per routine.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void WorldFrameWithRoutines() => _routines.Step(1f / 60f);
}
