using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Game.Combat;

/// <summary>
/// Sphere overlaps into one scratch list per thread, so projectiles and area damage query
/// every frame without allocating. A caller reads the list before the next query.
/// </summary>
internal static class ContactQuery
{
    [ThreadStatic] private static List<Collider>? t_results;

    public static List<Collider> Overlap(Vector3 centre, float radius, LayerMask mask)
    {
        var list = t_results ??= new List<Collider>(32);
        list.Clear();
        Physics.OverlapSphere(centre, radius, list, mask);
        return list;
    }

    /// <summary>As <see cref="Overlap(Vector3, float, LayerMask)"/>, skipping every collider on or under <paramref name="ignore"/>.</summary>
    public static List<Collider> Overlap(Vector3 centre, float radius, LayerMask mask, Transform? ignore)
    {
        if (ignore == null) return Overlap(centre, radius, mask);
        var list = t_results ??= new List<Collider>(32);
        list.Clear();
        Physics.OverlapSphere(centre, radius, new IgnoreHierarchy(ignore), list, mask);
        return list;
    }
}
