/*
 * Builds a small game world for the mission tests and gives them handles to step it and read what
 * happened. A test creates the fixture, may then write Prefs, and calls BuildCore, Activity for
 * each level and Manage in that order, since Manage takes the finished activities. No level starts
 * until Step runs a frame. Results come from Journal, written by the activity hooks, from Info,
 * the captured log lines, and from the components themselves.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;

namespace Pebblewick.Game.Tests.Mission;

/// <summary>
/// A small gameplay scene built the way the real one is: a game manager, a player with an
/// input manager, a HUD manager with its panels and groups, and an activity manager with
/// activities. Preferences live in a temporary folder. "Scene" loads of the gameplay scene
/// rebuild it through a registered recipe.
/// </summary>
public sealed class ActivityFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly string _folder;

    public ActivityFixture(int seed = 5)
    {
        // A new GUID gives each fixture its own folder, so preferences stored by one test can't
        // reach another, even when tests run in parallel.
        _folder = Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"));
        Harness = new TestWorld(seed, Dt);
        // Registered before any component exists, so a test can set Prefs ahead of BuildCore and
        // the managers see the values when they start.
        World.SetService(new PersistentData(_folder));
    }

    public TestWorld Harness { get; }
    public GameWorld World => Harness.World;
    public CaptureSink Capture => Harness.Capture;
    /// <summary>
    /// Null until BuildCore has run, like the other component properties here; Activities stays
    /// null until Manage.
    /// </summary>
    public GameManager Manager { get; private set; } = null!;
    public RobotInputManager Input { get; private set; } = null!;
    public AnimationController Player { get; private set; } = null!;
    public UIManager UI { get; private set; } = null!;
    public ActivityManager Activities { get; private set; } = null!;
    public CanvasGroup Controls { get; private set; } = null!;
    public CanvasGroup Indicators { get; private set; } = null!;
    public List<string> Journal { get; } = new();

    public IEnumerable<string> Info => Capture.MessagesAt(LogLevel.Info);

    /// <summary>Game manager, player and HUD manager, in the scene's creation order.</summary>
    public ActivityFixture BuildCore()
    {
        Manager = new SceneObject(World, "GameManager").AddComponent<GameManager>();
        var player = new SceneObject(World, "Player") { Tag = Tags.Player };
        Player = player.AddComponent<AnimationController>();
        Input = player.AddComponent<RobotInputManager>();
        Manager.Player = Player;

        var canvas = new SceneObject(World, "HUD");
        var controls = new SceneObject(World, "Controls", canvas.Transform);
        Controls = controls.AddComponent<CanvasGroup>();
        var indicators = new SceneObject(World, "Indicators", canvas.Transform);
        Indicators = indicators.AddComponent<CanvasGroup>();
        var action = new SceneObject(World, "Action", canvas.Transform);
        var actionButton = action.AddComponent<Button>();
        var complete = Panel(canvas, "Complete");
        var reward = new SceneObject(World, "Reward", complete.Transform).AddComponent<Text>();
        var failed = Panel(canvas, "Failed");
        var pause = Panel(canvas, "Pause");
        var loading = Panel(canvas, "Loading");
        var slider = new SceneObject(World, "Bar", loading.Transform).AddComponent<Slider>();
        var text = new SceneObject(World, "Percent", loading.Transform).AddComponent<Text>();
        // Added last because its callback hands over the HUD objects made above.
        UI = new SceneObject(World, "UIManager").AddComponent<UIManager>(u =>
        {
            u.ActionButton = actionButton;
            u.ControlsGroup = Controls;
            u.HUDIndicatorGroup = Indicators;
            u.MissionRewardTxt = reward;
            u.MissionCompletePanel = complete;
            u.MissionFailedPanel = failed;
            u.pausePanel = pause;
            u.Loading = loading;
            u.LoadingSlider = slider;
            u.LoadingText = text;
        });
        return this;
    }

    /// <summary>
    /// Panels begin switched off, so a test that finds one active knows the HUD code showed it.
    /// </summary>
    private SceneObject Panel(SceneObject parent, string name)
    {
        var o = new SceneObject(World, name, parent.Transform);
        o.SetActive(false);
        return o;
    }

    /// <summary>An activity whose hooks write to the journal; its object switches itself off when created.</summary>
    public Activity Activity(string name, Action<Activity>? setup = null, Vector3? start = null)
    {
        var o = new SceneObject(World, name);
        Transform? marker = null;
        // Without a start position the marker stays null. With one, it is a separate object turned
        // 90 degrees about Y, so a player facing +X shows that the rotation was applied as well as
        // the position.
        if (start is { } p)
        {
            var m = new SceneObject(World, name + " start");
            m.Transform.Position = p;
            m.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
            marker = m.Transform;
        }
        var a = o.AddComponent<Activity>(x =>
        {
            x.PlayerInitPosition = marker;
            setup?.Invoke(x);
        });
        // The frame number lets a test check when the hook fired, not only that it did.
        a.OnInit.AddListener(() => Journal.Add($"{name} init @{World.Clock.FrameCount}"));
        a.OnComplete.AddListener(() => Journal.Add($"{name} complete"));
        a.OnFailed.AddListener(() => Journal.Add($"{name} failed"));
        return a;
    }

    /// <summary>The activity manager with a level list; created after the activities, like scene data.</summary>
    public ActivityManager Manage(params (int Level, Activity Activity)[] list)
    {
        // List order is kept and levels may repeat, which matters because the first match wins. A
        // call without arguments gives the manager an empty array, not null.
        var entries = new ActivityData[list.Length];
        for (int i = 0; i < list.Length; i++) entries[i] = new ActivityData(list[i].Level, list[i].Activity);
        Activities = new SceneObject(World, "ActivityManager").AddComponent<ActivityManager>(m => m.Activity = entries);
        return Activities;
    }

    public void Step(int frames = 1) => Harness.StepFrames(frames);

    public void StepSeconds(float s) => Harness.StepSeconds(s);

    public void Dispose()
    {
        World.Dispose();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so a test that stored nothing still passes.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
