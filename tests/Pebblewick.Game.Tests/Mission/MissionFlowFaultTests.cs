/*
 * Exercises the mission flow through its public actions: panel buttons, HUD fading, end sounds,
 * the end hooks and the starting of activities. Each test builds a fresh activity fixture,
 * registers scenes or sounds where it needs them, then builds the core objects and hands levels to
 * the activity manager. Actions are named by strings in theory data and mapped to calls by a
 * switch, whose default branch serves the names without a case. Order is checked by sampling state
 * from inside a callback, since a look afterwards could not show what came first.
 */
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Progression;

namespace Pebblewick.Game.Tests.Mission;

/// <summary>The mission flow's panels, HUD and end sounds: what a press does, when, and in which order.</summary>
public sealed class MissionFlowFaultTests
{
    /// <summary>A gameplay scene of several build steps, so a load runs for a few frames.</summary>
    private static void RegisterScenes(GameWorld w)
    {
        // The steps do nothing; their number keeps the load unfinished for long enough that a
        // second press falls inside it.
        var recipe = new SceneRecipe("Gameplay");
        for (int i = 0; i < 5; i++) recipe.Step("step " + i, _ => { });
        w.Scenes.Register(recipe);
        w.Scenes.Register("MainMenu", _ => { });
    }

    /// <summary>
    /// Swaps in a backend that records each started clip, and adds a music manager with three
    /// differently named clips, so a test can tell a click from a jingle. The source is returned
    /// for tests that ask whether it is playing.
    /// </summary>
    private static (RecordingAudioBackend Audio, AudioSource Source) Sounds(ActivityFixture f)
    {
        var audio = new RecordingAudioBackend();
        f.World.GetSystem<AudioSystem>().Backend = audio;
        var o = new SceneObject(f.World, "MusicManager");
        var source = o.AddComponent<AudioSource>();
        o.AddComponent<MusicManager>(m =>
        {
            m.Onclick = new AudioClip("Click", new float[2000]);
            m.OnComplete = new AudioClip("Complete", new float[2000]);
            m.OnFailed = new AudioClip("Failed", new float[2000]);
        });
        return (audio, source);
    }

    private static int Played(RecordingAudioBackend audio, string clip) => audio.Started.Count(p => p.Clip == clip);

    public static TheoryData<string> SecondPresses() => ["Next", "Restart", "MainMenu", "skip", "random", "LoadScene", "gamePause"];

    /// <summary>
    /// After one Next starts a load, each other action is tried in its own run. None may replace
    /// the load, advance the saved activity again or stop the clock.
    /// </summary>
    [Theory]
    [MemberData(nameof(SecondPresses))]
    public void WhileASceneLoadRunsThePanelsTakeNoInput(string second)
    {
        using var f = new ActivityFixture();
        RegisterScenes(f.World);
        f.BuildCore();
        var a0 = f.Activity("Level0");
        f.Manage((0, a0), (1, f.Activity("Level1")), (2, f.Activity("Level2")));
        f.Step(2);
        f.UI.skip();

        f.UI.Next();
        var load = f.UI.Operation;
        Assert.NotNull(load);
        // Next saves the new level as the load starts, going from 0 to 1; a second Next that got
        // through would make it 2.
        Assert.Equal(1, Prefs.GetInt("Activity"));
        f.Step();
        // The loading overlay is up; a second press of anything on the panels or the HUD does nothing.
        switch (second)
        {
            case "Next": f.UI.Next(); break;
            case "Restart": f.UI.Restart(); break;
            case "MainMenu": f.UI.MainMenu(); break;
            case "skip": f.UI.skip(); break;
            case "random": f.UI.random(); break;
            case "LoadScene": f.UI.LoadScene("MainMenu"); break;
            default: f.UI.gamePause(); break;
        }
        // The same operation object proves that no second load was started in its place.
        Assert.Same(load, f.UI.Operation);
        Assert.Equal(1, Prefs.GetInt("Activity"));
        // This check is aimed at gamePause, which would leave the load and the saved level
        // untouched.
        Assert.Equal(1f, f.World.Clock.TimeScale);
        // Ten frames are enough for the five-step scene to finish, so the checks below see the end
        // of the first load.
        f.Step(10);
        Assert.True(load!.IsDone);
        Assert.False(load.IsSuperseded);
        Assert.Equal("Gameplay", f.World.Scenes.ActiveScene.Name);
        Assert.Equal(1, Prefs.GetInt("Activity"));
    }

