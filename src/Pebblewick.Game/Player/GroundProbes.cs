using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Player;

/// <summary>The downward probe both grounders share.</summary>
internal static class GroundProbes
{
    /// <summary>
    /// Casts straight down from each offset (in the character's frame, from
    /// <paramref name="startHeight"/> above its feet, <paramref name="reach"/> below them).
    /// The target height averages the current height once plus one value per probe (the hit
    /// height, or the current height on a miss); the normal averages the hit normals over all
    /// probes. False when no probe hits.
    /// </summary>
    public static bool Sample(Transform character, Vector3[] offsets, float startHeight, float reach, LayerMask mask, out float targetHeight, out Vector3 averageNormal)
    {
        var p = character.Position;
        float sum = p.Y;
        bool hit = false;
        var normalSum = Vector3.Zero;
        int n = offsets.Length;
        var rotation = character.Rotation;
        for (int i = 0; i < n; i++)
        {
            var origin = new Vector3(p.X, p.Y + startHeight, p.Z) + Vector3.Transform(offsets[i], rotation);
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
        targetHeight = sum / (n + 1);
        averageNormal = hit ? normalSum / n : Vector3.UnitY;
        return hit;
    }
}
