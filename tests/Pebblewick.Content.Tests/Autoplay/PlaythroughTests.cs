using Pebblewick.Content.Autoplay;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Xunit.Abstractions;

namespace Pebblewick.Content.Tests.Autoplay;

/// <summary>The autoplay bot wins every built level headless, seeded; runs repeat exactly.</summary>
public sealed class PlaythroughTests(ITestOutputHelper output)
{
    /// <summary>Every level this build has: a level that lands joins the table by itself.</summary>
    public static TheoryData<int> BuiltLevels()
    {
        var data = new TheoryData<int>();
        foreach (var p in GameplayLevels.Plans) data.Add(p.LevelIndex);
        return data;
    }

    [Theory]
    [MemberData(nameof(BuiltLevels))]
    public void TheBotWinsTheLevelWithinFiveGameMinutes(int level)
    {
        using var run = new HeadlessPlaythrough(level, seed: 7);
        var result = run.Run(maxGameSeconds: 300f);
        output.WriteLine(result.Summary);
        Assert.True(result.Won, $"{result.Summary}\nLast lines:\n{string.Join("\n", result.Events.TakeLast(8))}");
        Assert.True(result.GameSeconds < 300.0);
        Assert.DoesNotContain(result.Events, e => e.Contains(" Error ", StringComparison.Ordinal));
    }
}
