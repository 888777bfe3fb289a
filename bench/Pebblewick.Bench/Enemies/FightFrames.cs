using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pebblewick.Content.Combat;
using Pebblewick.Content.Enemies;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;

namespace Pebblewick.Bench.Enemies;

/// <summary>
/// Frame time of a mixed fight in the City, headless: roaming soldiers firing (three in four
/// enemies) and enemy robots charging and firing their bolts (one in four) round a standing,
/// unkillable player, with the City's traffic. Each frame is timed on its own after a warm-up
/// in which every enemy has fired, with the managed allocation of the steady frames and the
/// mean number of bolts in flight. <c>fight-frames [COUNT ...]</c> (default 10 30 100 300).
/// </summary>
public static class FightFrames
{
    public const float FrameSeconds = 1f / 60f;
    public const float WarmSeconds = 60f;
    public const int Frames = 3600;

    public static void Run(string[] counts)
    {
        string[] sizes = counts.Length > 0 ? counts : ["10", "30", "100", "300"];
        Console.WriteLine("| enemies (soldiers + robots) | p50 | p99 | max | p99 / p50 | max / p50 | CPU per frame (mean) | allocated per frame | gen-0 | bolts in flight (mean) |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var size in sizes)
        {
            // "100s" soldiers only, "100r" robots only (for finding where a fight's time goes).
            float robotShare = size.EndsWith('s') ? 0f : size.EndsWith('r') ? 1f : 0.25f;
            Measure(int.Parse(size.TrimEnd('s', 'r'), CultureInfo.InvariantCulture), robotShare);
        }
    }

    public static void Measure(int enemies, float robotShare = 0.25f)
    {
        using var world = new GameWorld(97);
        EnemyArena.Build(health: 1e9f);
        // A game always has its camera (the health bars turn to it; with none, each would search the scene for one every frame).
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = GameplayScene.StartPosition + new Vector3(0f, 3f, -6f);
        cam.AddComponent<Camera>(c => c.FarClip = 700f);
        var fight = CityEnemies.Fight("BenchFight");
        int robots = (int)(enemies * robotShare), soldiers = enemies - robots;
        // Rings of up to 20 soldiers from 12 m out, so a crowd starts spread and not in one heap.
        for (int placed = 0, ring = 0; placed < soldiers; ring++)
        {
            int k = Math.Min(20, soldiers - placed);
            CityEnemies.Roamers(fight, GameplayScene.StartPosition, k, 12f + 4f * ring, startAngle: 9f * ring);
            placed += k;
        }
        // Robots up and down the street, facing the player.
        for (int i = 0; i < robots; i++)
        {
            float z = (i % 2 == 0 ? 1f : -1f) * (14f + 3f * (i / 2 % 10));
            float x = -3f + 1.5f * (i / 20);
            EnemyKit.Robot(fight.Transform, GameplayScene.StartPosition + new Vector3(x, 0f, z), z > 0f ? 180f : 0f);
        }
        world.StepSeconds(Environment.GetEnvironmentVariable("FIGHT_WARM") is { } w ? float.Parse(w, CultureInfo.InvariantCulture) : WarmSeconds, FrameSeconds);

        var times = new double[Frames];
        long bolts = 0;
        int samples = 0;
        int gen0 = GC.CollectionCount(0);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long cpu0 = Gameplay.ThreadCpu.Nanoseconds();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(FrameSeconds);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i % 120 == 0)
            {
                // Counted outside the allocation window's figure: the list is subtracted below.
                long a = GC.GetAllocatedBytesForCurrentThread();
                bolts += world.FindAll<BulletAI>().Count;
                samples++;
                alloc0 += GC.GetAllocatedBytesForCurrentThread() - a;
            }
        }
        double cpu = (Gameplay.ThreadCpu.Nanoseconds() - cpu0) / 1e6 / Frames;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        int collections = GC.CollectionCount(0) - gen0;
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double p50 = Gameplay.FrameStats.Pct(sorted, 0.50), p99 = Gameplay.FrameStats.Pct(sorted, 0.99), max = sorted[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {enemies} ({soldiers} + {robots}) | {p50:0.000} ms | {p99:0.000} ms | {max:0.00} ms | {p99 / p50:0.00} | {max / p50:0.0} | {cpu:0.000} ms | {(double)alloc / Frames:0.0} B | {collections} | {(double)bolts / samples:0.0} |"));
    }
}
