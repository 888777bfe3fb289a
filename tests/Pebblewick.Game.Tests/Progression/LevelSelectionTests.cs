/*
 * Drives the level selection screen in a headless GameWorld: which buttons can be pressed, paging,
 * unlocking, and the ways out to other scenes. Each scene is registered as a recipe whose steps
 * add the scene's name to a list, so a test can tell which scenes were built and how often. Tests
 * usually load the scene, clear that list, act on the screen and then step the world, because
 * scene changes take effect during a step. Progress passes between screens through the Prefs keys
 * UnlockLevel and Activity. A second class covers a level press that arrives while an earlier one
 * is still loading.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Progression;
using Pebblewick.Tests.Shared;

namespace Pebblewick.Game.Tests.Progression;

public sealed class LevelSelectionTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TempFolder _folder = new();
    private readonly CaptureSink _log = new();
    private readonly GameWorld _w;
    /// <summary>
    /// Names of the scenes built, in order; tests clear it after their own setup load so that it
    /// holds just what the action under test caused.
    /// </summary>
    private readonly List<string> _builds = new();

    public LevelSelectionTests()
    {
        _w = new GameWorld(4);
        _w.Log.AddSink(_log);
        _w.SetService(new PersistentData(_folder.Path));
        // Building the screen inside the recipe gives every load a new LevelSelection, which reads
        // the stored unlock level afresh.
        _w.Scenes.Register(new SceneRecipe("LevelSelection").Step("screen", _ => { _builds.Add("LevelSelection"); Screen(10, 2); }));
        // Two steps let the load report progress in between, which the percentage test relies on.
        _w.Scenes.Register(new SceneRecipe("Gameplay").Step("a", _ => _builds.Add("Gameplay")).Step("b", _ => { }));
        _w.Scenes.Register(new SceneRecipe("MainMenu").Step("menu", _ => _builds.Add("MainMenu")));
    }

    public void Dispose()
    {
        // The world goes first, since its PersistentData works on a path inside the folder.
        _w.Dispose();
        _folder.Dispose();
    }

    private static Button NewButton(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<RectTransform>();
        return o.AddComponent<Button>();
    }

    /// <summary>A screen as scene data lays it out: the buttons, chapter pages, arrows (left off), a loading screen; the selection switched on last.</summary>
    private static LevelSelection Screen(int buttons, int chapters, int startLevel = 0)
    {
        var root = new SceneObject("Screen");
        // The root stays inactive until everything is wired, so the selection is first shown with
        // its buttons, pages and arrows in place.
        root.SetActive(false);
        var levels = new Button[buttons];
        for (int i = 0; i < buttons; i++) levels[i] = NewButton(root, "Level" + i);
        var pages = new List<SceneObject>();
        for (int c = 0; c < chapters; c++)
        {
            var page = new SceneObject("Chapter" + c, root.Transform);
            page.SetActive(c == 0);
            pages.Add(page);
        }
        var left = NewButton(root, "Left");
        // Matches the first page being the one shown: there is nothing to the left of it.
        left.Interactable = false;
        var right = NewButton(root, "Right");
        var loadingScreen = new SceneObject("LoadingScreen", root.Transform);
        loadingScreen.SetActive(false);
        var text = new SceneObject("Percent", loadingScreen.Transform).AddComponent<Text>();
        // Level buttons go to the gameplay scene through this component, which tests reach as
        // Loading.Instance.
        root.AddComponent<Loading>(l => { l.loading = loadingScreen; l.loadingText = text; });
        var s = root.AddComponent<LevelSelection>(s =>
        {
            s.levelButttons = levels;
            s.Chapters = pages;
            s.leftArrow = left;
            s.rightArrow = right;
            s.startLevel = startLevel;
        });
        root.SetActive(true);
        return s;
    }

    private static bool[] Pressable(LevelSelection s) => s.levelButttons.Select(b => b.Interactable).ToArray();

    /// <summary>
    /// Button i is pressable when i is at most UnlockLevel, and a missing key counts as 0. The
    /// expected count is therefore the stored value plus one, held between 0 and 10: 2 gives 3
    /// buttons, 25 gives all 10, and -1 gives none.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(9, 10)]
    [InlineData(25, 10)]
    [InlineData(-1, 0)]
    [InlineData(-40, 0)]
    public void ButtonsUpToTheUnlockedLevelArePressableEachTimeTheScreenShows(int? unlocked, int expected)
    {
        if (unlocked is int u) Prefs.SetInt("UnlockLevel", u);
        var s = Screen(10, 2);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i < expected), Pressable(s));

        // Shown again after a change: recomputed from the key.
        Prefs.SetInt("UnlockLevel", 4);
        s.SceneObject.SetActive(false);
        s.SceneObject.SetActive(true);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i <= 4), Pressable(s));
        // Values beyond either end of the button array, such as 25 and -40, must not log an error
        // either.
        Assert.Empty(_log.MessagesAt(LogLevel.Error));
    }

    /// <summary>
    /// Here a missing key counts as 1, unlike when the screen is shown, so the first unlock stores
    /// 2. Values below 5 go up by one; 5 and above stay as they are, so 8 remains 8. The screen
    /// reloads in each case, even when the number did not change.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(5, 5)]
    [InlineData(8, 8)]
    public void UnlockNextLevelCountsFromOneAndStopsAtFiveThenReloadsTheScreen(int? stored, int expected)
    {
        if (stored is int v) Prefs.SetInt("UnlockLevel", v);
        _w.Scenes.LoadNow("LevelSelection");
        var s = _w.FindFirst<LevelSelection>()!;
        _builds.Clear();
        s.UnlockNextLevel();
        _w.Step(Dt);
        Assert.Equal(expected, Prefs.GetInt("UnlockLevel"));
        Assert.Equal(["LevelSelection"], _builds);
        // The reload replaces the whole screen, so the old reference is dead and the new selection
        // has to be looked up.
        Assert.True(s.IsDestroyed);
        var shown = _w.FindFirst<LevelSelection>()!;
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i <= expected), Pressable(shown));
    }

    [Fact]
    public void ChapterPagingStopsAtBothEndsThroughTheArrows()
    {
        var s = Screen(10, 3);
        var chapters = s.Chapters;
        int Shown() => chapters.FindIndex(c => c.ActiveSelf);

        s.NextChapter();
        Assert.Equal((1, true, true), (Shown(), s.leftArrow!.Interactable, s.rightArrow!.Interactable));
        s.NextChapter();
        Assert.Equal((2, true, false), (Shown(), s.leftArrow.Interactable, s.rightArrow.Interactable));
        // Shown finds just the first active page; this catches a second one left switched on.
        Assert.Single(chapters, c => c.ActiveSelf);
        s.PreviousChapter();
        Assert.Equal((1, true, true), (Shown(), s.leftArrow.Interactable, s.rightArrow.Interactable));
        s.PreviousChapter();
        Assert.Equal((0, false, true), (Shown(), s.leftArrow.Interactable, s.rightArrow.Interactable));
        Assert.Equal(0, s.CurrentChapter);
    }

    [Fact]
    public void OneAtATimePagingShowsOneButtonAndStopsAtBothEnds()
    {
        var s = Screen(4, 1);
        // Screen leaves all buttons active, while this way of paging expects a single visible one,
        // at startLevel.
        foreach (var b in s.levelButttons.Skip(1)) b.SceneObject.SetActive(false);
        int Shown() => Array.FindIndex(s.levelButttons, b => b.SceneObject.ActiveSelf);

        s.RightArrow();
        Assert.Equal((1, true, true), (Shown(), s.leftArrow!.Interactable, s.rightArrow!.Interactable));
        s.RightArrow();
        s.RightArrow();
        Assert.Equal((3, true, false), (Shown(), s.leftArrow.Interactable, s.rightArrow.Interactable));
        Assert.Single(s.levelButttons, b => b.SceneObject.ActiveSelf);
        s.LeftArrow();
        s.LeftArrow();
        Assert.Equal((1, true, true), (Shown(), s.leftArrow.Interactable, s.rightArrow.Interactable));
        s.LeftArrow();
        Assert.Equal((0, false, true), (Shown(), s.leftArrow.Interactable, s.rightArrow.Interactable));
        // The walk 0, 1, 2, 3, 2, 1, 0 ends on the first button, and startLevel has to agree with
        // it.
        Assert.Equal(0, s.startLevel);
    }

    [Fact]
    public void ALevelButtonStoresTheLevelLogsAndLoadsTheGameplaySceneThroughTheLoadingScreen()
    {
        _w.Scenes.LoadNow("LevelSelection");
        var s = _w.FindFirst<LevelSelection>()!;
        var loading = Loading.Instance!;
        // Stands for arriving from a paused game: the click must set time running again.
        _w.Clock.TimeScale = 0f;
        _builds.Clear();
        s.OnClick_Level(4);
        Assert.Equal(4, Prefs.GetInt("Activity"));
        Assert.Contains("Level Clicked 4", _log.MessagesAt(LogLevel.Info));
        Assert.Equal(1f, _w.Clock.TimeScale);
        Assert.True(loading.loading!.ActiveSelf);

        // The text is sampled right after the click and then after each step, so no percentage
        // shown in between is missed.
        var texts = new List<string> { loading.loadingText!.Value };
        for (int i = 0; i < 10 && _w.Scenes.ActiveScene.Name != "Gameplay"; i++)
        {
            _w.Step(Dt);
            texts.Add(loading.loadingText.Value);
        }
        Assert.Equal("Gameplay", _w.Scenes.ActiveScene.Name);
        Assert.Equal(["Gameplay"], _builds);
        var percents = texts.Where(t => t.Length > 0).Select(t => int.Parse(t.TrimEnd('%'))).ToArray();
        // Progress may repeat a value but must not fall back.
        Assert.Equal(percents.Order(), percents);
        Assert.Equal(100, percents[^1]);
        // At least two different values prove that progress was shown along the way, not just a
        // final 100.
        Assert.True(percents.Distinct().Count() >= 2, string.Join(", ", texts));
    }

    [Fact]
    public void BackLoadsTheMainMenu()
    {
        _w.Scenes.LoadNow("LevelSelection");
        _w.FindFirst<LevelSelection>()!.OnClick_Back();
        // Five steps leave room for a load that spans several frames.
        for (int i = 0; i < 5; i++) _w.Step(Dt);
        Assert.Equal("MainMenu", _w.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void RestartLevelReloadsAfterOneAndAHalfSecondsOfGameTimeAndWaitsWhilePaused()
    {
        _w.Scenes.LoadNow("LevelSelection");
        var s = _w.FindFirst<LevelSelection>()!;
        _builds.Clear();
        s.RestartLevel();
        _w.Clock.TimeScale = 0f;
        // Twice the delay passes with time stopped, so a timer running on real time would fire
        // here.
        _w.StepSeconds(3f);
        Assert.Empty(_builds);
        _w.Clock.TimeScale = 1f;
        _w.StepSeconds(1.4f);
        Assert.Empty(_builds);
        // Brings game time since the restart to 1.6 seconds, just past the 1.5 second delay.
        _w.StepSeconds(0.2f);
        Assert.Equal(["LevelSelection"], _builds);
    }

    /// <summary>
    /// The pending restart belongs to the selection and must end with it; otherwise it would pull
    /// the player back out of the main menu.
    /// </summary>
    [Fact]
    public void RestartLevelIsDroppedWhenTheSceneIsLeftFirst()
    {
        _w.Scenes.LoadNow("LevelSelection");
        var s = _w.FindFirst<LevelSelection>()!;
        s.RestartLevel();
        _w.StepSeconds(1f);
        _w.Scenes.LoadScene("MainMenu");
        _w.Step(Dt);
        _builds.Clear();
        // Together with the second before the scene change this goes well past the 1.5 second
        // mark.
        _w.StepSeconds(2f);
        Assert.Empty(_builds);
        Assert.Equal("MainMenu", _w.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void LevelScriptStoresTheLevelAndLoadsTheGameplaySceneAtOnceByItsOtherName()
    {
        _w.Scenes.LoadNow("LevelSelection");
        var script = new SceneObject("Buttons").AddComponent<LevelScript>();
        _builds.Clear();
        script.Select(1);
        // One step is enough, although the recipe has two: this route loads in one go, without the
        // loading screen's progress.
        _w.Step(Dt);
        Assert.Equal(1, Prefs.GetInt("Activity"));
        Assert.Equal(["Gameplay"], _builds);
    }
}

/// <summary>
/// Uses a bare LevelSelection with no buttons and a Loading with no text, since just the handling
/// of a repeated press matters here.
/// </summary>
public sealed class LoadingTwiceTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameWorld _w;
    private readonly List<string> _builds = new();

    public LoadingTwiceTests()
    {
        _w = new GameWorld(4);
        _w.SetService(new PersistentData(_folder.Path));
        // Three steps keep the load unfinished after a single frame, which is when the second
        // press comes.
        _w.Scenes.Register(new SceneRecipe("Gameplay").Step("a", _ => _builds.Add("Gameplay")).Step("b", _ => { }).Step("c", _ => { }));
    }

    public void Dispose()
    {
        _w.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void ASecondLevelPressWhileTheFirstLoadsChangesNothing()
    {
        var screen = new SceneObject("LoadingScreen");
        screen.SetActive(false);
        new SceneObject("Loading").AddComponent<Loading>(l => l.loading = screen);
        var s = new SceneObject("Selection").AddComponent<LevelSelection>();
        s.OnClick_Level(0);
        _w.Step(1f / 60f);
        s.OnClick_Level(1);
        // Asks the loader directly as well, so the refusal is tested there and not just in the
        // button handler.
        Loading.Instance!.LoadingScreen("Gameplay");
        for (int i = 0; i < 10; i++) _w.Step(1f / 60f);
        // The level of the first press stands: the second is turned away before it stores its 1.
        Assert.Equal(0, Prefs.GetInt("Activity"));
        Assert.Equal(["Gameplay"], _builds);
    }
}
