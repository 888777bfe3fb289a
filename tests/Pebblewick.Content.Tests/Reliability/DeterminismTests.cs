using System.Diagnostics;
using System.Globalization;
using Pebblewick.Content.Gameplay;
using Pebblewick.Soak;

namespace Pebblewick.Content.Tests.Reliability;

/// <summary>
/// Every built level, played by the bot from the same seed for the same stretch of game time,
/// gives the same game events (log lines, and the player's place each second): twice in this
/// process, and once more in a process of its own.
/// </summary>
public sealed class DeterminismTests
{
    /// <summary>Long enough for the first levels to be won, the briefing read and the fights begun in the others.</summary>
    private const float Seconds = 50f;
    private const int Seed = 11;

    public static TheoryData<int> BuiltLevels()
    {
        var levels = new TheoryData<int>();
        foreach (var plan in GameplayLevels.Plans) levels.Add(plan.LevelIndex);
        return levels;
    }

    [Theory]
    [MemberData(nameof(BuiltLevels))]
    public void The_same_seed_and_input_give_the_same_events_in_one_process_and_in_two(int level)
    {
        // The other process plays while this one does.
        var other = StartTrace(level);
        using var process = other.Process;
        var first = LevelTrace.Run(level, Seed, Seconds);
        var second = LevelTrace.Run(level, Seed, Seconds);
        AssertSame(first, second, "two runs in one process");
        Assert.Contains(first, l => l.Contains(" Activity Start", StringComparison.Ordinal));
        Assert.True(first.Count(l => l.Contains(" player ", StringComparison.Ordinal)) >= (int)Seconds, "the player was sampled each second");

        // A fresh process has its own hash seed: this catches anything whose order follows it (the
        // physics library's broadphase pairs did, and the fights parted after a few seconds), real
        // time, or process-wide state.
        var another = Finish(other);
        AssertSame([.. first.Select(l => l.Replace("\n", "\\n", StringComparison.Ordinal))], another, "this process and another");
    }

    [Fact]
    public void Another_seed_gives_other_events()
    {
        // The check above can fail: the seed reaches the game. Not every level draws a random
        // number in its first stretch (a boss alone at first), so some level must tell them apart.
        foreach (var plan in GameplayLevels.Plans)
        {
            var a = LevelTrace.Run(plan.LevelIndex, 1, Seconds);
            var b = LevelTrace.Run(plan.LevelIndex, 2, Seconds);
            if (!a.SequenceEqual(b)) return;
        }
        Assert.Fail("no level played differently from another seed");
    }

    private static void AssertSame(List<string> expected, List<string> actual, string what)
    {
        int n = Math.Min(expected.Count, actual.Count);
        for (int i = 0; i < n; i++)
            if (expected[i] != actual[i]) Assert.Fail($"{what}: event {i} differs:\n  {expected[i]}\n  {actual[i]}");
        Assert.True(expected.Count == actual.Count, $"{what}: {expected.Count} events against {actual.Count}");
    }

    private sealed record Trace(Process Process, Task<List<string>> Lines, Task<string> Errors);

    private static Trace StartTrace(int level)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pebblewick.Soak.dll"));
        info.ArgumentList.Add("trace");
        info.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(Seed.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(Seconds.ToString(CultureInfo.InvariantCulture));
        var p = Process.Start(info)!;
        // Read as it writes, so a full pipe never holds it up.
        var lines = Task.Run(() =>
        {
            var read = new List<string>();
            while (p.StandardOutput.ReadLine() is { } line) read.Add(line);
            return read;
        });
        return new Trace(p, lines, p.StandardError.ReadToEndAsync());
    }

    private static List<string> Finish(Trace t)
    {
        Assert.True(t.Process.WaitForExit(120_000), "the other process did not finish");
        t.Process.WaitForExit();
        Assert.True(t.Process.ExitCode == 0, $"the other process failed: {t.Errors.GetAwaiter().GetResult()}");
        return t.Lines.GetAwaiter().GetResult();
    }
}
