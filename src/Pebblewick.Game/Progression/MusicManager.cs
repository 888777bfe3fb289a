using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Progression;

/// <summary>
/// The game's sound-effect player: button clicks and the mission-complete and mission-failed
/// jingles, played as one-shots over whatever is sounding. Its object survives scene
/// switches; the newest music manager is the one that plays. Callers go through the
/// <c>TryPlay...</c> helpers, which skip silently when there is none.
/// </summary>
public class MusicManager : Behaviour
{
    private static readonly WorldSlot<MusicManager> s_instance = new();

    public AudioClip? Onclick;
    public AudioClip? OnComplete;
    public AudioClip? OnFailed;
    private AudioSource? Audio;

    /// <summary>The most recently created music manager, or none.</summary>
    public static MusicManager? instance
    {
        get => s_instance.Stored;
        set => s_instance.Stored = value;
    }

    protected override void Awake()
    {
        instance = this;
        Audio = GetComponent<AudioSource>();
    }

    protected override void Start() => SceneObject.KeepAcrossScenes(SceneObject);

    public void onbtnClick() => Play(Onclick);

    public void onComplete() => Play(OnComplete);

    public void onFailed() => Play(OnFailed);

    private void Play(AudioClip? clip)
    {
        var audio = Audio;
        if (audio == null || audio.IsDestroyed) return;
        audio.PlayOneShot(clip);
    }

    /// <summary>A click on the current music manager, if any.</summary>
    public static void TryPlayClick() => TryPlay(Sound.Click);

    /// <summary>The mission-complete jingle on the current music manager, if any.</summary>
    public static void TryPlayComplete() => TryPlay(Sound.Complete);

    /// <summary>The mission-failed jingle on the current music manager, if any.</summary>
    public static void TryPlayFailed() => TryPlay(Sound.Failed);

    private enum Sound { Click, Complete, Failed }

    // A missing or broken sound player must never stop the caller's own work (a button's
    // action, an activity's completion): absence is skipped silently, a fault is logged.
    private static void TryPlay(Sound which)
    {
        try
        {
            var m = instance;
            if (m == null) return;
            switch (which)
            {
                case Sound.Click: m.onbtnClick(); break;
                case Sound.Complete: m.onComplete(); break;
                default: m.onFailed(); break;
            }
        }
        catch (Exception e)
        {
            GameWorld.CurrentOrNull?.Log.Warning($"Sound effect skipped: {e.Message}");
        }
    }
}
