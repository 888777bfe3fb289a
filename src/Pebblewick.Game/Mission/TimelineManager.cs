using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Timeline;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Mission;

/// <summary>
/// The scene's cutscene glue: starts a cutscene's timeline, owns the skip button, and puts the
/// game in and out of cutscene mode (HUD and control taken, camera brain in smart timing).
/// </summary>
public class TimelineManager : Behaviour
{
    /// <summary>A skip leaves this much of the cutscene to play, so it ends the normal way.</summary>
    public const float SkipLeadSeconds = 0.1f;

    // Stored slot only: the accessor never searches the scene.
    private static readonly WorldSlot<TimelineManager> s_instance = new();

    public bool InitFromGameManager = true;
    public Button? SkipButton;
    private TimelineHandler? Player;
    private Action? _skip;

    public static TimelineManager? Instance => s_instance.Stored;

    /// <summary>The cutscene started last.</summary>
    public TimelinePlayer? playableDirector { get; private set; }

    /// <summary>A cutscene is in progress.</summary>
    public bool IsTimelinePlaying { get; private set; }

    /// <summary>The player's handler, taken by <see cref="Init"/>.</summary>
    public TimelineHandler? PlayerHandler => Player;

    protected override void Awake()
    {
        if (s_instance.Stored == null) s_instance.Stored = this;
        if (InitFromGameManager) GameManager.JoinInitBroadcast(Init);
    }

    protected override void Start()
    {
        if (!InitFromGameManager) Init();
    }

    public void Init()
    {
        Player = GameManager.Instance?.Player?.GetComponent<TimelineHandler>();
        SkipButtonHandler(false);
    }

    /// <summary>Remembers the cutscene, switches its object on, plays it and makes the skip button skip it.</summary>
    public void PlayFromTimelines(TimelinePlayer director)
    {
        playableDirector = director;
        director.SceneObject.SetActive(true);
        director.Play();
        if (SkipButton == null) return;
        SkipButton.OnClick.RemoveAllListeners();
        SkipButton.OnClick.Bind(this, _skip ??= SkipCutscene);
    }

    /// <summary>Jumps the cutscene to just before its end; the rest plays and it ends normally.</summary>
    public void SkipCutscene()
    {
        var d = playableDirector;
        if (d == null || d.IsDestroyed) return;
        d.Time = d.Duration - SkipLeadSeconds;
    }

    public void SkipButtonHandler(bool show)
    {
        if (SkipButton != null && !SkipButton.IsDestroyed) SkipButton.SceneObject.SetActive(show);
    }

    /// <summary>Enters (true) or leaves (false) cutscene mode.</summary>
    public void isTimeLine(bool on)
    {
        IsTimelinePlaying = on;
        var d = playableDirector;
        if (d != null && !d.IsDestroyed) d.SceneObject.SetActive(on);
        UIManager.Instance?.Focus(on);
        CameraManager.Instance?.ChangeCameraUpdateMode(on ? BrainUpdateMethod.SmartUpdate : BrainUpdateMethod.FixedUpdate);
    }
}
