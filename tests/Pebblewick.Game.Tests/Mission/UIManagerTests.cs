/*
 * Covers the HUD manager's end panels, loading display, choice of the next level, fades, pause and
 * singleton slot. Most tests create an ActivityFixture, call BuildCore and step one frame, because
 * the manager's Init runs in that first frame and would otherwise undo or miss what the test does.
 * Scenes must be registered with the world before they can be loaded, and a stored level is
 * written before BuildCore.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Tests.Mission;

public sealed class UIManagerTests
{
    /// <summary>A stand-in gameplay scene of two build steps, so a load reports 0.45 after the first.</summary>
    private static void RegisterGameplay(GameWorld w, List<string>? built = null)
        => w.Scenes.Register(new SceneRecipe("Gameplay")
            .Step("one", _ => built?.Add("one"))
            .Step("two", _ => built?.Add("two")));

    [Fact]
    public void MissionCompleteShowsXAndTheCoinsAndTakesOver()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        f.Step();
        f.UI.MissionComplete(250);
        Assert.True(f.UI.MissionCompletePanel!.ActiveSelf);
        Assert.Equal("X250", f.UI.MissionRewardTxt!.Value);
        Assert.True(f.UI.IsFocus);
        Assert.False(f.Input.CanControl);
    }

    /// <summary>
    /// The bar is progress divided by 0.9 and clamped to 0..1, so 0.45 gives 0.5 and anything from
    /// 0.9 up is full. The label rounds the percentage with halves going to the even number: 49.5
    /// reads as 50% and 12.5 as 12%.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.3f, 0.3333f, "33%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.4455f, 0.495f, "50%")]
    [InlineData(0.1125f, 0.125f, "12%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(0.95f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    [InlineData(-0.2f, 0f, "0%")]
    public void ProgressReadsAsCompleteFromPointNine(float progress, float bar, string text)
    {
        Assert.Equal(bar, LoadingProgress.Display(progress), 3);
        Assert.Equal(text, LoadingProgress.Text(progress));
    }

    [Fact]
    public void RestartFromTheFailedPanelRestoresTimeAndShowsTheLoadHalfwayThenFull()
    {
        using var f = new ActivityFixture();
        var built = new List<string>();
        RegisterGameplay(f.World, built);
        f.BuildCore();
        f.Step();
        f.UI.MissionFailed();
        // Time is stopped by hand so that Restart has something to restore.
        f.World.Clock.TimeScale = 0f;

        f.UI.Restart();
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.True(f.UI.Loading!.ActiveSelf);
        Assert.Equal("0%", f.UI.LoadingText!.Value);
        var slider = f.UI.LoadingSlider!;
        var text = f.UI.LoadingText;
        f.Step(); // the first build step runs at the end of this frame
        Assert.Equal(["one"], built);
        // The manager shows the new progress one frame after the build step: one step of two
        // reports 0.45, and 0.45 / 0.9 fills half the bar.
        f.Step();
        Assert.Equal(0.5f, slider.Value, 4);
        Assert.Equal("50%", text.Value);
        // Update and EndFrame are called separately here because activation in EndFrame destroys
        // the HUD, and the full bar has to be read before that.
        f.World.Update(ActivityFixture.Dt);
        Assert.Equal(1f, slider.Value, 4);
        Assert.Equal("100%", text.Value);
        f.World.EndFrame(); // activation: the new scene replaces this one
        Assert.True(f.UI.IsDestroyed);
        Assert.Equal("Gameplay", f.World.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// A missing entry counts as level 0. The log line ends in the stored level and the value
    /// written back is one higher, so a stored 2 logs 2 and writes 3.
    /// </summary>
    [Theory]
    [InlineData(null, "ACtvityyyy0", 1)]
    [InlineData(0, "ACtvityyyy0", 1)]
    [InlineData(2, "ACtvityyyy2", 3)]
    [InlineData(3, "ACtvityyyy3", 4)]
    public void NextWritesTheFollowingLevelAndLoadsTheGameplayScene(int? stored, string line, int written)
    {
        using var f = new ActivityFixture();
        RegisterGameplay(f.World);
        if (stored is int s) Prefs.SetInt("Activity", s);
        f.BuildCore();
        f.Step();
        f.UI.Next();
        Assert.Equal([line], f.Info);
        Assert.Equal(written, Prefs.GetInt("Activity"));
        Assert.NotNull(f.UI.Operation);
        Assert.True(f.UI.Loading!.ActiveSelf);
        f.Step(4);
        Assert.True(f.UI.Operation!.IsDone);
    }

    /// <summary>
    /// Forty fixed seeds make the outcome repeatable and give enough picks for all four levels, 0
    /// to 3, to turn up.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void NextFromLevelFourOnPicksARandomLevelOfTheFirstFourAndLogsRandomAfterTheLoadStarts(int stored)
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            using var f = new ActivityFixture(seed);
            RegisterGameplay(f.World);
            Prefs.SetInt("Activity", stored);
            f.BuildCore();
            f.Step();
            bool loadStartedFirst = false;
            // The probe looks at Operation at the moment the message is written. A check after
            // Next returns could not tell which came first.
            f.World.Log.AddSink(new Probe(e => { if (e.Message == "Random") loadStartedFirst = f.UI.Operation != null; }));
            f.UI.Next();
            Assert.Equal(["Random"], f.Info);
            Assert.True(loadStartedFirst);
            int picked = Prefs.GetInt("Activity");
            Assert.InRange(picked, 0, 3);
            seen.Add(picked);
        }
        Assert.Equal(4, seen.Count);
    }

    private sealed class Probe(Action<LogEntry> onWrite) : ILogSink
    {
        public void Write(in LogEntry entry) => onWrite(entry);
    }

    /// <summary>
    /// The fade moves by one alpha unit per second of game time, so each frame at normal speed
    /// changes it by exactly Dt. The controls start hidden and the indicators start at 1, which
    /// lets one test follow a fade in and a fade clamped at its end.
    /// </summary>
    [Fact]
    public void HudFadesInOverASecondOfGameTimeAndReversesFromWhereItIsAtTheSameRate()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        f.Step(); // Init hides the controls, then the first tick fades them in by one frame
        Assert.Equal(ActivityFixture.Dt, f.Controls.Alpha, 4);
        f.Step(29);
        Assert.Equal(0.5f, f.Controls.Alpha, 2);
        Assert.Equal(1f, f.Indicators.Alpha);

        f.UI.Focus(true);
        Assert.False(f.Input.CanControl);
        float last = f.Controls.Alpha;
        // Eighteen frames are 0.3 s, taking the controls from 0.5 to 0.2 and the indicators from 1
        // to 0.7. Checking every frame rules out a jump or a restart from full alpha when the
        // direction changes.
        for (int i = 0; i < 18; i++)
        {
            f.Step();
            Assert.InRange(last - f.Controls.Alpha, ActivityFixture.Dt - 1e-4f, ActivityFixture.Dt + 1e-4f);
            last = f.Controls.Alpha;
        }
        Assert.Equal(0.2f, f.Controls.Alpha, 2);
        Assert.Equal(0.7f, f.Indicators.Alpha, 2);

        f.UI.Focus(false);
        Assert.True(f.Input.CanControl);
        f.StepSeconds(0.3f);
        Assert.Equal(0.5f, f.Controls.Alpha, 2);
        Assert.Equal(1f, f.Indicators.Alpha, 2);

        // With time stopped (an end panel is up) the fade holds where it is.
        f.World.Clock.TimeScale = 0f;
        f.UI.Focus(true);
        f.StepSeconds(1f);
        Assert.Equal(0.5f, f.Controls.Alpha, 2);
        f.World.Clock.TimeScale = 0.5f;
        // At half speed 0.4 s of stepping is 0.2 s of game time, so the alpha drops from 0.5 to
        // 0.3.
        f.StepSeconds(0.4f);
        Assert.Equal(0.3f, f.Controls.Alpha, 2);
    }

    [Fact]
    public void PauseStopsTimeAndShowsThePanelWithoutTouchingFocusAndResumeUndoesIt()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        f.Step();
        f.UI.gamePause();
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.True(f.UI.pausePanel!.ActiveSelf);
        Assert.False(f.UI.IsFocus);
        Assert.True(f.Input.CanControl);
        double t = f.World.Clock.Time;
        f.StepSeconds(1f);
        // The clock must match exactly, as a zero scale adds nothing in any frame.
        Assert.Equal(t, f.World.Clock.Time);
        f.UI.resumeGame();
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.False(f.UI.pausePanel.ActiveSelf);
    }

    [Fact]
    public void MainMenuThatThisBuildLacksIsReportedAndThePlayerStays()
    {
        using var f = new ActivityFixture();
        RegisterGameplay(f.World);
        f.BuildCore();
        f.Step();
        f.UI.gamePause();
        f.UI.MainMenu();
        // The missing scene is found before anything changes, so no load starts, the loading panel
        // stays hidden and the game remains paused.
        Assert.Null(f.UI.Operation);
        Assert.False(f.UI.Loading!.ActiveSelf);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.Single(f.Capture.MessagesAt(LogLevel.Warning), m => m.Contains("MainMenu"));
        f.Step(5);
        Assert.False(f.UI.IsDestroyed);

        // Once the scene is registered the same call succeeds, so the earlier refusal leaves
        // nothing behind that blocks a later try.
        f.World.Scenes.Register("MainMenu", _ => { });
        f.UI.MainMenu();
        f.Step(3);
        Assert.Equal("MainMenu", f.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void InitHidesTheActionButtonAndASecondManagerLeavesTheSlotAlone()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        Assert.True(f.UI.ActionButton!.SceneObject.ActiveSelf);
        // The second manager is added before the first frame, so both exist when Init runs.
        var second = new SceneObject(f.World, "Second").AddComponent<UIManager>();
        f.Step();
        Assert.False(f.UI.ActionButton.SceneObject.ActiveSelf);
        Assert.Same(f.UI, UIManager.Instance);
        // Destroying the holder frees the slot, and the surviving manager has taken it by the end
        // of the next frame.
        SceneObject.Destroy(f.UI.SceneObject);
        f.Step();
        Assert.Same(second, UIManager.Instance);
    }
}
