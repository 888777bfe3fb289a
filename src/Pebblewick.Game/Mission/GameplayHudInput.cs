using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.UI;

namespace Pebblewick.Game.Mission;

/// <summary>
/// Ties the HUD to the input layer. The on-screen touch controls are added while the HUD is
/// live and follow the controls group's fade; while an end, pause or loading panel is up the
/// panels are modal: the touch controls and HUD buttons let go and only the panel takes input.
/// Faded-out HUD buttons take no input, and neither do the panels while a scene load runs.
/// Cancel (Escape, the pad's menu button) pauses and resumes.
/// </summary>
public class GameplayHudInput : Behaviour
{
    public TouchControls? Touch;
    /// <summary>The group over every HUD button, switched off while a panel is up or the HUD is faded out.</summary>
    public CanvasGroup? HudButtons;
    /// <summary>The group over the panels, switched off while a scene load runs.</summary>
    public CanvasGroup? PanelButtons;
    public UIManager? UI;
    /// <summary>Below this controls alpha the touch controls take no touches.</summary>
    public float MinTouchAlpha = 0.05f;

    private InputSystem? _input;

    public bool PanelOpen
    {
        get
        {
            var ui = UI;
            if (ui == null) return false;
            return IsUp(ui.MissionCompletePanel) || IsUp(ui.MissionFailedPanel) || IsUp(ui.pausePanel) || IsUp(ui.Loading) || IsUp(SettingsPanel) || IsUp(EnvironmentLoading);
        }
    }

    /// <summary>A further modal panel (the pause panel's settings).</summary>
    public SceneObject? SettingsPanel;

    /// <summary>The environment loader's panel, modal while the world is still coming in.</summary>
    public SceneObject? EnvironmentLoading;

    private static bool IsUp(SceneObject? o) => o != null && !o.IsDestroyed && o.ActiveSelf;

    protected override void OnEnable()
    {
        if (Touch == null) return;
        _input = World.GetSystem<InputSystem>();
        _input.AddSource(Touch);
    }

    protected override void OnDisable()
    {
        if (Touch == null || _input == null) return;
        Touch.ReleaseAll();
        _input.RemoveSource(Touch);
    }

    protected override void Update()
    {
        bool modal = PanelOpen;
        var ui = UI;
        var controls = ui?.ControlsGroup;
        // Invisible buttons must not take focus or presses: faded out for a focus shot, the HUD is not there for the player.
        bool faded = ui != null && (ui.IsFocus || (controls != null && controls.Alpha <= MinTouchAlpha));
        if (HudButtons != null) HudButtons.Interactable = !modal && !faded;
        if (PanelButtons != null) PanelButtons.Interactable = ui == null || !(ui.IsLoading || IsUp(ui.Loading));
        if (Touch != null)
        {
            float alpha = controls?.Alpha ?? 1f;
            Touch.Alpha = modal ? 0f : alpha;
            Touch.Interactable = !modal && (controls == null || controls.Interactable) && alpha > MinTouchAlpha;
        }
        if (ui == null || !Input.GetButtonDown(InputNames.Cancel)) return;
        if (IsUp(SettingsPanel)) SettingsPanel!.SetActive(false);
        else if (IsUp(ui.pausePanel)) ui.resumeGame();
        // During a cutscene Cancel is the skip key, not pause.
        else if (!modal && TimelineManager.Instance is not { IsTimelinePlaying: true }) ui.gamePause();
    }
}
