using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Engine.Vehicles;

/// <summary>Ray casts that look past the car's own colliders (and what else a caller ignores) without allocating.</summary>
internal static class VehicleRays
{
    private const int MaxSkips = 4;

    /// <summary>
    /// The nearest hit that is not on <paramref name="own"/>, not under <paramref name="ignore"/>
    /// and, when <paramref name="maxNormalY"/> is below 1, not a surface flatter than that.
    /// A skipped hit is passed by casting again from just inside it (a ray that starts inside a
    /// collider does not hit it).
    /// </summary>
    public static bool Cast(Vector3 origin, Vector3 direction, float length, int mask, RigidBody? own, Transform? ignore, float maxNormalY, out RaycastHit hit)
    {
        float travelled = 0f;
        for (int i = 0; i <= MaxSkips; i++)
        {
            if (!Physics.Physics.Raycast(origin, direction, out hit, length - travelled, mask, QueryTriggerInteraction.Ignore)) return false;
            bool skip = (own != null && hit.Collider.AttachedRigidbody == own)
                || hit.Normal.Y > maxNormalY
                || (ignore != null && (hit.Transform == ignore || hit.Transform.IsChildOf(ignore)));
            if (!skip)
            {
                hit.Distance += travelled;
                return true;
            }
            float step = hit.Distance + 0.01f;
            origin += direction * step;
            travelled += step;
            if (travelled >= length) break;
        }
        hit = default;
        return false;
    }
}
