using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Mission;

/// <summary>
/// Holds the level list of the gameplay scene, switches on the activity whose level index
/// equals the "Activity" preference, and routes completion and failure to it.
/// </summary>
public class ActivityManager : Behaviour
{
    public const string ActivityKey = "Activity";
    public const string UnlockLevelKey = "UnlockLevel";
    public const string SkipSuffix = " Skip";
    public const string FailedSuffix = " failed";

    private static readonly WorldSlot<ActivityManager> s_instance = new();

    public bool InitFromGameManager = true;
    /// <summary>The level list, searched in order.</summary>
    public ActivityData[] Activity = [];
    private Activity? currentActivity;

    /// <summary>The first activity manager created; never searched for.</summary>
    public static ActivityManager? Instance => s_instance.Stored;

    /// <summary>The activity started last.</summary>
    public Activity? CurrentActivity => currentActivity;

    protected override void Awake()
    {
        if (s_instance.Stored == null) s_instance.Stored = this;
        if (InitFromGameManager) GameManager.JoinInitBroadcast(Init);
    }

    public void Init() => NextActivity();

    /// <summary>
    /// Switches every activity off, then on the first one whose level index equals "Activity";
    /// when none has it, the first of the list, with a warning.
    /// </summary>
    public void NextActivity()
    {
        var list = Activity;
        for (int i = 0; i < list.Length; i++)
        {
            var a = list[i].m_Activity;
            if (a != null && !a.IsDestroyed) a.SceneObject.SetActive(false);
        }
        int level = Prefs.GetInt(ActivityKey);
        for (int i = 0; i < list.Length; i++)
        {
            var a = list[i].m_Activity;
            if (list[i].LevelIndex != level || a == null || a.IsDestroyed) continue;
            Start(a);
            return;
        }
        // A value no level has (Next after the last level built, a stale or hand-set value)
        // would leave the city without a mission: the first level starts instead, and
        // "Activity" follows it so Next goes on from there.
        for (int i = 0; i < list.Length; i++)
        {
            var a = list[i].m_Activity;
            if (a == null || a.IsDestroyed) continue;
            World.Log.Warning($"No level has index {level}; starting level {list[i].LevelIndex} ({a.SceneObject.Name}) instead.", SceneObject);
            Prefs.SetInt(ActivityKey, list[i].LevelIndex);
            Start(a);
            return;
        }
    }

    private void Start(Activity a)
    {
        a.SceneObject.SetActive(true);
        currentActivity = a;
    }

    /// <summary>Completes the running activity at once (the Skip button, a defeated boss).</summary>
    public void CurrentActivityComplete()
    {
        var a = Current();
        if (a == null) return;
        a.ActivityComplete();
        soundComplete();
        a.Analytic(a.SceneObject.Name + SkipSuffix);
    }

    /// <summary>Fails the running activity (the player's death).</summary>
    public void CurrentActivityFailed()
    {
        var a = Current();
        if (a == null) return;
        a.ActivityFailed();
        soundFailed();
        a.Analytic(a.SceneObject.Name + FailedSuffix);
    }

    /// <summary>Raises "UnlockLevel" by one when the level just played is the highest unlocked one.</summary>
    public void NexActivityUnlock()
    {
        int level = Prefs.GetInt(ActivityKey);
        int unlocked = Prefs.GetInt(UnlockLevelKey);
        if (level == unlocked) Prefs.SetInt(UnlockLevelKey, unlocked + 1);
    }

    // Completion before any activity was started has nothing to act on; it is reported, not thrown.
    private Activity? Current()
    {
        var a = currentActivity;
        if (a != null && !a.IsDestroyed) return a;
        World.Log.Warning("No activity is running to complete or fail.", SceneObject);
        return null;
    }

    private static void soundComplete() => MissionSounds.Complete();

    private static void soundFailed() => MissionSounds.Failed();
}
