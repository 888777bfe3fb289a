using Pebblewick.Content.City;
using Pebblewick.Content.FrontEnd;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Progression;
using Pebblewick.Tests.Shared;

namespace Pebblewick.Content.Tests.FrontEnd;

/// <summary>
/// The whole game headless, played with the keys a player uses: the splash, the main menu,
/// the level selection, level 0 through the loading screen with the City added, its end,
/// Next into level 1, pause, and back to the main menu.
/// </summary>
public sealed class FrontEndFlowTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TempFolder _folder = new();
    private readonly CaptureSink _capture = new();
    private readonly GameWorld _w;
    private readonly ScriptedInputSource _input;

    public FrontEndFlowTests()
    {
        _w = new GameWorld(7);
        _w.Log.AddSink(_capture);
        _w.SetService(new PersistentData(_folder.Path));
        ContentScenes.Register(_w.Scenes);
        _input = ScriptedInputSource.AttachTo(_w);
    }

    public void Dispose()
    {
        _w.Dispose();
        _folder.Dispose();
    }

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

    private void Press(UINavigation move)
    {
        Ui.SubmitNavigation(move);
        _w.Step(Dt);
    }

    private string Active => _w.Scenes.ActiveScene.Name;

    [Fact]
    public void SplashToMenuToLevelZeroAndOneAndBackToTheMenu()
    {
        Assert.Equal(SplashScene.Name, ContentScenes.DefaultScene);
        _w.Scenes.LoadNow(ContentScenes.DefaultScene);
        _w.StepSeconds(7.5f);
        Assert.Equal("Splash", Active);
        Assert.True(StepUntil(() => Active == "MainMenu", 1f), "the splash moved on after eight seconds");
        var music = _w.Find(SplashScene.MusicName);
        Assert.NotNull(music);

        // Main menu: Play has focus; Enter opens the level selection through the loading screen.
        _w.StepFrames(2);
        var menu = MainMenuScene.Last!;
        Assert.Same(menu.Play, Ui.Focused);
        Press(UINavigation.Submit);
        Assert.True(menu.Loading.loading!.ActiveSelf);
        Assert.True(StepUntil(() => Active == "LevelSelection", 2f));

        // Level selection on a fresh install: level 1 open, the rest locked and showing it.
        _w.StepFrames(2);
        var select = LevelSelectionScene.Last!;
        Assert.True(select.Levels[0].Interactable);
        Assert.All(select.Levels.Skip(1), b => Assert.False(b.Interactable));
        Assert.All(select.Looks.Skip(1).Take(LevelSelectionScene.PerChapter - 1), l => Assert.True(l.ShowsLocked));
        Assert.Same(select.Levels[0], Ui.Focused);
        var percents = new List<string>();
        Press(UINavigation.Submit);
        Assert.Contains("Level Clicked 0", _capture.MessagesAt(LogLevel.Info));
        Assert.Equal(0, Prefs.GetInt("Activity"));
        Assert.True(StepUntil(() =>
        {
            percents.Add(select.Loading.loadingText!.Value);
            return Active == GameplayScene.Name;
        }, 5f));
        Assert.Equal("100%", percents[^1]);

        // The gameplay scene adds the City behind its progress bar, then starts level 0.
        var loader = EnvironmentSceneLoadManager.Instance!;
        Assert.False(loader.EnvironmentReady);
        Assert.True(loader.Loading!.ActiveSelf);
        // While the world comes in the panel is modal and the robot is held where it stands.
        _w.Step(Dt);
        Assert.True(_w.FindFirst<GameplayHudInput>()!.PanelOpen);
        Assert.Equal(0f, _w.GetSystem<InputSystem>().GetSource<TouchControls>()!.Alpha);
        Assert.True(loader.HoldWhileLoading!.IsKinematic);
        Assert.True(StepUntil(() => loader.EnvironmentReady, 5f));
        Assert.False(loader.Loading.ActiveSelf);
        Assert.False(loader.HoldWhileLoading.IsKinematic);
        Assert.NotNull(_w.Scenes.GetLoaded(CityScene.Name));
        Assert.Equal("Plaza Beacon", ActivityManager.Instance!.CurrentActivity!.SceneObject.Name);

        // Level 0 played: read the briefing on, wait out the focus shot, walk north into the
        // target, press the action button.
        var gm = Pebblewick.Game.Core.GameManager.Instance!;
        var ui = UIManager.Instance!;
        var brain = CameraManager.Instance!.CameraBrain!;
        bool shotSeen = false;
        int frames = 0;
        Assert.True(StepUntil(() =>
        {
            shotSeen |= brain.ActiveVirtualCamera?.SceneObject.Name == "Focus camera";
            if (++frames % 90 == 0 && DialogueManager.Instance is { IsDialoging: true }) _input.TapButton(InputNames.Submit);
            return shotSeen && gm.InputManager!.CanControl && !ui.IsFocus;
        }, 60f), "control came back after the briefing and the focus shot");
        _input.SetAxis(InputNames.Vertical, 1f);
        Assert.True(StepUntil(() => ui.ActionButton!.SceneObject.ActiveSelf, 40f), "reached the target");
        _input.SetAxis(InputNames.Vertical, 0f);
        _w.StepFrames(2);
        Press(UINavigation.Submit);
        Assert.True(ui.MissionCompletePanel!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("UnlockLevel"));

        // Next: level 1, again with the City added first.
        _w.StepFrames(2);
        Assert.Equal("Next", Ui.Focused!.SceneObject.Name);
        var first = _w.Scenes.ActiveScene;
        Press(UINavigation.Submit);
        Assert.Equal(1, Prefs.GetInt("Activity"));
        Assert.True(StepUntil(() => _w.Scenes.ActiveScene != first, 5f));
        Assert.True(StepUntil(() => EnvironmentSceneLoadManager.Instance?.EnvironmentReady == true, 5f));
        Assert.Equal("Park Gate", ActivityManager.Instance!.CurrentActivity!.SceneObject.Name);
        _w.StepSeconds(1f);

        // Pause with Escape, then down to Main Menu and Enter.
        ui = UIManager.Instance!;
        _input.TapButton(InputNames.Cancel);
        _w.Step(Dt);
        Assert.True(ui.pausePanel!.ActiveSelf);
        Assert.Equal(0f, _w.Clock.TimeScale);
        _w.StepFrames(2);
        for (int i = 0; i < 3; i++) Press(UINavigation.Down);
        Assert.Equal("MainMenu", Ui.Focused!.SceneObject.Name);
        Press(UINavigation.Submit);
        Assert.True(StepUntil(() => Active == "MainMenu", 5f));
        Assert.Equal(1f, _w.Clock.TimeScale);
        Assert.Null(_w.Scenes.GetLoaded(CityScene.Name));
        // The menu music played on all the way from the splash.
        Assert.False(music!.IsDestroyed);
        Assert.Empty(_capture.MessagesAt(LogLevel.Error));
    }
}
