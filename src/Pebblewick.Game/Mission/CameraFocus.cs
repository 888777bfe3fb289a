using System.Collections;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Mission;

/// <summary>
/// A scripted focus shot: a dedicated virtual camera takes over from the orbit camera for a
/// while, optionally with the HUD faded and the player's control taken away, with hooks when
/// the shot is established and when it is over. Every wait is in game time, so a pause
/// freezes the shot where it is.
/// </summary>
public class CameraFocus : Behaviour
{
    /// <summary>Seconds the shot holds after its start hook.</summary>
    public float FocusTimer = 5f;
    /// <summary>Priority of the shot's camera while it is live (above the orbit camera's).</summary>
    public int Priority = 11;
    public BlendDefinition BlendModeStart = new(BlendStyle.EaseInOut, 2f);
    public BlendDefinition BlendModeEnd = new(BlendStyle.EaseInOut, 2f);
    /// <summary>At the start, fade the HUD out and take control from the player.</summary>
    public bool OffControls = true;
    /// <summary>At the end, fade the HUD in and give control back.</summary>
    public bool OnControls = true;
    /// <summary>Seconds between the call and the camera switch.</summary>
    public float StartDelay;
    /// <summary>Seconds between the camera switch and the start hook.</summary>
    public float StartEventDelay;
    /// <summary>Seconds between the switch back and the end hook.</summary>
    public float EndEventDelay;
    /// <summary>Hold the shot after <see cref="FocusTimer"/> until <see cref="FocusEnd"/>.</summary>
    public bool EndManually;
    public VirtualCamera? VirtualCameraFocus;
    public bool FollowPlayer;
    public bool LookAtPlayer;
    /// <summary>After a manual end, deactivate this object.</summary>
    public bool DisableAtEnd = true;
    public EventHook On_VirtualCameraFocus_Start = new();
    public EventHook On_VirtualCameraFocus_End = new();

    /// <summary>Pause between the end blend being set and the switch back, so the brain picks it up.</summary>
    private const float SwitchBackDelay = 0.1f;

    protected override void Start()
    {
        if (VirtualCameraFocus != null) VirtualCameraFocus.SceneObject.SetActive(false);
    }

    public void Focus() => StartRoutine(Shot());

    public void FocusEnd() => StartRoutine(ManualEnd());

    private IEnumerator Shot()
    {
        yield return WaitForSeconds.Of(StartDelay);
        SetBlend(BlendModeStart);
        var cam = VirtualCameraFocus;
        if (cam != null)
        {
            cam.SceneObject.SetActive(true);
            cam.Priority = Priority;
            var player = GameManager.Instance?.Player;
            if (player != null && !player.IsDestroyed)
            {
                if (FollowPlayer) cam.Follow = player.Transform;
                if (LookAtPlayer) cam.LookAt = player.Transform;
            }
        }
        HudFocus(OffControls);
        SetControls(!OffControls);

        yield return WaitForSeconds.Of(StartEventDelay);
        On_VirtualCameraFocus_Start.Invoke();

        yield return WaitForSeconds.Of(FocusTimer);
        SetBlend(BlendModeEnd);

        yield return WaitForSeconds.Of(SwitchBackDelay);
        if (EndManually) yield break;

        SwitchOff();
        yield return WaitForSeconds.Of(EndEventDelay);
        Finish();
    }

    private IEnumerator ManualEnd()
    {
        SwitchOff();
        yield return WaitForSeconds.Of(EndEventDelay);
        Finish();
        SceneObject.SetActive(!DisableAtEnd);
    }

    private void SwitchOff()
    {
        var cam = VirtualCameraFocus;
        if (cam == null || cam.IsDestroyed) return;
        cam.SceneObject.SetActive(false);
        cam.Priority = 0;
    }

    private void Finish()
    {
        On_VirtualCameraFocus_End.Invoke();
        HudFocus(!OnControls);
        SetControls(OnControls);
    }

    private static void SetBlend(BlendDefinition blend) => CameraManager.Instance?.BlendModeChange(blend);

    private static void SetControls(bool value) => GameManager.Instance?.SetControlls(value);

    private static void HudFocus(bool focus) => UIManager.Instance?.Focus(focus);
}
