using System.Collections;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Mission;

/// <summary>
/// The scene's screen fader: a full-screen cover that is shown opaque (or clear), held for a
/// wait, then faded to clear (or opaque) in game time, blocking input while it runs.
/// </summary>
public class Fading : Behaviour
{
    private static readonly WorldSlot<Fading> s_instance = new();

    public bool InitFromGameManager = true;
    /// <summary>The full-screen cover.</summary>
    public CanvasGroup? Fader;
    /// <summary>Uncover the screen when the scene starts.</summary>
    public bool FadeOutOnLoad;
    public EventHook OnFadeEnd = new();

    private Routine _fade;

    public static Fading? Instance => s_instance.GetOrFind();

    /// <summary>True while a fade is covering or uncovering the screen.</summary>
    public bool IsFading => _fade.IsRunning;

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
        if (FadeOutOnLoad) DoFading(FadingMode.FadeOut, 1f, 1f);
    }

    /// <summary>Stops any running fade and starts one: the cover at its starting alpha, a wait, then the fade at <paramref name="Speed"/> alpha per second.</summary>
    public void DoFading(FadingMode Mode, float Speed, float wait)
    {
        StopRoutine(_fade);
        _fade = StartRoutine(Fade(Mode, Speed, wait));
    }

    public void DoFadingDo() => DoFading(FadingMode.FadeOut, 1f, 1f);

    private IEnumerator Fade(FadingMode mode, float speed, float wait)
    {
        var cover = Fader;
        if (cover == null) yield break;
        cover.BlocksRaycasts = true;
        cover.Alpha = mode == FadingMode.FadeOut ? 1f : 0f;
        cover.SceneObject.SetActive(true);
        yield return WaitForSeconds.Of(wait);
        float target = mode == FadingMode.FadeOut ? 0f : 1f;
        while (true)
        {
            if (Approximately(cover.Alpha, target))
            {
                cover.Alpha = target;
                cover.BlocksRaycasts = false;
                OnFadeEnd.Invoke();
                yield break;
            }
            cover.Alpha = Mathx.MoveTowards(cover.Alpha, target, speed * Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>Equal within float tolerance: a millionth of the larger magnitude, or a few smallest steps near zero.</summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
