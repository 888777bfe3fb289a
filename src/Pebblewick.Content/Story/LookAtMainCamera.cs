using Pebblewick.Engine.Animation.IK;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;
using Camera = Pebblewick.Engine.Cameras.Camera;

namespace Pebblewick.Content.Story;

/// <summary>Points a character's head look and its look handler at the scene's main camera once the scene is up (it is not findable while the scene is built).</summary>
public sealed class LookAtMainCamera : Behaviour
{
    protected override void Start()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var handler = GetComponent<LookAtIKHandler>();
        if (handler != null && handler.camera == null) handler.camera = cam;
        var look = GetComponent<LookAtIK>();
        if (look != null && look.Target == null) look.Target = cam.Transform;
    }
}
