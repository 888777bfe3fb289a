using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Engine.Vehicles;

/// <summary>
/// What a car's rays look past: its own body, what the caller ignores (the car it chases) and,
/// when <see cref="MaxNormalY"/> is below 1, surfaces flatter than that (road and ramps are not walls).
/// </summary>
internal readonly struct VehicleRayFilter(RigidBody? own, Transform? ignore, float maxNormalY) : IQueryFilter
{
    public readonly RigidBody? Own = own;
    public readonly Transform? Ignore = ignore;
    public readonly float MaxNormalY = maxNormalY;

    public bool AllowTest(Collider collider)
    {
        var body = collider.AttachedRigidbody;
        if (Own != null && body == Own) return false;
        return Ignore == null || !(body?.Transform ?? collider.Transform).IsChildOf(Ignore);
    }

    public bool AllowHit(in RaycastHit hit) => hit.Normal.Y <= MaxNormalY;
}
