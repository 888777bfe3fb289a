using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Bench.Physics;

/// <summary>A city block grid: ground, buildings of mixed sizes along streets, and props.</summary>
internal static class CityScene
{
    /// <summary>Builds <paramref name="boxes"/> static boxes (the ground is one of them) in the current world.</summary>
    public static void Build(int boxes, int seed)
    {
        var rng = new Random(seed);
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        int side = (int)MathF.Ceiling(MathF.Sqrt(boxes - 1));
        float spacing = 360f / side;
        for (int i = 0; i < boxes - 1; i++)
        {
            int gx = i % side, gz = i / side;
            float w = 4f + (float)rng.NextDouble() * (spacing - 10f);
            float d = 4f + (float)rng.NextDouble() * (spacing - 10f);
            float h = 3f + (float)rng.NextDouble() * 30f;
            var o = new SceneObject("Building") { Layer = i % 7 == 0 ? Layers.Props : Layers.Default };
            o.Transform.Position = new Vector3(-180f + (gx + 0.5f) * spacing, h * 0.5f, -180f + (gz + 0.5f) * spacing);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 0.6f - 0.3f);
            o.AddComponent<BoxCollider>().Size = new Vector3(w, h, d);
        }
    }

    /// <summary>Rays of a typical frame: eye-level sight lines along and across streets, and short ground probes.</summary>
    public static (Vector3 Origin, Vector3 Dir, float Length)[] Rays(int count, int seed)
    {
        var rng = new Random(seed);
        var rays = new (Vector3, Vector3, float)[count];
        for (int i = 0; i < count; i++)
        {
            var o = new Vector3((float)rng.NextDouble() * 360f - 180f, 1f + (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 360f - 180f);
            if (i % 4 == 3)
            {
                rays[i] = (o, -Vector3.UnitY, 5f);
                continue;
            }
            float a = (float)rng.NextDouble() * MathF.Tau;
            var d = Vector3.Normalize(new Vector3(MathF.Sin(a), (float)rng.NextDouble() * 0.2f - 0.1f, MathF.Cos(a)));
            rays[i] = (o, d, 100f);
        }
        return rays;
    }
}
