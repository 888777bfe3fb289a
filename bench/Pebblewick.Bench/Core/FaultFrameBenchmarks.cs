using BenchmarkDotNet.Attributes;
using Pebblewick.Engine.Core;

namespace Pebblewick.Bench.Core;

/// <summary>
/// One frame of 1,000 healthy behaviours, alone and beside one that throws in every callback
/// of every frame: what a broken component costs once its fault is being counted, not written.
/// </summary>
[MemoryDiagnoser]
public class FaultFrameBenchmarks
{
    public sealed class Healthy : Behaviour
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
        protected internal override void LateUpdate() => Ticks++;
    }

    public sealed class Broken : Behaviour
    {
        private static readonly InvalidOperationException s_fault = new("broken");
        protected internal override void FixedUpdate() => throw s_fault;
        protected internal override void Update() => throw s_fault;
        protected internal override void LateUpdate() => throw s_fault;
    }

    private sealed class NullSink : ILogSink
    {
        public int Lines;
        public void Write(in LogEntry entry) => Lines++;
    }

    [Params(false, true)]
    public bool WithBroken;

    private GameWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld();
        _world.Log.AddSink(new NullSink());
        for (int i = 0; i < 1000; i++) new SceneObject($"h{i}").AddComponent<Healthy>();
        if (WithBroken) new SceneObject("broken").AddComponent<Broken>();
        _world.StepFrames(10, 1f / 50f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>A frame of one fixed step (1/50 s).</summary>
    [Benchmark]
    public void Frame() => _world.Step(1f / 50f);
}
