using System.Collections;
using System.Globalization;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;
using IntroSequence = Pebblewick.Game.Mission.Intro.SceneManager;

namespace Pebblewick.Game.Progression;

/// <summary>
/// Adds the level's environment scene to the gameplay scene with a progress bar, and only
/// once it is in place starts the level's activity and the intro, so the player is put into
/// a complete world.
/// </summary>
public class EnvironmentSceneLoadManager : Behaviour
{
    public const string EnvironmentIndexKey = "EnironmentIndex";

    private static readonly WorldSlot<EnvironmentSceneLoadManager> _Instance = new();

    /// <summary>The environment scene names; "EnironmentIndex" picks one.</summary>
    public string[] sceneName = [];
    private AsyncOperation? operation;
    public SceneObject? Loading;
    public Slider? LoadingSlider;
    public Text? LoadingText;
    /// <summary>Fired after the level's activity and the intro (a <see cref="IntroSequence"/> on this object) have started.</summary>
    public EventHook OnEnvironmentReady = new();
    /// <summary>Held still (kinematic) while there is no ground under it yet.</summary>
    public RigidBody? HoldWhileLoading;

    private bool _heldWasKinematic;

    /// <summary>The stored loader, or else the first one in the loaded scenes.</summary>
    public static EnvironmentSceneLoadManager? Instance => _Instance.GetOrFind();

    /// <summary>The environment load in progress or done, if any.</summary>
    public AsyncOperation? Operation => operation;

    /// <summary>True once the environment is in place and the level has been started.</summary>
    public bool EnvironmentReady { get; private set; }

    protected override void Awake()
    {
        if (_Instance.Stored == null) _Instance.Stored = this;
    }

    protected override void Start()
    {
        int index = Prefs.GetInt(EnvironmentIndexKey);
        if (sceneName.Length == 0)
        {
            World.Log.Warning("No environment scene is listed; the level starts without one.", SceneObject);
            StartLevel();
            return;
        }
        if (index < 0 || index >= sceneName.Length)
        {
            // A stale or hand-edited key must not leave the player in an empty scene.
            World.Log.Warning($"\"{EnvironmentIndexKey}\" {index.ToString(CultureInfo.InvariantCulture)} is outside the {sceneName.Length.ToString(CultureInfo.InvariantCulture)} environment scenes; loading the first.", SceneObject);
            index = 0;
        }
        LoadScene(sceneName[index]);
    }

    public void LoadScene(string str)
    {
        if (!World.Scenes.Exists(str))
        {
            World.Log.Warning($"Environment scene '{str}' is not part of this build; the level starts without it.", SceneObject);
            StartLevel();
            return;
        }
        StartRoutine(LoadEnvironment(str));
    }

    private IEnumerator LoadEnvironment(string scene)
    {
        World.Clock.TimeScale = 1f;
        Hold(true);
        Loading?.SetActive(true);
        var op = World.Scenes.LoadSceneAsync(scene, LoadMode.Additive);
        operation = op;
        while (true)
        {
            if (op.IsDone)
            {
                Loading?.SetActive(false);
                Hold(false);
                StartLevel();
                yield break;
            }
            if (LoadingSlider != null) LoadingSlider.Value = LoadingProgress.Display(op.Progress);
            if (LoadingText != null) LoadingText.Value = LoadingProgress.Text(op.Progress);
            yield return null;
        }
    }

    private void StartLevel()
    {
        EnvironmentReady = true;
        ActivityManager.Instance?.NextActivity();
        GetComponent<IntroSequence>()?.init();
        OnEnvironmentReady.Invoke();
    }

    private void Hold(bool hold)
    {
        var body = HoldWhileLoading;
        if (body == null || body.IsDestroyed) return;
        if (hold)
        {
            _heldWasKinematic = body.IsKinematic;
            body.IsKinematic = true;
        }
        else body.IsKinematic = _heldWasKinematic;
    }
}
