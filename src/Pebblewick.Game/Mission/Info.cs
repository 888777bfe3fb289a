using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tweens;
using Pebblewick.Engine.UI;

namespace Pebblewick.Game.Mission;

/// <summary>
/// The sliding info panel: a task text is written at once and the panel slides in two
/// seconds later for three seconds; the info button slides it in again on demand. Delays
/// run in game time, so a pause holds them.
/// </summary>
public class Info : Behaviour
{
    public const string UpTweenId = "up";
    public const string DownTweenId = "down";
    /// <summary>Seconds between a new text and the panel showing it.</summary>
    public const float ShowDelaySeconds = 2f;
    /// <summary>Seconds the panel stays before it hides or slides out.</summary>
    public const float HoldSeconds = 3f;

    private static readonly WorldSlot<Info> s_instance = new();

    private Tween? panelTween;
    public Text? InfoText;
    /// <summary>The panel; its "up" tweens slide it in and its "down" tweens slide it out.</summary>
    public SceneObject? InfoPanel;
    private string str = "";

    private Action? _turnOn, _turnOff, _clickOff;

    /// <summary>The last one created.</summary>
    public static Info? instance => s_instance.Stored;

    /// <summary>The last text given.</summary>
    public string CurrentText => str;

    public Tween? PanelTween => panelTween;

    protected override void Awake() => s_instance.Stored = this;

    protected override void Start() => panelTween = InfoPanel?.GetComponent<Tween>();

    public void DialogFromTaskStart(string strr)
    {
        str = strr ?? "";
        if (InfoText != null) InfoText.Value = str;
        Invoke(_turnOn ??= turnOn, ShowDelaySeconds);
    }

    public void turnOn()
    {
        if (InfoPanel == null) return;
        InfoPanel.SetActive(true);
        Tweening.Restart(InfoPanel, UpTweenId);
        Invoke(_turnOff ??= turnOff, HoldSeconds);
    }

    public void turnOff() => InfoPanel?.SetActive(false);

    public void InfoTextOn()
    {
        if (InfoText != null) InfoText.Value = str;
    }

    public void OnClickInfoPanel()
    {
        if (InfoPanel == null) return;
        InfoPanel.SetActive(true);
        Tweening.Restart(InfoPanel, UpTweenId);
        Invoke(_clickOff ??= OnClickInfoPanelOff, HoldSeconds);
    }

    public void OnClickInfoPanelOff()
    {
        if (InfoPanel != null) Tweening.Restart(InfoPanel, DownTweenId);
    }
}
