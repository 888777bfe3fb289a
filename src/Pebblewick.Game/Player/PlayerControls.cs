using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Player;

/// <summary>The per-frame read of the touch controls that the robot's and the humanoid's input managers share.</summary>
internal static class PlayerControls
{
    /// <summary>
    /// Reads the raw move axes, latches a jump press until it is used, toggles walk/run on a
    /// "Run" press and builds the move: camera-relative (the camera's forward flattened, its
    /// right as it is) or along world axes without a camera, at half length while walking.
    /// </summary>
    public static void Read(Transform? cam, ref Vector3 camForward, ref Vector3 move, ref bool jump, ref bool run, out float h, out float v)
    {
        h = Input.GetAxisRaw(InputNames.Horizontal);
        v = Input.GetAxisRaw(InputNames.Vertical);
        if (!jump) jump = Input.GetButtonDown(InputNames.Jump);
        move = CameraRelative(cam, h, v, ref camForward);
        if (Input.GetButtonDown(InputNames.Run)) run = !run;
        move *= run ? 1f : 0.5f;
    }

    /// <summary>A stick reading as a world move relative to the camera, or to the world axes without one.</summary>
    public static Vector3 CameraRelative(Transform? cam, float h, float v, ref Vector3 camForward)
    {
        if (cam == null) return v * Vector3.UnitZ + h * Vector3.UnitX;
        var f = cam.Forward;
        camForward = new Vector3(f.X, 0f, f.Z).NormalizedOrZero();
        return v * camForward + h * cam.Right;
    }
}
