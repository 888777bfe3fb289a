using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Physics;

/// <summary>
/// Queries and settings of the current world's physics. Directions need not be unit length;
/// distances are measured along the normalized direction. Rays and sweeps that start inside a
/// collider do not hit it.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast": the default of ray and sphere casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public const int AllLayers = -1;

    [ThreadStatic] private static GameWorld? t_world;
    [ThreadStatic] private static PhysicsWorld? t_physics;

    private static PhysicsWorld W
    {
        get
        {
            var world = GameWorld.Current;
            if (world != t_world || t_physics == null)
            {
                t_physics = world.GetSystem<PhysicsWorld>();
                t_world = world;
            }
            return t_physics;
        }
    }

    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <summary>Whether queries find triggers when they do not say (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => W.QueriesHitTriggers;
        set => W.QueriesHitTriggers = value;
    }

    public static bool AutoSyncTransforms
    {
        get => W.AutoSyncTransforms;
        set => W.AutoSyncTransforms = value;
    }

    /// <summary>Makes queries see every transform moved since the last step.</summary>
    public static void SyncTransforms() => W.SyncTransforms();

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit that <paramref name="filter"/> allows (see <see cref="IgnoreBody"/>, <see cref="IgnoreHierarchy"/>, <see cref="IgnoreColliders"/>).</summary>
    public static bool Raycast<TFilter>(Vector3 origin, Vector3 direction, TFilter filter, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) where TFilter : struct, IQueryFilter
        => W.Raycast(origin, direction, filter, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first (equal distances by collider id).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        W.RaycastAll(origin, direction, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/>, appending to a list the caller keeps (no allocation).</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>A sphere swept from <paramref name="origin"/>; the hit point is where it touches the collider.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The nearest sphere hit that <paramref name="filter"/> allows.</summary>
    public static bool SphereCast<TFilter>(Vector3 origin, float radius, Vector3 direction, TFilter filter, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) where TFilter : struct, IQueryFilter
        => W.SphereCast(origin, radius, direction, filter, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Colliders touching the sphere, nearest first: ordered by the distance from the centre to
    /// each collider's surface (0 when the centre is inside it), equal distances by collider id.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        W.OverlapSphere(centre, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, QueryTriggerInteraction)"/>, appending to a list the caller keeps (no allocation).</summary>
    public static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.OverlapSphere(centre, radius, results, layerMask, triggers);

    /// <summary>The colliders touching the sphere that <paramref name="filter"/> lets through, appended to a list the caller keeps.</summary>
    public static int OverlapSphere<TFilter>(Vector3 centre, float radius, TFilter filter, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) where TFilter : struct, IQueryFilter
        => W.OverlapSphere(centre, radius, filter, results, layerMask, triggers);

    public static bool CheckSphere(Vector3 centre, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        var list = w.CheckScratch;
        list.Clear();
        bool any = w.OverlapSphere(centre, radius, list, layerMask, triggers) > 0;
        list.Clear();
        return any;
    }
}
