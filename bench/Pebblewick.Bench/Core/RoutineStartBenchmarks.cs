using System.Collections;
using BenchmarkDotNet.Attributes;
using Pebblewick.Engine.Core;

namespace Pebblewick.Bench.Core;

/// <summary>
/// Cost of starting routines: 10,000 behaviours, each starting a one-frame cool-down (a
/// shared scaled wait of no length) whenever the last one ended, so 5,000 routines start
/// every frame. <c>ReusedBody</c> starts a body object that rewinds, so the figure is the
/// world's own cost of a start; <c>IteratorMethod</c> calls an iterator method per start,
/// which adds the compiler's iterator object.
/// </summary>
[MemoryDiagnoser]
public class RoutineStartBenchmarks
{
    public const int Count = 10_000;

    private sealed class Cooldown : IEnumerator
    {
        private int _step;

        public Cooldown Rewind()
        {
            _step = 0;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_step++ > 0) return false;
            Current = WaitForSeconds.Of(0f);
            return true;
        }

        public void Reset() => Rewind();
    }

    public sealed class ReusedBodyStarter : Behaviour
    {
        private readonly Cooldown _body = new();
        private Routine _running;

        protected internal override void Update()
        {
            if (!_running.IsRunning) _running = StartRoutine(_body.Rewind());
        }
    }

    public sealed class IteratorStarter : Behaviour
    {
        private Routine _running;

        protected internal override void Update()
        {
            if (!_running.IsRunning) _running = StartRoutine(CoolDown());
        }

        private static IEnumerator CoolDown()
        {
            yield return WaitForSeconds.Of(0f);
        }
    }

    private GameWorld _reused = null!;
    private GameWorld _iterator = null!;

    [GlobalSetup]
    public void Setup()
    {
        _reused = new GameWorld();
        for (int i = 0; i < Count; i++) new SceneObject(_reused, "r", null).AddComponent<ReusedBodyStarter>();
        _reused.StepFrames(10);
        _iterator = new GameWorld();
        for (int i = 0; i < Count; i++) new SceneObject(_iterator, "i", null).AddComponent<IteratorStarter>();
        _iterator.StepFrames(10);
    }

    /// <summary>A whole frame, per behaviour (half of them start a routine each frame).</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void ReusedBody()
    {
        _reused.MakeCurrent();
        _reused.Step(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void IteratorMethod()
    {
        _iterator.MakeCurrent();
        _iterator.Step(1f / 60f);
    }
}
