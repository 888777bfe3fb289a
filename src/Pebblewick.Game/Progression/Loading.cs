using System.Collections;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Progression;

/// <summary>
/// The front-end loading screen: replaces the current scene by another while showing the
/// load's progress. Each front-end scene has its own; the one of the scene on screen serves.
/// </summary>
public class Loading : Behaviour
{
    private static readonly WorldSlot<Loading> _Instance = new();

    /// <summary>The loading screen, hidden until a load starts.</summary>
    public SceneObject? loading;
    public Text? loadingText;
    /// <summary>An optional bar beside the percentage.</summary>
    public Slider? loadingBar;
    private AsyncOperation? operation;

    /// <summary>The stored loading screen; never searched for (one of an unloaded scene reads as absent).</summary>
    public static Loading? Instance => _Instance.Stored;

    /// <summary>The load in progress, if any.</summary>
    public AsyncOperation? Operation => operation;

    /// <summary>True while a load runs: a second press of Play or a level button is ignored, so only the first choice counts.</summary>
    public bool IsLoading => operation != null && !operation.IsDone;

    protected override void Awake()
    {
        if (_Instance.Stored == null) _Instance.Stored = this;
    }

    public void LoadingScreen(string str)
    {
        if (IsLoading) return;
        if (!World.Scenes.Exists(str))
        {
            World.Log.Warning($"Scene '{str}' is not part of this build; staying in the current scene.", SceneObject);
            return;
        }
        StartRoutine(LoadScene(str));
    }

    /// <summary>The load routine: time runs, the screen shows, the progress is written every frame until the scene replaces this one.</summary>
    public IEnumerator LoadScene(string scene)
    {
        if (IsLoading) yield break;
        World.Clock.TimeScale = 1f;
        loading?.SetActive(true);
        var op = World.Scenes.LoadSceneAsync(scene);
        operation = op;
        while (!op.IsDone)
        {
            if (loadingText != null) loadingText.Value = LoadingProgress.Text(op.Progress);
            if (loadingBar != null) loadingBar.Value = LoadingProgress.Display(op.Progress);
            yield return null;
        }
    }
}
