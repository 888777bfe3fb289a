using System.Numerics;
using Pebblewick.Engine.Core;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Player;

/// <summary>
/// Ground-probe settings shared by characters: probe start points in the character's frame,
/// how fast the height follows the ground and whether the model tilts to it.
/// </summary>
public sealed class Grounder
{
    public bool HandleRotation;
    /// <summary>Interpolation factor per second of the height toward the ground.</summary>
    public float PositionSpeed = 10f;
    /// <summary>Interpolation factor per second of the model tilt toward the ground normal.</summary>
    public float RotationSpeed = 3f;
    public Vector3[] GroundCheckOffset = Array.Empty<Vector3>();

    /// <summary>
    /// Probes straight down from each offset; on any hit glues the height to the average of
    /// the current height and the hit heights and, if asked, tilts the model.
    /// </summary>
    public bool Check(Transform robot, float startHeight, float reach, LayerMask mask, Transform? model)
    {
        if (!GroundProbes.Sample(robot, GroundCheckOffset, startHeight, reach, mask, out float target, out var normal)) return false;
        var p = robot.Position;
        float dt = Time.DeltaTime;
        robot.Position = new Vector3(p.X, Mathx.Lerp(p.Y, target, dt * PositionSpeed), p.Z);

        if (HandleRotation && model != null)
        {
            var tilt = Mathx.FromToRotation(model.Up, normal) * model.Rotation;
            model.Rotation = Quaternion.Slerp(model.Rotation, tilt, Mathx.Clamp01(dt * RotationSpeed));
        }
        return true;
    }
}
