using System.Diagnostics;
using System.Globalization;
using Pebblewick.Engine.Core;

namespace Pebblewick.Bench.Gameplay;

/// <summary>
/// Per-frame times of a scene stepped headless along the street route: each frame timed on its
/// own (Stopwatch), after a warm-up, with the managed allocation over the measured frames.
/// <c>frame-stats SCENE [FRAMES] [WARMUP]</c>.
/// </summary>
public static class FrameStats
{
    public static void Run(string scene, int frames = 6000, int warmup = 1200)
    {
        using var world = BenchWorlds.Create(1);
        world.Scenes.LoadNow(scene);
        var route = new StreetRoute(world);
        route.WalkFor(world, warmup);
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        long cpu0 = ThreadCpu.Nanoseconds();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            route.Step(world);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double cpu = (ThreadCpu.Nanoseconds() - cpu0) / 1e6 / frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(Summary(scene, times, bytes, GC.CollectionCount(0) - gen0) + string.Create(CultureInfo.InvariantCulture, $", CPU {cpu:0.000} ms per frame"));
    }

    /// <summary>"name: N frames, p50 .. ms, p99 .. ms, max .. ms, mean .. ms, .. B per frame, .. gen-0".</summary>
    public static string Summary(string name, double[] times, long bytes, int gen0)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var t in times) mean += t;
        mean /= times.Length;
        return string.Create(CultureInfo.InvariantCulture,
            $"{name}: {times.Length} frames, p50 {Pct(sorted, 0.50):0.000} ms, p99 {Pct(sorted, 0.99):0.000} ms, max {sorted[^1]:0.000} ms, mean {mean:0.000} ms, {(double)bytes / times.Length:0.0} B per frame, {gen0} gen-0");
    }

    public static double Pct(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
