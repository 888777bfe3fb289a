using System.Collections;
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;

namespace Pebblewick.Content.Looks;

/// <summary>
/// A fixed view for judging how a place looks: after a short wait the player is put where the
/// view wants it (in the body it asks for) and a high-priority camera frames the place.
/// </summary>
public sealed class LookShot : Behaviour
{
    public Vector3 CameraFrom;
    public Vector3 LookAt;
    public float FieldOfView = 55f;
    /// <summary>Where the player goes, or nowhere when null.</summary>
    public Vector3? PlayerAt;
    public float PlayerHeading;
    /// <summary>The body index to switch to, or -1 to keep the robot.</summary>
    public int Body = -1;
    public bool Fly;
    public float DelaySeconds = 0.6f;
    /// <summary>Leaves the game camera in charge (views that judge the HUD over play).</summary>
    public bool KeepGameCamera;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return WaitForSeconds.Of(DelaySeconds);
        var player = World.FindWithTag(Tags.Player);
        if (player != null && Body >= 0) CharacterManager.Instance?.ChangeCharacter(Body);
        if (player != null && Fly && player.GetComponent<RobotCharacterController>() is { } c) c.Fly = true;
        if (player != null && PlayerAt is Vector3 at)
        {
            player.Transform.SetPositionAndRotation(at, Mathx.Euler(0f, PlayerHeading, 0f));
            CameraManager.Instance?.CameraResetBack();
        }
        if (KeepGameCamera) yield break;
        var look = new SceneObject("Look point").Transform;
        look.Position = LookAt;
        var cam = new SceneObject("Look camera");
        cam.Transform.Position = CameraFrom;
        cam.AddComponent<VirtualCamera>(v =>
        {
            v.Priority = 1000;
            v.LookAt = look;
            v.FieldOfView = FieldOfView;
        });
    }
}
