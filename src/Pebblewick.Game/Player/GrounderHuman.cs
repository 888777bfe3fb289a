using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Core;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Player;

/// <summary>
/// Ground-probe settings of human characters: like the robot's, but the height follows the
/// ground with frame-rate independent smoothing and the tilt turns the character itself.
/// </summary>
public sealed class GrounderHuman
{
    public bool HandleRotation;
    /// <summary>Smoothing rate of the height toward the ground, per second.</summary>
    public float PositionSpeed = 15f;
    /// <summary>Interpolation factor per second of the tilt toward the ground normal.</summary>
    public float RotationSpeed = 3f;
    public Vector3[] GroundCheckOffset = Array.Empty<Vector3>();
    /// <summary>Draw the probe rays in editor views; no effect in the game.</summary>
    public bool Debuging;

    /// <summary>Probes down from each offset; on any hit glues the height to the probes' average and, if asked, tilts the character.</summary>
    public bool Check(Transform character, float startHeight, float reach, LayerMask mask)
    {
        var p = character.Position;
        float sum = p.Y;
        bool hit = false;
        var normalSum = Vector3.Zero;
        int n = GroundCheckOffset.Length;
        var rotation = character.Rotation;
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
        character.Position = new Vector3(p.X, CustomMethodes.Damp(p.Y, target, PositionSpeed, dt), p.Z);

        if (HandleRotation)
        {
            var normal = normalSum / n;
            var tilt = Mathx.FromToRotation(character.Up, normal) * character.Rotation;
            character.Rotation = Quaternion.Slerp(character.Rotation, tilt, Mathx.Clamp01(dt * RotationSpeed));
        }
        return true;
    }
}
