using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Content.City;

/// <summary>
/// The edge of the world: unseen walls along the road slab's edge, taller than anything flies,
/// keep every body in the City, and a recovery puts back anything that still falls below it.
/// </summary>
public static class CityBounds
{
    /// <summary>Height of the walls, metres: far above any roof or hover height.</summary>
    public const float WallHeight = 400f;

    /// <summary>Half the side of the square the walls enclose: the road slab's edge.</summary>
    public static float HalfSize(CityLayout layout) => (layout.Extent + 40f) / 2f;

    public static void Build(CityLayout layout, Transform parent)
    {
        var g = new SceneObject("CityBounds", parent).Transform;
        float half = HalfSize(layout);
        const float thick = 4f;
        float span = half * 2f + thick * 2f;
        Wall(g, new Vector3(half + thick / 2f, WallHeight / 2f - 10f, 0f), new Vector3(thick, WallHeight, span));
        Wall(g, new Vector3(-half - thick / 2f, WallHeight / 2f - 10f, 0f), new Vector3(thick, WallHeight, span));
        Wall(g, new Vector3(0f, WallHeight / 2f - 10f, half + thick / 2f), new Vector3(span, WallHeight, thick));
        Wall(g, new Vector3(0f, WallHeight / 2f - 10f, -half - thick / 2f), new Vector3(span, WallHeight, thick));
        g.SceneObject.AddComponent<FallRecovery>(r =>
        {
            r.Layout = layout;
            r.HalfSize = half;
        });
    }

    private static void Wall(Transform parent, Vector3 centre, Vector3 size)
    {
        // Not drawn and not on a camera layer: the camera may look over the edge, bodies may not cross it.
        var o = new SceneObject("BoundsWall", parent) { Layer = Layers.IgnoreRaycast };
        o.Transform.LocalPosition = centre;
        o.AddComponent<BoxCollider>(c => c.Size = size);
    }
}
