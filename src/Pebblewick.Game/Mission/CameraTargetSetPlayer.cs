using System.Collections;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Mission;

/// <summary>
/// On a virtual camera: once the game manager exists, points the camera's follow and look-at
/// targets at the player (each when its flag is set).
/// </summary>
public class CameraTargetSetPlayer : Behaviour
{
    public bool SetFollow = true;
    public bool SetLookAt = true;

    protected override void OnEnable() => StartRoutine(WaitForPlayer());

    private IEnumerator WaitForPlayer()
    {
        while (GameManager.Instance == null) yield return null;
        var cam = GetComponent<VirtualCamera>();
        var player = GameManager.Instance.Player;
        if (cam == null || player == null) yield break;
        if (SetFollow) cam.Follow = player.Transform;
        if (SetLookAt) cam.LookAt = player.Transform;
    }
}
