using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Levels;
using Pebblewick.Content.Scenes;
using Pebblewick.Content.Tests.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.Tests.Levels;

/// <summary>
/// Every built level, headless: it starts and places the player, its objective and its fight
/// are there, and its own end completes it through its hooks with the reward in the save. The
/// test reads conversations on and skips cutscenes as a player may, keeps the player alive and
/// brings enemies down through their damage entries, which is not how the bot plays.
/// </summary>
public sealed class LevelStructureTests : IDisposable
{
    private const float Dt = 1f / 30f;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"));
    private readonly TestWorld _t = new(5, Dt, withInput: true);

    public LevelStructureTests()
    {
        World.SetService(new PersistentData(_folder));
        ContentScenes.Register(World.Scenes);
    }

    private GameWorld World => _t.World;

    public void Dispose()
    {
        _t.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>How the level ends: at its action button, or when its enemies (the robot last) are down.</summary>
    public enum End { Button, Enemies }

    public static TheoryData<int, End, int> Levels => new()
    {
        { 0, End.Button, 3 },
        { 1, End.Button, 3 },
        { 2, End.Enemies, 1 },
        { 3, End.Enemies, 3 },
        { 4, End.Enemies, 4 },
        { 5, End.Enemies, 12 },
        { 6, End.Enemies, 7 },
        { 7, End.Button, 4 },
        { 8, End.Enemies, 3 },
        { 9, End.Enemies, 7 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLevelStartsHoldsItsFightAndItsEndCompletesIt(int index, End end, int enemies)
    {
        var plan = GameplayLevels.Plans[index];
        Assert.Equal(index, plan.LevelIndex);
        World.SetService(new LaunchOptions { Level = index });
        World.Scenes.LoadNow("GamePlay");
        World.StepUntilEnvironment();
        var gm = GameManager.Instance!;
        var player = gm.Player!.Transform;
        var ui = UIManager.Instance!;
        Assert.Contains(plan.Name + Activity.StartSuffix, _t.Info);
        var activity = ActivityManager.Instance!.CurrentActivity!;
        Assert.Equal(plan.Name, activity.SceneObject.Name);
        Assert.True(Vector3.Distance(new Vector3(plan.Start.X, 0f, plan.Start.Z), new Vector3(player.Position.X, 0f, player.Position.Z)) < 0.5f,
            $"placed at {player.Position}, not {plan.Start}");
        Assert.Equal(index < LevelList.PerChapter ? 1 : 2, LevelList.Chapter(index));

        // Its objective: somewhere the guidance line leads; its fight, held back until the level lets it out.
        var level = activity.SceneObject;
        Assert.NotEmpty(level.GetComponentsInChildren<PathTarget>(true));
        Assert.Equal(end == End.Button, level.GetComponentsInChildren<ButtonEventsAssign>(true).Length > 0);
        Assert.Equal(enemies, Enemies(level).Count);
        var health = gm.Player.GetComponent<PlayerHealth>()!;
        health.health = 1e6f;

        int coins = SaveDataObject.Ensure().GetCoins();
        var start = World.Scenes.ActiveScene;
        bool done() => ui.MissionCompletePanel!.ActiveSelf;
        float seconds = 0f;
        while (!done())
        {
            Assert.True(seconds < 300f, $"{plan.Name} did not end; enemies left {string.Join(", ", Enemies(level).Select(e => e.Name + (e.ActiveInHierarchy ? "" : " (held)")))}");
            Assert.False(ui.MissionFailedPanel!.ActiveSelf, "the level failed");
            Advance(level, end);
            _t.StepSeconds(0.5f);
            seconds += 0.5f;
        }
        Assert.Contains(plan.Name + Activity.CompletedSuffix, _t.Info);
        // A spawner's fight ends only once all its soldiers have come.
        foreach (var spawner in level.GetComponentsInChildren<Pebblewick.Game.Spawning.Spawner>(true))
            Assert.Equal(spawner.totalUnits, spawner.TotalSpawnedUnits);
        Assert.Equal("X" + plan.Cash, ui.MissionRewardTxt!.Value);
        if (index + 1 < LevelList.Plans.Length) Assert.True(SaveDataObject.Ensure().LevelIsUnlock(0, index + 1), "the next level is unlocked in the save");
        Assert.Equal(coins + plan.Cash, SaveDataObject.Ensure().GetCoins());
        Assert.Same(start, World.Scenes.ActiveScene);
        Assert.Empty(_t.Errors);
    }

    private static List<SceneObject> Enemies(SceneObject level)
    {
        var list = new List<SceneObject>();
        foreach (var h in level.GetComponentsInChildren<Health>(true)) list.Add(h.SceneObject);
        foreach (var h in level.GetComponentsInChildren<CarHealth>(true)) list.Add(h.SceneObject);
        foreach (var h in level.GetComponentsInChildren<AiRobotHealth>(true)) list.Add(h.SceneObject);
        return list;
    }

    /// <summary>One step of a player's progress: read on, skip the cutscene, go where the level asks, bring down what shows.</summary>
    private void Advance(SceneObject level, End end)
    {
        if (DialogueManager.Instance is { IsDialoging: true })
        {
            _t.Input.TapButton(InputNames.Submit);
            return;
        }
        var timelines = TimelineManager.Instance;
        if (timelines is { IsTimelinePlaying: true })
        {
            timelines.SkipCutscene();
            return;
        }
        if (!GameManager.Instance!.InputManager!.CanControl) return;
        if (end == End.Button)
        {
            var target = level.GetComponentInChildren<ButtonEventsAssign>(true)!;
            GameManager.Instance.SetPlayerPosition(target.Transform);
            if (UIManager.Instance!.ActionButton!.SceneObject.ActiveSelf) target.OnButtonClick.Invoke();
            return;
        }
        // An ambush springs where the level leads.
        var spring = level.Transform.Find("Ambush trigger");
        if (spring != null && spring.SceneObject.ActiveSelf)
        {
            GameManager.Instance.SetPlayerPosition(spring);
            return;
        }
        foreach (var h in level.GetComponentsInChildren<Health>()) if (h.health > 0f) h.TakeDamage(1000f);
        foreach (var c in level.GetComponentsInChildren<CarHealth>()) if (c.health > 0f) c.TakeDamage(1000f);
        foreach (var r in level.GetComponentsInChildren<AiRobotHealth>())
            if (r.health > 0f && !r.Shielded) r.takeDamage(40f);
    }
}
