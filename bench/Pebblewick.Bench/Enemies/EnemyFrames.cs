using System.Diagnostics;
using Pebblewick.Content.Enemies;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;

namespace Pebblewick.Bench.Enemies;

/// <summary>
/// Frame time of roaming, firing soldiers round a standing robot in the City, headless, each
/// frame timed on its own (percentiles the batched benchmarks cannot show), and the managed
/// allocation of the steady frames. Run with the argument "enemy-frames", optionally followed
/// by soldier counts; a count written "100-" leaves the City's traffic out.
/// </summary>
public static class EnemyFrames
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>Long enough for every soldier to have fired (its first shot sizes its flash's buffers).</summary>
    public const float WarmSeconds = 60f;
    public const int Frames = 3600;

    public static void Run(string[] counts)
    {
        string[] sizes = counts.Length > 0 ? counts : ["0", "10", "30", "100", "300", "0-", "100-"];
        Console.WriteLine("soldiers | traffic | frame p50 ms | p99 ms | max ms | allocated B/frame | shots/s | hit share");
        foreach (var size in sizes) Measure(int.Parse(size.TrimEnd('-')), traffic: !size.EndsWith('-'));
    }

    public static void Measure(int soldiers, bool traffic)
    {
        using var world = new GameWorld(97);
        EnemyArena.Build(health: 1e9f);
        if (!traffic) SceneObject.Destroy(world.Find("Traffic"));
        var fight = CityEnemies.Fight("BenchFight");
        var guns = new List<SoldierGun>(soldiers);
        // Rings of up to 20 from 12 m out, so a crowd starts spread and not in one heap.
        for (int placed = 0, ring = 0; placed < soldiers; ring++)
        {
            int k = Math.Min(20, soldiers - placed);
            foreach (var s in CityEnemies.Roamers(fight, GameplayScene.StartPosition, k, 12f + 4f * ring, startAngle: 9f * ring))
                guns.Add(s.GetComponent<SoldierGun>()!);
            placed += k;
        }
        world.StepSeconds(WarmSeconds, FrameSeconds);
        int shots = 0, hits = 0;
        foreach (var g in guns) { shots -= g.Shots; hits -= g.Hits; }

        var times = new double[Frames];
        double tick = 1000.0 / Stopwatch.Frequency;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(FrameSeconds);
            times[i] = (Stopwatch.GetTimestamp() - t0) * tick;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        foreach (var g in guns) { shots += g.Shots; hits += g.Hits; }
        Array.Sort(times);
        double seconds = Frames * FrameSeconds;
        Console.WriteLine($"{soldiers,8} | {(traffic ? "yes" : "no"),7} | {times[Frames / 2],12:F3} | {times[(int)(Frames * 0.99)],6:F3} | {times[^1],6:F2} | {alloc / (double)Frames,17:F1} | {shots / seconds,7:F1} | {(shots > 0 ? hits / (double)shots : 0),9:F3}");
    }
}
