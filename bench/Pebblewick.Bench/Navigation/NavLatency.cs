/*
 * Times the mesh build, path queries and nearest-point queries on the generated test city and
 * prints a line for each pass. Run shares one mesh, one query object and one path across three
 * TimePaths passes that differ in the park's cost and the ExactPaths flag, then samples points on
 * the same mesh. Each query has its own pair of timestamps, and the sorted times give the
 * percentiles.
 */
using System.Diagnostics;
using Pebblewick.Engine.Navigation;

namespace Pebblewick.Bench.Navigation;

/// <summary>
/// Per-query latency percentiles on the test city, which the batched benchmarks cannot show:
/// each query is timed on its own. Run with the argument "nav-latency".
/// </summary>
public static class NavLatency
{
    public static void Run(int queries = 20000)
    {
        var sw = Stopwatch.StartNew();
        var builder = TestCity.Create();
        var mesh = builder.Build();
        // This first figure also covers TestCity.Create; the repeats below time Build alone on the
        // same builder.
        double buildMs = sw.Elapsed.TotalMilliseconds;
        // Best of a few builds, the first one pays for the jit.
        for (int i = 0; i < 5; i++)
        {
            sw.Restart();
            builder.Build();
            buildMs = Math.Min(buildMs, sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"city: {mesh.TriangleCount} triangles, {mesh.VertexCount} vertices, {builder.ObstacleCount} buildings, build {buildMs:F1} ms (best of 6)");

        var query = new NavQuery(mesh) { ExactPaths = false };
        var path = new NavPath();
        var pairs = TestCity.RandomPairs(mesh, queries);
        var points = TestCity.RandomPoints(mesh, queries);
        TimePaths("paths, park dearer (corridor search)", query, path, pairs);
        // The cost changes on the mesh the query already uses and is not put back, so the
        // dearer-park pass has to come first.
        mesh.SetAreaCost(TestCity.ParkArea, 1f);
        TimePaths("paths, uniform costs (corridor search)", query, path, pairs);
        query.ExactPaths = true;
        TimePaths("paths, uniform costs (exact search)", query, path, pairs);

        var samples = new double[queries];
        double tick = 1000.0 / Stopwatch.Frequency;
        int hits = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        // The second pass overwrites the samples of the first, so percentiles and hits describe a
        // warmed run, while the allocation spans both.
        for (int rep = 0; rep < 2; rep++)
            for (int i = 0; i < queries; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bool hit = mesh.SamplePosition(points[i], 2f, NavMesh.AllAreas, out _);
                // tick is milliseconds per timer tick, so the extra 1000 gives microseconds: at 10
                // MHz, 25 ticks are 0.0025 ms, or 2.5 µs.
                samples[i] = (Stopwatch.GetTimestamp() - t0) * tick * 1000.0;
                if (hit && rep == 1) hits++;
            }
        long sampleAlloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Array.Sort(samples);
        Console.WriteLine($"nearest point (2 m): p50 {samples[queries / 2]:F3} µs, p99 {samples[(int)(queries * 0.99)]:F3} µs, hits {hits}/{queries}, allocated {sampleAlloc} B (timer overhead included)");
    }

    private static void TimePaths(string label, NavQuery query, NavPath path, (System.Numerics.Vector3 From, System.Numerics.Vector3 To)[] pairs)
    {
        int queries = pairs.Length;
        var times = new double[queries];
        int complete = 0, partial = 0, invalid = 0;
        long corners = 0;
        // Untimed warm-up over the first 2000 pairs, so pairs must hold at least that many; fewer
        // would index past the end.
        for (int i = 0; i < 2000; i++) query.CalculatePath(pairs[i].From, pairs[i].To, NavMesh.AllAreas, path);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        double tick = 1000.0 / Stopwatch.Frequency;
        double length = 0;
        long total0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < queries; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            query.CalculatePath(pairs[i].From, pairs[i].To, NavMesh.AllAreas, path);
            times[i] = (Stopwatch.GetTimestamp() - t0) * tick;
            // The next query refills path, so its results are added up here, after this query's
            // time has been taken.
            corners += path.CornerCount;
            length += path.Length;
            switch (path.Status)
            {
                case NavPathStatus.Complete: complete++; break;
                case NavPathStatus.Partial: partial++; break;
                default: invalid++; break;
            }
        }
        double totalMs = (Stopwatch.GetTimestamp() - total0) * tick;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Array.Sort(times);
        Console.WriteLine($"{label}: {queries} queries, {queries / (totalMs / 1000.0):F0}/s, p50 {times[queries / 2]:F3} ms, p99 {times[(int)(queries * 0.99)]:F3} ms, max {times[^1]:F3} ms, "
            + $"complete {complete}, partial {partial}, invalid {invalid}, mean corners {corners / (double)queries:F1}, mean length {length / queries:F1} m, allocated {alloc} B");
    }
}
