using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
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
        var p = robot.Position;
        float sum = p.Y;
        bool hit = false;
        var normalSum = Vector3.Zero;
        int n = GroundCheckOffset.Length;
        var rotation = robot.Rotation;
        for (int i = 0; i < n; i++)
        {
            var origin = new Vector3(p.X, p.Y + startHeight, p.Z) + Vector3.Transform(GroundCheckOffset[i], rotation);
            if (Physics.Raycast(origin, -Vector3.UnitY, out var h, startHeight + reach, mask, QueryTriggerInteraction.Ignore))
            {
                sum += h.Point.Y;
                normalSum += h.Normal;
                hit = true;
            }
            else
            {
                sum += p.Y;
            }
        }
        if (!hit) return false;

        float dt = Time.DeltaTime;
        float target = sum / (n + 1);
        robot.Position = new Vector3(p.X, Mathx.Lerp(p.Y, target, dt * PositionSpeed), p.Z);

        if (HandleRotation && model != null)
        {
            var normal = normalSum / n;
            var tilt = Mathx.FromToRotation(model.Up, normal) * model.Rotation;
            model.Rotation = Quaternion.Slerp(model.Rotation, tilt, Mathx.Clamp01(dt * RotationSpeed));
        }
        return true;
    }
}
