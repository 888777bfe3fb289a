using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.Spawning;

/// <summary>
/// Spawn points round one block of the City, handed out in turn: the four street corners on the
/// pavement, each followed by the middle of the next edge, so consecutive units come from
/// different sides.
/// </summary>
public static class CitySpawnPoints
{
    /// <summary>How far in from the kerb a point stands, metres.</summary>
    public const float Inset = 1.5f;

    public static List<Transform> Around(Transform parent, CityBlock block)
    {
        var min = block.Min + new Vector2(Inset);
        var max = block.Max - new Vector2(Inset);
        var mid = (min + max) / 2f;
        float y = CityLayout.KerbHeight;
        Vector2[] ring =
        [
            new(min.X, min.Y), new(mid.X, min.Y),
            new(max.X, min.Y), new(max.X, mid.Y),
            new(max.X, max.Y), new(mid.X, max.Y),
            new(min.X, max.Y), new(min.X, mid.Y),
        ];
        string[] names = ["Corner SW", "Edge S", "Corner SE", "Edge E", "Corner NE", "Edge N", "Corner NW", "Edge W"];
        var points = new List<Transform>(ring.Length);
        for (int i = 0; i < ring.Length; i++)
        {
            var o = new SceneObject("Spawn " + names[i], parent);
            var at = new Vector3(ring[i].X, y, ring[i].Y);
            o.Transform.Position = at;
            // Facing into the block, where the fight is.
            o.Transform.LookAt(new Vector3(mid.X, y, mid.Y));
            points.Add(o.Transform);
        }
        return points;
    }

    /// <summary>Points round the City's plaza.</summary>
    public static List<Transform> AroundPlaza(Transform parent)
    {
        foreach (var b in CityScene.Layout.Blocks)
            if (b.Kind == BlockKind.Plaza) return Around(parent, b);
        return new List<Transform>();
    }
}
