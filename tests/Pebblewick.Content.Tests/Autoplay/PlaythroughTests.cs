using Pebblewick.Content.Autoplay;
using Pebblewick.Content.Enemies;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Mission;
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

    /// <summary>The story level and the ambush (spawner, soldiers' aim, vehicle, turrets): the same seed plays the same game.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void TwoRunsWithTheSameSeedLogTheSameEvents(int level)
    {
        var first = PlayLevel(level, seed: 11);
        var second = PlayLevel(level, seed: 11);
        Assert.True(first.Won, first.Summary);
        Assert.Equal(first.GameSeconds, second.GameSeconds);
        Assert.Equal(first.Events, second.Events);
    }

    /// <summary>
    /// A careless player: soldiers roam round a robot that never moves or fires; it dies, the
    /// failed panel shows, and Restart plays the same level from its start.
    /// </summary>
    [Fact]
    public void ABotThatStandsStillDiesAndRestartsTheLevel()
    {
        const int level = 1;
        using var run = new HeadlessPlaythrough(level, seed: 5);
        run.Bot.StandStill = true;
        string start = Plan(level).Name + Activity.StartSuffix;
        StepUntil(run, () => run.Events.Any(e => e.EndsWith(start, StringComparison.Ordinal)) && GameManager.Instance?.InputManager is { CanControl: true }, 60f);
        var player = GameManager.Instance!.Player!.Transform.Position;
        // Hardened, so the robot's automatic fire at whoever crosses its crosshair cannot save it.
        foreach (var roamer in CityEnemies.Roamers(CityEnemies.Fight("Careless"), player, 4, 14f))
            roamer.GetComponent<Health>()!.health = 100000f;

        var result = run.Run(maxGameSeconds: 300f);

        Assert.Equal(PlaythroughOutcome.Failed, result.Outcome);
        Assert.True(UIManager.Instance!.MissionFailedPanel!.ActiveSelf);
        Assert.Contains(result.Events, e => e.EndsWith(Plan(level).Name + ActivityManager.FailedSuffix, StringComparison.Ordinal));
        int starts = result.Events.Count(e => e.EndsWith(start, StringComparison.Ordinal));
        // The bot presses Restart on the panel: the level starts again.
        StepUntil(run, () => run.Events.Count(e => e.EndsWith(start, StringComparison.Ordinal)) > starts, 30f);
        Assert.False(UIManager.Instance!.MissionFailedPanel!.ActiveSelf);
        Assert.Equal(level, Prefs.GetInt(ActivityManager.ActivityKey));
    }

    /// <summary>The convoy's roof gunners fire back: a robot that stands in the street is shot down.</summary>
    [Fact]
    public void ABotThatStandsStillOnTheConvoyIsShotDown()
    {
        const int level = 3;
        using var run = new HeadlessPlaythrough(level, seed: 5);
        run.Bot.StandStill = true;
        StepUntil(run, () => run.World.FindFirst<AIReferenceAssign>() != null, 60f);
        // Hardened, so the robot's automatic fire at a car crossing its crosshair cannot save it.
        foreach (var car in run.World.FindFirst<AIReferenceAssign>()!.CarAI)
            car.GetComponent<CarHealth>()!.health = 100000f;

        var result = run.Run(maxGameSeconds: 300f);
        output.WriteLine(result.Summary);

        Assert.Equal(PlaythroughOutcome.Failed, result.Outcome);
        Assert.Contains(result.Events, e => e.EndsWith(Plan(level).Name + ActivityManager.FailedSuffix, StringComparison.Ordinal));
    }

    private static PlaythroughResult PlayLevel(int level, int seed)
    {
        using var run = new HeadlessPlaythrough(level, seed);
        return run.Run(maxGameSeconds: 300f);
    }

    private static GameplayLevels.Plan Plan(int level) => GameplayLevels.Plans.First(p => p.LevelIndex == level);

    /// <summary>Steps the run's world until the condition holds, failing after <paramref name="seconds"/> of real frames.</summary>
    private static void StepUntil(HeadlessPlaythrough run, Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds / HeadlessPlaythrough.FrameSeconds; i++)
        {
            if (condition()) return;
            run.World.Step(HeadlessPlaythrough.FrameSeconds);
        }
        Assert.Fail($"Not reached within {seconds} s of frames. Last lines:\n{string.Join("\n", run.Events.TakeLast(8))}");
    }
}
