using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Tests.Gameplay;

/// <summary>
/// The levels played headless as a player would: the scene starts, the focus shot shows the
/// target, the robot walks into the target's volume, Enter presses the action button, the
/// complete panel's Next (Enter again) loads the next level.
/// </summary>
public sealed class LevelFlowTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"));
    private readonly TestWorld _t = new(3, Dt, withInput: true);

    public LevelFlowTests()
    {
        World.SetService(new PersistentData(_folder));
        ContentScenes.Register(World.Scenes);
    }

    private GameWorld World => _t.World;
    private CaptureSink Capture => _t.Capture;
    private ScriptedInputSource Input => _t.Input;

    public void Dispose()
    {
        _t.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private IEnumerable<string> Info => Capture.MessagesAt(LogLevel.Info);

    private UISystem Ui => World.GetSystem<UISystem>();

    /// <summary>From the level's start to its complete panel, checking each scripted step on the way.</summary>
    private void PlayLevel(GameplayLevels.Plan plan)
    {
        var gm = GameManager.Instance!;
        var player = gm.Player!.Transform;
        var ui = UIManager.Instance!;
        var brain = CameraManager.Instance!.CameraBrain!;
        Assert.Contains(plan.Name + " Activity Start", Info);
        Assert.True(Vector3.Distance(plan.Start, player.Position) < 0.3f, $"placed at {player.Position}, not {plan.Start}");
        Assert.Equal(plan.Name, ActivityManager.Instance!.CurrentActivity!.SceneObject.Name);

        // Level 0 opens with the intro and two conversations, read on with Enter; the focus shot follows them.
        float before = GameplayLevels.InitDelaySeconds + 0.5f;
        if (plan.LevelIndex == 0)
        {
            _t.StepUntil(() => DialogueManager.Instance!.IsDialoging, 10f, "the briefing started after the intro");
            for (int presses = 0; DialogueManager.Instance!.IsDialoging; presses++)
            {
                Assert.True(presses < 10, "the conversations end");
                _t.StepSeconds(1.5f);
                Input.TapButton(InputNames.Submit);
                _t.StepFrames(1);
            }
            before = 1f;
        }

        // After the init delay the focus shot takes over: its camera goes live, the HUD fades, control is off.
        _t.StepUntil(() => brain.ActiveVirtualCamera?.SceneObject.Name == "Focus camera", before, "the focus shot started");
        Assert.False(gm.InputManager!.CanControl);
        Assert.True(ui.IsFocus);
        var shot = brain.ActiveVirtualCamera!;
        Assert.Equal(plan.Name, shot.Transform.Parent!.Parent!.SceneObject.Name);
        _t.StepUntil(() => gm.InputManager.CanControl, GameplayLevels.ShotHoldSeconds + 1f, "control came back after the shot");
        Assert.False(ui.IsFocus);
        Assert.NotSame(shot, brain.ActiveVirtualCamera);
        Assert.False(ui.ActionButton!.SceneObject.ActiveSelf);

        // Walk north into the target's volume: the action button shows and takes focus.
        Input.SetAxis(InputNames.Vertical, 1f);
        _t.StepUntil(() => ui.ActionButton.SceneObject.ActiveSelf, 40f, "the action button showed");
        Input.SetAxis(InputNames.Vertical, 0f);
        var toTarget = new Vector2(player.Position.X - plan.Target.X, player.Position.Z - plan.Target.Z);
        Assert.True(MathF.Abs(toTarget.X) <= plan.VolumeSize.X / 2f + 0.5f && MathF.Abs(toTarget.Y) <= plan.VolumeSize.Z / 2f + 0.5f);
        World.StepFrames(2);
        Assert.Same(ui.ActionButton, Ui.Focused);
        // Level 0's last prompt names the action control as the button shows.
        if (plan.LevelIndex == 0) Assert.True(gm.ToturialLast!.ActiveSelf, "the last prompt showed at the target");

        // Enter presses it: the activity completes through the manager.
        Capture.Clear();
        Ui.SubmitNavigation(UINavigation.Submit);
        World.Step(Dt);
        if (plan.LevelIndex == 0) Assert.False(gm.ToturialLast!.ActiveSelf, "the press took the last prompt away");
        Assert.True(ui.MissionCompletePanel!.ActiveSelf);
        Assert.Equal("X" + plan.Cash, ui.MissionRewardTxt!.Value);
        Assert.Equal(0f, World.Clock.TimeScale);
        Assert.False(gm.InputManager.CanControl);
        Assert.False(ui.ActionButton.SceneObject.ActiveSelf);
        // The level's own lines (its soldiers log their own as they walk).
        Assert.Equal([plan.Name + " Activity Completed", plan.Name + " Skip"], Info.Where(m => m.StartsWith(plan.Name, StringComparison.Ordinal)));
        Assert.Equal(plan.LevelIndex + 1, Prefs.GetInt("UnlockLevel"));
        World.StepFrames(2);
        Assert.Equal("Next", Ui.Focused!.SceneObject.Name);
    }

    [Fact]
    public void LevelZeroPlaysFromSceneStartToTheCompletePanelAndNextStartsLevelOne()
    {
        World.Scenes.LoadNow("GamePlay");
        World.Step(Dt);
        Assert.Empty(Capture.MessagesAt(LogLevel.Error));
        Assert.Equal(0, Prefs.GetInt("Activity"));
        var first = World.Scenes.ActiveScene;
        PlayLevel(GameplayLevels.Plans[0]);

        // Next, by Enter on the focused button: the following level is written and the scene reloads with a progress display.
        Capture.Clear();
        Ui.SubmitNavigation(UINavigation.Submit);
        World.Step(Dt);
        Assert.Equal(["ACtvityyyy0"], Info);
        Assert.Equal(1, Prefs.GetInt("Activity"));
        var ui = UIManager.Instance!;
        Assert.True(ui.Loading!.ActiveSelf);
        Assert.Equal(1f, World.Clock.TimeScale);
        var shown = new List<string>();
        var text = ui.LoadingText!;
        _t.StepUntil(() =>
        {
            if (shown.Count == 0 || shown[^1] != text.Value) shown.Add(text.Value);
            return World.Scenes.ActiveScene != first;
        }, 10f, "the next level's scene");
        Assert.Equal("100%", shown[^1]);
        Assert.True(shown.Count >= 3, string.Join(", ", shown));
        World.Step(Dt);

        // Level one: another start, another target.
        Assert.Contains("Park Gate Activity Start", Info);
        Assert.DoesNotContain("Plaza Beacon Activity Start", Info);
        Assert.NotEqual(GameplayLevels.Plans[0].Start, GameplayLevels.Plans[1].Start);
        Assert.NotEqual(GameplayLevels.Plans[0].Target, GameplayLevels.Plans[1].Target);
        PlayLevel(GameplayLevels.Plans[1]);
        Assert.Empty(Capture.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void SkipCompletesTheLevelAndRestartPlaysItAgainWithTheSameIndex()
    {
        World.SetService(new LaunchOptions { Level = 1 });
        World.Scenes.LoadNow("GamePlay");
        World.StepUntilEnvironment();
        Assert.Contains("Park Gate Activity Start", Info);
        var ui = UIManager.Instance!;
        var skip = World.Find(GameplayHud.SkipButtonName)!.GetComponent<Button>()!;
        skip.OnClick.Invoke();
        Assert.True(ui.MissionCompletePanel!.ActiveSelf);
        Assert.Equal("X200", ui.MissionRewardTxt!.Value);

        var restart = ui.MissionCompletePanel.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "Restart");
        var first = World.Scenes.ActiveScene;
        Capture.Clear();
        restart.OnClick.Invoke();
        _t.StepUntil(() => World.Scenes.ActiveScene != first, 10f);
        World.StepUntilEnvironment();
        // The launch level is taken once: the reload follows the preference, still 1. The
        // init broadcast starts the level, the environment loader restarts it once the City is
        // in, and only then initialises the intro sequence.
        Assert.Equal(["Park Gate Activity Start", "Park Gate Activity Start", "Initizaling Scene"], Info);
        Assert.Equal(1f, World.Clock.TimeScale);
        // Level 1 was not the highest unlocked (0), so completing it unlocked nothing.
        Assert.Equal(0, Prefs.GetInt("UnlockLevel"));
    }

    [Fact]
    public void FreeRoamBuildsNoMissionAndLeavesThePreferenceAlone()
    {
        Prefs.SetInt("Activity", 1);
        World.SetService(new LaunchOptions { Level = GameplayLevels.FreeRoam });
        World.Scenes.LoadNow("GamePlay");
        World.StepSeconds(2f);
        Assert.Null(ActivityManager.Instance);
        Assert.DoesNotContain(Info, m => m.EndsWith(" Activity Start"));
        Assert.Equal(1, Prefs.GetInt("Activity"));
        Assert.True(GameManager.Instance!.InputManager!.CanControl);
        Assert.NotNull(UIManager.Instance);
    }

    [Fact]
    public void ALaunchLevelPlaysForThisRunOnly()
    {
        Prefs.SetInt("Activity", 0);
        World.SetService(new LaunchOptions { Level = 1 });
        World.Scenes.LoadNow("GamePlay");
        World.Step(Dt);
        Assert.Contains("Park Gate Activity Start", Info);
        World.Step(Dt);
        World.Dispose();

        // The next plain start plays the level the player had, not the one asked for last time.
        using var next = new GameWorld(3);
        var capture = new CaptureSink();
        next.Log.AddSink(capture);
        next.SetService(new PersistentData(_folder));
        ContentScenes.Register(next.Scenes);
        Assert.Equal(0, Prefs.GetInt("Activity"));
        next.Scenes.LoadNow("GamePlay");
        next.Step(Dt);
        Assert.Contains("Plaza Beacon Activity Start", capture.MessagesAt(LogLevel.Info));
        Assert.DoesNotContain(capture.MessagesAt(LogLevel.Info), m => m == "Park Gate Activity Start");
    }
}
