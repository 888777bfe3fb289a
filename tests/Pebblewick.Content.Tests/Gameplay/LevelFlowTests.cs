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
    private readonly CaptureSink _capture = new();
    private readonly GameWorld _w;
    private readonly ScriptedInputSource _input;

    public LevelFlowTests()
    {
        _w = new GameWorld(3);
        _w.Log.AddSink(_capture);
        _w.SetService(new PersistentData(_folder));
        ContentScenes.Register(_w.Scenes);
        _input = ScriptedInputSource.AttachTo(_w);
    }

    public void Dispose()
    {
        _w.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private IEnumerable<string> Info => _capture.MessagesAt(LogLevel.Info);

    private UISystem Ui => _w.GetSystem<UISystem>();

    private bool StepUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            if (done()) return true;
            _w.Step(Dt);
        }
        return done();
    }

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

        // After the init delay the focus shot takes over: its camera goes live, the HUD fades, control is off.
        Assert.True(StepUntil(() => brain.ActiveVirtualCamera?.SceneObject.Name == "Focus camera", GameplayLevels.InitDelaySeconds + 0.5f), "the focus shot started");
        Assert.False(gm.InputManager!.CanControl);
        Assert.True(ui.IsFocus);
        var shot = brain.ActiveVirtualCamera!;
        Assert.Equal(plan.Name, shot.Transform.Parent!.Parent!.SceneObject.Name);
        Assert.True(StepUntil(() => gm.InputManager.CanControl, GameplayLevels.ShotHoldSeconds + 1f), "control came back after the shot");
        Assert.False(ui.IsFocus);
        Assert.NotSame(shot, brain.ActiveVirtualCamera);
        Assert.False(ui.ActionButton!.SceneObject.ActiveSelf);

        // Walk north into the target's volume: the action button shows and takes focus.
        _input.SetAxis(InputNames.Vertical, 1f);
        Assert.True(StepUntil(() => ui.ActionButton.SceneObject.ActiveSelf, 40f), $"the action button showed (robot at {player.Position})");
        _input.SetAxis(InputNames.Vertical, 0f);
        var toTarget = new Vector2(player.Position.X - plan.Target.X, player.Position.Z - plan.Target.Z);
        Assert.True(MathF.Abs(toTarget.X) <= plan.VolumeSize.X / 2f + 0.5f && MathF.Abs(toTarget.Y) <= plan.VolumeSize.Z / 2f + 0.5f);
        _w.StepFrames(2);
        Assert.Same(ui.ActionButton, Ui.Focused);

        // Enter presses it: the activity completes through the manager.
        _capture.Clear();
        Ui.SubmitNavigation(UINavigation.Submit);
        _w.Step(Dt);
        Assert.True(ui.MissionCompletePanel!.ActiveSelf);
        Assert.Equal("X" + plan.Cash, ui.MissionRewardTxt!.Value);
        Assert.Equal(0f, _w.Clock.TimeScale);
        Assert.False(gm.InputManager.CanControl);
        Assert.False(ui.ActionButton.SceneObject.ActiveSelf);
        Assert.Equal([plan.Name + " Activity Completed", plan.Name + " Skip"], Info);
        Assert.Equal(plan.LevelIndex + 1, Prefs.GetInt("UnlockLevel"));
        _w.StepFrames(2);
        Assert.Equal("Next", Ui.Focused!.SceneObject.Name);
    }

    [Fact]
    public void LevelZeroPlaysFromSceneStartToTheCompletePanelAndNextStartsLevelOne()
    {
        _w.Scenes.LoadNow("GamePlay");
        _w.Step(Dt);
        Assert.Empty(_capture.MessagesAt(LogLevel.Error));
        Assert.Equal(0, Prefs.GetInt("Activity"));
        var first = _w.Scenes.ActiveScene;
        PlayLevel(GameplayLevels.Plans[0]);

        // Next, by Enter on the focused button: the following level is written and the scene reloads with a progress display.
        _capture.Clear();
        Ui.SubmitNavigation(UINavigation.Submit);
        _w.Step(Dt);
        Assert.Equal(["ACtvityyyy0"], Info);
        Assert.Equal(1, Prefs.GetInt("Activity"));
        var ui = UIManager.Instance!;
        Assert.True(ui.Loading!.ActiveSelf);
        Assert.Equal(1f, _w.Clock.TimeScale);
        var shown = new List<string>();
        var text = ui.LoadingText!;
        Assert.True(StepUntil(() =>
        {
            if (shown.Count == 0 || shown[^1] != text.Value) shown.Add(text.Value);
            return _w.Scenes.ActiveScene != first;
        }, 10f));
        Assert.Equal("100%", shown[^1]);
        Assert.True(shown.Count >= 3, string.Join(", ", shown));
        _w.Step(Dt);

        // Level one: another start, another target.
        Assert.Contains("Park Gate Activity Start", Info);
        Assert.DoesNotContain("Plaza Beacon Activity Start", Info);
        Assert.NotEqual(GameplayLevels.Plans[0].Start, GameplayLevels.Plans[1].Start);
        Assert.NotEqual(GameplayLevels.Plans[0].Target, GameplayLevels.Plans[1].Target);
        PlayLevel(GameplayLevels.Plans[1]);
        Assert.Empty(_capture.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void SkipCompletesTheLevelAndRestartPlaysItAgainWithTheSameIndex()
    {
        _w.SetService(new LaunchOptions { Level = 1 });
        _w.Scenes.LoadNow("GamePlay");
        _w.StepUntilEnvironment();
        Assert.Contains("Park Gate Activity Start", Info);
        var ui = UIManager.Instance!;
        var skip = _w.Find(GameplayHud.SkipButtonName)!.GetComponent<Button>()!;
        skip.OnClick.Invoke();
        Assert.True(ui.MissionCompletePanel!.ActiveSelf);
        Assert.Equal("X200", ui.MissionRewardTxt!.Value);

        var restart = ui.MissionCompletePanel.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "Restart");
        var first = _w.Scenes.ActiveScene;
        _capture.Clear();
        restart.OnClick.Invoke();
        Assert.True(StepUntil(() => _w.Scenes.ActiveScene != first, 10f));
        _w.StepUntilEnvironment();
        // The launch level is taken once: the reload follows the preference, still 1. The
        // init broadcast starts the level and the environment loader restarts it once the City is
        // in, then initialises the intro.
        Assert.Equal(["Park Gate Activity Start", "Park Gate Activity Start", "Initizaling Scene"], Info);
        Assert.Equal(1f, _w.Clock.TimeScale);
        // Level 1 was not the highest unlocked (0), so completing it unlocked nothing.
        Assert.Equal(0, Prefs.GetInt("UnlockLevel"));
    }

    [Fact]
    public void FreeRoamBuildsNoMissionAndLeavesThePreferenceAlone()
    {
        Prefs.SetInt("Activity", 1);
        _w.SetService(new LaunchOptions { Level = GameplayLevels.FreeRoam });
        _w.Scenes.LoadNow("GamePlay");
        _w.StepSeconds(2f);
        Assert.Null(ActivityManager.Instance);
        Assert.DoesNotContain(Info, m => m.EndsWith(" Activity Start"));
        Assert.Equal(1, Prefs.GetInt("Activity"));
        Assert.True(GameManager.Instance!.InputManager!.CanControl);
        Assert.NotNull(UIManager.Instance);
    }
}
