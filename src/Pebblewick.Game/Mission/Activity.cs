using System.Collections;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Mission;

/// <summary>
/// One level of the game. Its object stays switched off until the activity manager switches
/// it on; then it places the player, waits its init delay and fires <see cref="OnInit"/>,
/// which starts the level's content. Completion and failure raise the end panel, stop time
/// and fire their hooks.
/// </summary>
public class Activity : Behaviour
{
    public const string StartSuffix = " Activity Start";
    public const string CompletedSuffix = " Activity Completed";

    public Transform? PlayerInitPosition;
    /// <summary>Coin reward shown on the mission-complete panel.</summary>
    public int Cash = 100;
    /// <summary>Seconds between the start and <see cref="OnInit"/>.</summary>
    public float OnInitDelayTimer;
    /// <summary>Kept for scene data; the completion delay is passed to <see cref="ActivityComplete(float)"/>.</summary>
    public float OnCompleteDelayTimer;
    public EventHook OnInit = new();
    public EventHook OnComplete = new();
    public EventHook OnFailed = new();
    private UIManager? UI;

    protected override void Awake() => SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        UI = UIManager.Instance;
        if (PlayerInitPosition != null) GameManager.Instance?.SetPlayerPosition(PlayerInitPosition);
        Analytic(SceneObject.Name + StartSuffix);
        StartRoutine(InitRoutine());
    }

    /// <summary>Runs the init wait again and fires <see cref="OnInit"/> once it has passed.</summary>
    public void OnActivityInit() => StartRoutine(InitRoutine());

    private IEnumerator InitRoutine()
    {
        // Even a zero delay ends in a later frame, once everything started this frame is in place.
        yield return WaitForSeconds.Of(OnInitDelayTimer);
        OnInit.Invoke();
    }

    /// <summary>Completes the activity after <paramref name="delay"/> seconds of game time (halted while paused).</summary>
    public void ActivityComplete(float delay) => StartRoutine(DelayedComplete(delay));

    private IEnumerator DelayedComplete(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        ActivityComplete();
    }

    /// <summary>Shows the mission-complete panel with the reward, stops time and fires <see cref="OnComplete"/>.</summary>
    public void ActivityComplete()
    {
        Ui()?.MissionComplete(Cash);
        SetTimeScale(0f);
        Analytic(SceneObject.Name + CompletedSuffix);
        OnComplete.Invoke();
    }

    /// <summary>Shows the mission-failed panel, stops time and fires <see cref="OnFailed"/>.</summary>
    public void ActivityFailed()
    {
        Ui()?.MissionFailed();
        SetTimeScale(0f);
        OnFailed.Invoke();
    }

    /// <summary>Moves the player to a marker, with the camera turned behind it.</summary>
    public void transForm(Transform t) => GameManager.Instance?.SetPlayerPosition(t);

    private UIManager? Ui()
    {
        if (UI == null || UI.IsDestroyed) UI = UIManager.Instance;
        return UI;
    }

    private void SetTimeScale(float scale)
    {
        var gm = GameManager.Instance;
        if (gm != null) gm.TimeScale(scale);
        else World.Clock.TimeScale = scale;
    }

    internal void Analytic(string line)
    {
        var gm = GameManager.Instance;
        if (gm != null) gm.GoogleAnalytic(line);
        else World.Log.Info(line);
    }
}
