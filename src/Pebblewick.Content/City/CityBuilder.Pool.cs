using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.City;

/// <summary>
/// The pool's look: the floor darkens toward the middle as if deeper, a pale coping rims the
/// walls with a line of foam at the water's edge, and a few bright glints drift over the surface.
/// </summary>
public sealed partial class CityBuilder
{
    private void BuildPoolLook(Transform g, Vector3 floor, Vector2 inner, float rim, float top)
    {
        Box("PoolDeep", g, new Vector3(floor.X, floor.Y + 0.004f, floor.Z), new Vector3(inner.X * 0.78f, 0.01f, inner.Y * 0.78f), _p.PoolDeep, Layers.Water, false);
        Box("PoolDeepest", g, new Vector3(floor.X, floor.Y + 0.008f, floor.Z), new Vector3(inner.X * 0.5f, 0.01f, inner.Y * 0.5f), _p.PoolDeepest, Layers.Water, false);
        float w = rim + 0.24f;
        float hx = inner.X / 2f + rim / 2f, hz = inner.Y / 2f + rim / 2f;
        float y = top + 0.04f;
        Box("Coping", g, new Vector3(floor.X, y, floor.Z - hz), new Vector3(inner.X + rim * 2f + 0.24f, 0.08f, w), _p.Coping, Layers.Ground, false);
        Box("Coping", g, new Vector3(floor.X, y, floor.Z + hz), new Vector3(inner.X + rim * 2f + 0.24f, 0.08f, w), _p.Coping, Layers.Ground, false);
        Box("Coping", g, new Vector3(floor.X - hx, y, floor.Z), new Vector3(w, 0.08f, inner.Y), _p.Coping, Layers.Ground, false);
        Box("Coping", g, new Vector3(floor.X + hx, y, floor.Z), new Vector3(w, 0.08f, inner.Y), _p.Coping, Layers.Ground, false);
        float surface = top - 0.04f;
        Box("Foam", g, new Vector3(floor.X, surface, floor.Z - inner.Y / 2f + 0.15f), new Vector3(inner.X, 0.03f, 0.3f), _p.Foam, Layers.Water, false);
        Box("Foam", g, new Vector3(floor.X, surface, floor.Z + inner.Y / 2f - 0.15f), new Vector3(inner.X, 0.03f, 0.3f), _p.Foam, Layers.Water, false);
        Box("Foam", g, new Vector3(floor.X - inner.X / 2f + 0.15f, surface, floor.Z), new Vector3(0.3f, 0.03f, inner.Y - 0.6f), _p.Foam, Layers.Water, false);
        Box("Foam", g, new Vector3(floor.X + inner.X / 2f - 0.15f, surface, floor.Z), new Vector3(0.3f, 0.03f, inner.Y - 0.6f), _p.Foam, Layers.Water, false);

        var glints = new SceneObject("Glints", g);
        var glintMaterial = new Material("Glint", new Color(0.9f, 0.97f, 1f, 0.5f)) { Emission = new Color(0.5f, 0.6f, 0.65f) };
        var parts = new Transform[7];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = Box("Glint", glints.Transform, new Vector3(floor.X, surface + 0.005f, floor.Z), new Vector3(1f, 0.01f, 0.12f), glintMaterial, Layers.Water, false).Transform;
        glints.AddComponent<WaterGlints>(wg =>
        {
            wg.Glints = parts;
            wg.Material = glintMaterial;
            wg.Centre = new Vector3(floor.X, surface + 0.005f, floor.Z);
            wg.Area = inner - new Vector2(1.2f);
        });
    }
}
