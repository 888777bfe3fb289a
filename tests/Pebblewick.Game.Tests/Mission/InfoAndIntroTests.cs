/*
 * Checks two story helpers against a stepped world: the info panel, with its delayed show, hide
 * and slide tweens, and the intro manager, with its camera look, blends and player operations.
 * Each test creates its own story scene, adds the component through a helper or directly, and then
 * advances frames or seconds. The timed tests step to just before and just after each expected
 * moment, so both an early and a late change fail. Times in the comments count from the first
 * request to the panel.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tweens;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using IntroSceneManager = Pebblewick.Game.Mission.Intro.SceneManager;

namespace Pebblewick.Game.Tests.Mission;

public class InfoAndIntroTests
{
    private sealed class Panel
    {
        public Info Info = null!;
        public SceneObject Object = null!;
        public MoveTween Up = null!, Down = null!;
        public Text Label = null!;
    }

    /// <summary>
    /// Builds the panel with two tweens on one object, told apart only by their Id, and a text
    /// below it. The panel is switched off before Info is added, so each test starts with it
    /// hidden.
    /// </summary>
    private static Panel InfoPanel(StoryScene s)
    {
        var p = new Panel();
        p.Object = new SceneObject(s.World, "InfoPanel");
        p.Object.AddComponent<RectTransform>();
        p.Up = p.Object.AddComponent<MoveTween>(t => { t.Id = Info.UpTweenId; t.From = new Vector3(-600f, 0f, 0f); t.DurationSeconds = 0.4f; });
        p.Down = p.Object.AddComponent<MoveTween>(t => { t.Id = Info.DownTweenId; t.To = new Vector3(-600f, 0f, 0f); t.DurationSeconds = 0.4f; });
        p.Label = new SceneObject(s.World, "Text", p.Object.Transform).AddComponent<Text>();
        p.Object.SetActive(false);
        p.Info = new SceneObject(s.World, "Info").AddComponent<Info>(i => { i.InfoPanel = p.Object; i.InfoText = p.Label; });
        return p;
    }

    [Fact]
    public void ATaskTextIsWrittenAtOnceShownAfterTwoSecondsAndHiddenThreeSecondsLater()
    {
        using var s = new StoryScene();
        var p = InfoPanel(s);
        var controller = new SceneObject(s.World, "Task").AddComponent<InfoController>();
        s.Step(1);
        Assert.Same(p.Info, Info.instance);
        Assert.Same(p.Up, p.Info.PanelTween);
        controller.SetInfoText("Light the beacon");
        Assert.Equal("Light the beacon", p.Label.Value);
        Assert.False(p.Object.ActiveSelf);
        // The checks bracket the 2 s delay at 1.95 s and 2.05 s.
        s.StepSeconds(1.95f);
        Assert.False(p.Object.ActiveSelf);
        s.StepSeconds(0.1f);
        Assert.True(p.Object.ActiveSelf);
        Assert.True(p.Up.IsPlaying);
        // This reaches 4.85 s with the panel still up; the next 0.2 s passes the hide at 5 s.
        s.StepSeconds(2.8f);
        Assert.True(p.Object.ActiveSelf);
        s.StepSeconds(0.2f);
        Assert.False(p.Object.ActiveSelf);
    }

    /// <summary>
    /// The delay counts scaled time: 5 s of steps at time scale 0 use up none of it, and the full
    /// two seconds still have to pass once the scale is back at 1.
    /// </summary>
    [Fact]
    public void WhilePausedTheTextWaitsAndShowsTwoSecondsOfPlayLater()
    {
        using var s = new StoryScene();
        var p = InfoPanel(s);
        s.Step(1);
        s.World.Clock.TimeScale = 0f;
        p.Info.DialogFromTaskStart("Paused task");
        s.StepSeconds(5f);
        Assert.False(p.Object.ActiveSelf);
        s.World.Clock.TimeScale = 1f;
        // Play time is 1.9 s here and 2.05 s after the next step, on either side of the delay.
        s.StepSeconds(1.9f);
        Assert.False(p.Object.ActiveSelf);
        s.StepSeconds(0.15f);
        Assert.True(p.Object.ActiveSelf);
    }

    [Fact]
    public void ASecondTextReplacesTheFirstAndBothScheduledShowsStillRun()
    {
        using var s = new StoryScene();
        var p = InfoPanel(s);
        s.Step(1);
        p.Info.DialogFromTaskStart("First");
        s.StepSeconds(1f);
        p.Info.DialogFromTaskStart("Second");
        Assert.Equal("Second", p.Label.Value);
        // Now at 2.05 s, just after the first text's show, which already displays the second text
        // because both share one label.
        s.StepSeconds(1.05f);
        Assert.True(p.Object.ActiveSelf);
        // Shows at 2 s and 3 s, hides at 5 s and 6 s: the first hide takes the panel away early.
        s.StepSeconds(2.85f);
        Assert.True(p.Object.ActiveSelf);
        s.StepSeconds(0.15f);
        Assert.False(p.Object.ActiveSelf);
        // Now at 6.1 s: the second hide has run too and finds the panel already off, which must
        // not bring it back.
        s.StepSeconds(1.05f);
        Assert.False(p.Object.ActiveSelf);
        // Switching the text on by hand must leave the last written text in place.
        p.Info.turnOn();
        p.Info.InfoTextOn();
        Assert.Equal("Second", p.Label.Value);
    }

    /// <summary>
    /// Every press schedules its own slide-out. Presses at 0 s and 1 s give slides starting at 3 s
    /// and 4 s, each lasting 0.4 s, so the first is over before the second starts and both
    /// completions can be counted.
    /// </summary>
    [Fact]
    public void TheInfoButtonSlidesThePanelInAndOutThreeSecondsAfterEachPress()
    {
        using var s = new StoryScene();
        var p = InfoPanel(s);
        s.Step(1);
        int downs = 0;
        p.Down.OnComplete.AddListener(() => downs++);
        p.Info.OnClickInfoPanel();
        Assert.True(p.Object.ActiveSelf);
        Assert.True(p.Up.IsPlaying);
        s.StepSeconds(1f);
        p.Info.OnClickInfoPanel();
        // The clock reaches 3.05 s, inside the first slide; after another 0.5 s it is 3.55 s and
        // that slide has completed.
        s.StepSeconds(2.05f);
        Assert.True(p.Down.IsPlaying);
        s.StepSeconds(0.5f);
        Assert.Equal(1, downs);
        // The clock reaches 4.15 s, inside the slide of the second press.
        s.StepSeconds(0.6f);
        Assert.True(p.Down.IsPlaying);
        s.StepSeconds(0.5f);
        Assert.Equal(2, downs);
        // The slide-out leaves the panel active.
        Assert.True(p.Object.ActiveSelf);
    }

    /// <summary>
    /// Creates an intro manager with distinct start and end settings, so a test can tell which set
    /// was applied. The scene runs a frame before init is called explicitly, and the caption starts
    /// hidden.
    /// </summary>
    private static IntroSceneManager Intro(StoryScene s, out SceneObject caption)
    {
        // A lambda cannot capture an out parameter, so the local c carries the caption into the
        // setup below.
        var c = caption = new SceneObject(s.World, "RobotName");
        c.SetActive(false);
        var intro = new SceneObject(s.World, "Intro").AddComponent<IntroSceneManager>(m =>
        {
            m.StartCameraLayer = LayerMask.Of(Layers.Player);
            // The complement selects all layers except the cinematic one.
            m.EndCameraLayer = ~LayerMask.Of(Layers.Cinematic).Value;
            m.NameTextRobot = c;
            m.BlendModeStart = new BlendDefinition(BlendStyle.EaseIn, 0.5f);
            m.BlendModeEnd = new BlendDefinition(BlendStyle.EaseOut, 1f);
        });
        s.Step(1);
        intro.init();
        return intro;
    }

    [Fact]
    public void ThePresentationLookAndBackLeaveTheEndLayersWithTheSkyWhateverWasDrawnBefore()
    {
        using var s = new StoryScene();
        var intro = Intro(s, out var caption);
        Assert.Contains(IntroSceneManager.InitLog, s.Capture.MessagesAt(LogLevel.Info));
        Assert.Same(intro, IntroSceneManager.instance);
        // An unrelated mask is set first, so the later checks prove that the masks come from the
        // intro's own settings and are not restored or combined from what was there.
        s.Output.CullingMask = LayerMask.Of(Layers.UI);
        intro.CameraLayers(true);
        Assert.Equal(CameraClearMode.SolidColor, s.Output.ClearMode);
        Assert.Equal(Color.Black, s.Output.BackgroundColor);
        Assert.Equal(LayerMask.Of(Layers.Player), s.Output.CullingMask);
        Assert.True(caption.ActiveSelf);
        intro.CameraLayers(false);
        Assert.Equal(CameraClearMode.Sky, s.Output.ClearMode);
        Assert.Equal(intro.EndCameraLayer, s.Output.CullingMask);
        Assert.False(caption.ActiveSelf);
    }

    [Fact]
    public void CameraBlendChoosesTheBlendOfTheNextCameraChangeAndItStays()
    {
        using var s = new StoryScene();
        var intro = Intro(s, out _);
        var shot = new SceneObject(s.World, "Presentation").AddComponent<VirtualCamera>(v => v.Priority = 30);
        // The shot is off while the blend is chosen, because the blend has to be in place before
        // the camera change that uses it.
        shot.SceneObject.SetActive(false);
        intro.CameraBlend(true);
        shot.SceneObject.SetActive(true);
        s.Step(1);
        Assert.Same(shot, s.Brain.ActiveVirtualCamera);
        Assert.Equal(new BlendDefinition(BlendStyle.EaseIn, 0.5f), s.Brain.ActiveBlend);
        // One second outlasts the 0.5 s blend, so leaving the shot starts a fresh blend; that one
        // must still use the start setting.
        s.StepSeconds(1f);
        shot.SceneObject.SetActive(false);
        s.Step(1);
        Assert.Equal(new BlendDefinition(BlendStyle.EaseIn, 0.5f), s.Brain.ActiveBlend);
        // No camera changes after this call, so the check reads the default for the next change
        // and not a running blend.
        intro.CameraBlend(false);
        Assert.Equal(new BlendDefinition(BlendStyle.EaseOut, 1f), s.Brain.DefaultBlend);
    }

    [Fact]
    public void PlayerOperationsHidePlaceAndPromptThroughTheGameManager()
    {
        using var s = new StoryScene();
        var intro = Intro(s, out _);
        var first = new SceneObject(s.World, "Tutorial");
        var last = new SceneObject(s.World, "TutorialLast");
        first.SetActive(false);
        last.SetActive(false);
        // The tutorial objects hang on the game manager, not on the intro, so the calls below have
        // to reach them through it.
        s.Manager.Toturial = first;
        s.Manager.ToturialLast = last;
        s.Player.SceneObject.AddComponent<Align>();
        var mark = new SceneObject(s.World, "Mark");
        mark.Transform.SetPositionAndRotation(new Vector3(5f, 0f, 5f), Mathx.Euler(0f, -90f, 0f));

        intro.PlayerStatus(false);
        Assert.False(s.Player.SceneObject.ActiveSelf);
        // The player is switched back on before being placed, so the move is checked on an active
        // object.
        intro.PlayerStatus(true);
        intro.PlayerPosition(mark.Transform);
        Assert.Equal(new Vector3(5f, 0f, 5f), s.Player.Transform.Position);
        Assert.Equal(-90f, SpineWorld.Yaw(s.Player.Transform.Rotation), 2);
        intro.showingToturial();
        Assert.True(first.ActiveSelf && !last.ActiveSelf);
        intro.showingToturialLast();
        Assert.True(last.ActiveSelf);
    }

    [Fact]
    public void TheCityActivatorSwitchesItsEnvironmentOnWhenCreated()
    {
        using var s = new StoryScene();
        var env = new SceneObject(s.World, "City");
        env.SetActive(false);
        new SceneObject(s.World, "Activator").AddComponent<CityActivator>(c => c.Env = env);
        // No frame is stepped before this check, so the switch has to happen within AddComponent
        // itself.
        Assert.True(env.ActiveSelf);
    }
}
