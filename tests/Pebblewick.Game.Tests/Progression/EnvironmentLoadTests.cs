/*
 * Checks how EnvironmentSceneLoadManager loads the chosen scene and starts the level, and how
 * SceneDataHandler stays single across scenes. The constructor registers two small scenes whose
 * steps write to _built, and Loader wires the manager to a loading panel, a slider and a
 * percentage text. Nothing is waited for in real time: the tests step frames until
 * EnvironmentReady is set. The preferences that choose level and scene are set before Loader is
 * called.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Progression;
using Pebblewick.Game.Tests.Mission;

namespace Pebblewick.Game.Tests.Progression;

public sealed class EnvironmentLoadTests : IDisposable
{
    private readonly ActivityFixture _f = new();
    private readonly List<string> _built = new();

    public EnvironmentLoadTests()
    {
        // Three steps give the progress display values between start and end; a single step could
        // jump straight to 100.
        _f.World.Scenes.Register(new SceneRecipe("Streets").Step("ground", _ => _built.Add("Streets ground")).Step("blocks", _ => _built.Add("Streets blocks")).Step("lights", _ => _built.Add("Streets lights")));
        _f.World.Scenes.Register(new SceneRecipe("Harbour").Step("all", _ => _built.Add("Harbour")));
    }

    public void Dispose() => _f.Dispose();

    private EnvironmentSceneLoadManager Loader()
    {
        _f.BuildCore();
        var a0 = _f.Activity("Level0");
        var a1 = _f.Activity("Level1");
        _f.Manage((0, a0), (1, a1));
        var panel = new SceneObject(_f.World, "Loading");
        var bar = new SceneObject(_f.World, "Bar", panel.Transform).AddComponent<Slider>();
        var text = new SceneObject(_f.World, "Percent", panel.Transform).AddComponent<Text>();
        // Hidden at first, so a panel seen up during loading was raised by the loader.
        panel.SetActive(false);
        var o = new SceneObject(_f.World, "EnvironmentSceneLoadManager");
        // Shares the object with the loader, and a test below checks that it is initialised once
        // the level has started.
        o.AddComponent<Pebblewick.Game.Mission.Intro.SceneManager>();
        var loader = o.AddComponent<EnvironmentSceneLoadManager>(m =>
        {
            m.sceneName = ["Streets", "Harbour"];
            m.Loading = panel;
            m.LoadingSlider = bar;
            m.LoadingText = text;
        });
        // Runs inside the ready event, so it records the frame, the panel and the current level at
        // that very moment, not after the frame has ended.
        loader.OnEnvironmentReady.AddListener(() => _f.Journal.Add($"ready @{_f.World.Clock.FrameCount} panel {(panel.ActiveSelf ? "up" : "down")} level {_f.Activities.CurrentActivity?.SceneObject.Name}"));
        return loader;
    }

    [Fact]
    public void TheLevelStartsOnlyOnceTheEnvironmentIsInPlaceInTheFrameThePanelGoesDown()
    {
        Prefs.SetInt("Activity", 1);
        var loader = Loader();
        _f.World.Clock.TimeScale = 0f;
        var texts = new List<string>();
        var bars = new List<float>();
        int readyFrame = -1;
        for (int i = 0; i < 20 && readyFrame < 0; i++)
        {
            _f.Step();
            // Leaving here keeps the samples to frames in which the panel is still up.
            if (loader.EnvironmentReady) { readyFrame = _f.World.Clock.FrameCount; break; }
            Assert.True(loader.Loading!.ActiveSelf);
            texts.Add(loader.LoadingText!.Value);
            bars.Add(loader.LoadingSlider!.Value);
        }
        // The load ran although time had been stopped: the loader sets it running first.
        Assert.Equal(1f, _f.World.Clock.TimeScale);
        Assert.Equal(["Streets ground", "Streets blocks", "Streets lights"], _built);
        Assert.NotNull(_f.World.Scenes.GetLoaded("Streets"));
        // Streets is loaded beside the scene that was already there and does not replace it.
        Assert.Equal(2, _f.World.Scenes.LoadedScenes.Count(s => s.IsLoaded && s.Name != "Harbour"));
        Assert.Equal([$"ready @{readyFrame} panel down level Level1"], _f.Journal.Where(j => j.StartsWith("ready")));

        var percents = texts.Select(t => int.Parse(t.TrimEnd('%'))).ToArray();
        // A list equal to its sorted self does not go down anywhere, so progress may pause but not
        // move back.
        Assert.Equal(percents.Order(), percents);
        Assert.Equal(bars.Order(), bars);
        Assert.Equal(100, percents[^1]);
        Assert.Equal(1f, bars[^1], 4);
        Assert.True(percents.Distinct().Count() >= 3, string.Join(", ", texts));
        // Started by the init broadcast, then again once the world is there, and then the intro.
        Assert.Equal(2, _f.Info.Count(l => l == "Level1 Activity Start"));
        // The last two of these lines have to be the level start and then the intro, which puts
        // the second start before the intro.
        Assert.Equal(["Level1 Activity Start", "Initizaling Scene"], _f.Info.Where(l => l is "Level1 Activity Start" or "Initizaling Scene").TakeLast(2));
        Assert.True(loader.GetComponent<Pebblewick.Game.Mission.Intro.SceneManager>()!.IsInitialised);
        // The first letter is left out to match the word with a capital or a small E.
        Assert.DoesNotContain(_f.Capture.MessagesAt(LogLevel.Warning), w => w.Contains("nvironment"));
    }

    [Theory]
    [InlineData(null, "Harbour", false)]
    [InlineData(0, "Streets", false)]
    [InlineData(1, "Harbour", false)]
    [InlineData(2, "Streets", true)]
    [InlineData(-3, "Streets", true)]
    public void TheEnvironmentIndexPicksTheSceneAndOneOutOfRangeLoadsTheFirstWithAWarning(int? index, string expected, bool warns)
    {
        // The key has to be spelled exactly as the loader reads it; a corrected spelling would
        // leave the index unset.
        if (index is int i) Prefs.SetInt("EnironmentIndex", i);
        var loader = Loader();
        // With no index stored, swapping the list shows that the loader takes the first entry and
        // not a fixed name. It also shows that the list is read after set-up, once frames run.
        if (index == null) loader.sceneName = ["Harbour", "Streets"];
        for (int f = 0; f < 20 && !loader.EnvironmentReady; f++) _f.Step();
        Assert.True(loader.EnvironmentReady);
        Assert.NotNull(_f.World.Scenes.GetLoaded(expected));
        var warnings = _f.Capture.MessagesAt(LogLevel.Warning).Where(w => w.Contains("nvironment")).ToArray();
        // Two scenes allow the indexes 0 and 1, so 2 and -3 are out of range. The warning has to
        // quote both the key and the bad value.
        if (warns) Assert.Contains(warnings, w => w.Contains("\"EnironmentIndex\"") && w.Contains(index!.Value.ToString()));
        else Assert.Empty(warnings);
        // When no index was stored, loading must not write one.
        Assert.False(Prefs.HasKey("EnironmentIndex") && index == null);
    }

    [Fact]
    public void AnEnvironmentThisBuildDoesNotHaveStartsTheLevelWithAWarning()
    {
        var loader = Loader();
        // No scene of this name is registered, so the loader has nothing to wait for and still has
        // to report ready and start the level.
        loader.sceneName = ["Moon"];
        _f.Step(3);
        Assert.True(loader.EnvironmentReady);
        Assert.Contains(_f.Capture.MessagesAt(LogLevel.Warning), w => w.Contains("'Moon'"));
        Assert.Equal("Level0", _f.Activities.CurrentActivity!.SceneObject.Name);
    }

    [Fact]
    public void TheSceneListHandlerIsKeptAndALaterOneRemovesItself()
    {
        var first = new SceneObject(_f.World, "SceneData").AddComponent<SceneDataHandler>(h => h.scenesData = [new SceneData { SceneName = "Streets" }]);
        _f.World.Scenes.Register(new SceneRecipe("Next").Step("handler", _ => new SceneObject("SceneData2").AddComponent<SceneDataHandler>()));
        _f.World.Scenes.LoadScene("Next");
        _f.Step(2);
        // The first handler outlives the change of scene, and its scene list is still there for
        // the last check.
        Assert.False(first.IsDestroyed);
        Assert.Same(first, SceneDataHandler.Instance);
        // The whole later object is gone, not just its component.
        Assert.Null(_f.World.Find("SceneData2"));
        Assert.Equal("Streets", SceneDataHandler.Instance!.scenesData[0].SceneName);
    }
}