    /// <summary>
    /// The buttons must stop responding on the first frame of the fade, not when the fade ends, and
    /// must respond again after the HUD has returned. The button group is a separate CanvasGroup
    /// from the fixture's controls group, which only supplies the opacity.
    /// </summary>
    [Fact]
    public void FadedOutHudControlsTakeNoInput()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var group = new SceneObject(f.World, "HUD buttons").AddComponent<CanvasGroup>();
        // The button is a child of the group, so its IsInteractable reflects the group's state.
        var pause = new SceneObject(f.World, "Pause", group.Transform).AddComponent<Button>();
        f.UI.SceneObject.AddComponent<GameplayHudInput>(i =>
        {
            i.UI = f.UI;
            i.HudButtons = group;
        });
        // Seventy frames let the HUD finish appearing before the first check.
        f.Step(70);
        Assert.True(pause.IsInteractable());

        // A focus shot takes over: the HUD fades out, and its buttons with it.
        f.UI.Focus(true);
        f.Step();
        Assert.False(pause.IsInteractable());
        f.Step(70);
        Assert.Equal(0f, f.Controls.Alpha);
        Assert.False(pause.IsInteractable());

        f.UI.Focus(false);
        f.Step(70);
        Assert.Equal(1f, f.Controls.Alpha);
        Assert.True(pause.IsInteractable());
        // The cutscenes' own switch of the controls group is left to them.
        Assert.True(f.Controls.Interactable);
    }

    /// <summary>
    /// Pairs each action with the number of click sounds one call should start; random and
    /// LoadScene are expected to be silent.
    /// </summary>
    public static TheoryData<string, int> Clicks() => new()
    {
        { "gamePause", 1 }, { "resumeGame", 1 }, { "MainMenu", 1 }, { "Restart", 1 }, { "skip", 1 },
        { "Next", 1 }, { "Next from level 4", 1 }, { "random", 0 }, { "LoadScene", 0 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void EachPanelActionClicksAsOftenAsItShould(string action, int clicks)
    {
        using var f = new ActivityFixture();
        RegisterScenes(f.World);
        var (audio, _) = Sounds(f);
        // The saved level is written before the core objects are built, so whatever reads it at
        // startup already finds 4.
        if (action == "Next from level 4") Prefs.SetInt("Activity", 4);
        f.BuildCore();
        f.Manage((0, f.Activity("Level0")), (4, f.Activity("Level4")));
        f.Step(2);
        switch (action)
        {
            case "gamePause": f.UI.gamePause(); break;
            case "resumeGame": f.UI.resumeGame(); break;
            case "MainMenu": f.UI.MainMenu(); break;
            case "Restart": f.UI.Restart(); break;
            case "skip": f.UI.skip(); break;
            case "random": f.UI.random(); break;
            case "LoadScene": f.UI.LoadScene("MainMenu"); break;
            // Both Next cases land here; they differ only in the saved level set above.
            default: f.UI.Next(); break;
        }
        // One frame passes before counting, so sounds started during the frame are included.
        f.Step();
        Assert.Equal(clicks, Played(audio, "Click"));
    }

    /// <summary>
    /// Any name other than "complete" is treated as a failure by the tests that use these names.
    /// </summary>
    public static TheoryData<string> Endings() => ["complete", "failed"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void TheEndHookFiresWithThePanelUpAndTimeStopped(string ending)
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var a = f.Activity("Level0");
        f.Manage((0, a));
        f.Step(2);
        var panel = ending == "complete" ? f.UI.MissionCompletePanel! : f.UI.MissionFailedPanel!;
        (float Scale, bool Panel)? seen = null;
        var hook = ending == "complete" ? a.OnComplete : a.OnFailed;
        // The listener records the clock and the panel at the moment of the call, proving both
        // were set before the hook ran.
        hook.AddListener(() => seen = (f.World.Clock.TimeScale, panel.ActiveSelf));
        if (ending == "complete") a.ActivityComplete();
        else a.ActivityFailed();
        Assert.Equal((0f, true), seen);
    }

    /// <summary>
    /// Each row holds the ending, the clip expected to play and the suffix of the log line. The
    /// line is the activity's name plus the suffix, so a completed Level0 logs "Level0 Skip".
    /// </summary>
    public static TheoryData<string, string, string> EndSounds() => new()
    {
        { "complete", "Complete", " Skip" },
        { "failed", "Failed", " failed" },
    };

    [Theory]
    [MemberData(nameof(EndSounds))]
    public void TheManagersEndLineIsWrittenAfterItsJingleStarts(string ending, string jingle, string suffix)
    {
        using var f = new ActivityFixture();
        var (audio, source) = Sounds(f);
        f.BuildCore();
        f.Manage((0, f.Activity("Level0")));
        f.Step(2);
        // Stays null if the line is never written, and Assert.True rejects null as well as false.
        bool? playingAtLine = null;
        // The sink runs while the line is being written, so it sees whether the jingle has already
        // started at that point.
        f.World.Log.AddSink(new Probe(e => { if (e.Message == "Level0" + suffix) playingAtLine = source.IsPlaying; }));

        if (ending == "complete") f.Activities.CurrentActivityComplete();
        else f.Activities.CurrentActivityFailed();
        f.Step();

        Assert.True(playingAtLine);
        Assert.Equal(1, Played(audio, jingle));
        // The jingle is the only sound: an ending reached through the manager adds no click.
        Assert.Single(audio.Started);
    }

    /// <summary>
    /// Passes each log entry to a delegate, so a test can inspect the world at the time of writing.
    /// </summary>
    private sealed class Probe(Action<LogEntry> onWrite) : ILogSink
    {
        public void Write(in LogEntry entry) => onWrite(entry);
    }

    /// <summary>
    /// With InitFromGameManager off, running frames must not start a level; only NextActivity does,
    /// and with no current activity it begins at the first entry.
    /// </summary>
    [Fact]
    public void AManagerThatDoesNotJoinTheBroadcastWaitsForAnExplicitStart()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var a = f.Activity("Level0");
        var entries = new[] { new ActivityData(0, a) };
        var manager = new SceneObject(f.World, "ActivityManager").AddComponent<ActivityManager>(m =>
        {
            m.InitFromGameManager = false;
            m.Activity = entries;
        });
        // Several frames give any startup broadcast time to arrive and be ignored.
        f.Step(5);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Null(manager.CurrentActivity);

        manager.NextActivity();
        Assert.True(a.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The two buttons depend on different conditions: the menu button on a registered MainMenu
    /// scene, the skip button on a running activity. Both conditions change later in the test, so
    /// visibility has to be evaluated again and not just once at startup.
    /// </summary>
    [Fact]
    public void ButtonsThatCannotWorkAreNotShownUntilTheyCan()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var menu = new SceneObject(f.World, "MainMenu").AddComponent<Button>();
        var skip = new SceneObject(f.World, "Skip").AddComponent<Button>();
        f.UI.SceneObject.AddComponent<ButtonAvailability>(b =>
        {
            b.MainMenuButtons = [menu];
            b.SkipButton = skip;
        });
        // No main menu in this build and no mission running (free roam).
        f.Step(2);
        Assert.False(menu.SceneObject.ActiveSelf);
        Assert.False(skip.SceneObject.ActiveSelf);

        // Once the scene is registered and a level runs, both show and work.
        f.World.Scenes.Register("MainMenu", _ => { });
        f.Manage((0, f.Activity("Level0")));
        // Handing over the levels is followed by an explicit start, so an activity is running when
        // the buttons are checked.
        f.Activities.NextActivity();
        f.Step(2);
        Assert.True(menu.SceneObject.ActiveSelf);
        Assert.True(skip.SceneObject.ActiveSelf);
    }
}
