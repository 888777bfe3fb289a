using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.City;

/// <summary>
/// Rooftops: every roof gets a parapet, and then, by building, a stair hut, a water tank on its
/// stand, vents and plant boxes, an aerial with a warning light or a small garden. What looks
/// solid is solid, so roofs give cover. Plain boxes and low-sided cylinders only: the whole City
/// shows at once from the air.
/// </summary>
public sealed partial class CityBuilder
{
    public const float ParapetHeight = 0.9f;
    public const float ParapetThickness = 0.3f;
    /// <summary>Width of the clear cross through a roof's middle, metres.</summary>
    public const float RoofWalkwayWidth = 1.6f;

    private void BuildRooftop(Transform g, Building b, float roofTop)
    {
        // Each building's own random numbers: the City's shared sequence (windows, cars, trees) stays as it was.
        // (HashCode is seeded per process, so the seed is mixed by hand: the same City in every run.)
        var rng = new Random(unchecked((int)(b.Centre.X * 10f) * 73856093 ^ (int)(b.Centre.Y * 10f) * 19349663 ^ 977));
        var c = b.Centre;
        float sx = b.Size.X + 0.6f, sz = b.Size.Y + 0.6f;
        float py = roofTop + ParapetHeight * 0.5f;
        float t = ParapetThickness;
        Solid(Box("Parapet", g, new Vector3(c.X, py, c.Y - sz / 2f + t / 2f), new Vector3(sx, ParapetHeight, t), _p.Parapet, Layers.Obstacle, false));
        Solid(Box("Parapet", g, new Vector3(c.X, py, c.Y + sz / 2f - t / 2f), new Vector3(sx, ParapetHeight, t), _p.Parapet, Layers.Obstacle, false));
        Solid(Box("Parapet", g, new Vector3(c.X - sx / 2f + t / 2f, py, c.Y), new Vector3(t, ParapetHeight, sz - 2f * t), _p.Parapet, Layers.Obstacle, false));
        Solid(Box("Parapet", g, new Vector3(c.X + sx / 2f - t / 2f, py, c.Y), new Vector3(t, ParapetHeight, sz - 2f * t), _p.Parapet, Layers.Obstacle, false));

        // Four quarters of the roof, each holding one feature; which goes where varies by building.
        // The cross between them stays clear: a walkway over the roof to land and run on.
        float qx = (sx - 2.4f) / 4f, qz = (sz - 2.4f) / 4f;
        Span<Vector2> quarters = [new(c.X - qx, c.Y - qz), new(c.X + qx, c.Y - qz), new(c.X - qx, c.Y + qz), new(c.X + qx, c.Y + qz)];
        int first = rng.Next(4);
        var hutAt = quarters[first];
        var tankAt = quarters[(first + 1) % 4];
        var ventAt = quarters[(first + 2) % 4];
        var lastAt = quarters[(first + 3) % 4];
        var room = new Vector2(MathF.Max(0f, MathF.Min(qx, qz) * 2f - RoofWalkwayWidth));

        if (b.Height > 12f || rng.NextDouble() < 0.5) StairHut(g, hutAt, roofTop, room, rng);
        else Vents(g, hutAt, roofTop, room, rng);
        if (rng.NextDouble() < 0.6) WaterTank(g, tankAt, roofTop, room, rng);
        else Vents(g, tankAt, roofTop, room, rng);
        Vents(g, ventAt, roofTop, room, rng);
        if (b.Height > 24f) Aerial(g, lastAt, roofTop, b.Height);
        else if (rng.NextDouble() < 0.3) Garden(g, lastAt, roofTop, room, rng);
    }

    private void StairHut(Transform g, Vector2 at, float y, Vector2 room, Random rng)
    {
        float w = MathF.Min(3.2f, room.X * 0.8f), d = MathF.Min(3.6f, room.Y * 0.8f), h = 2.6f;
        if (w < 1.6f || d < 1.6f) return;
        Solid(Box("StairHut", g, new Vector3(at.X, y + h / 2f, at.Y), new Vector3(w, h, d), _p.Hut, Layers.Obstacle, false));
        Box("HutRoof", g, new Vector3(at.X, y + h + 0.08f, at.Y), new Vector3(w + 0.3f, 0.16f, d + 0.3f), _p.Roof, Layers.Obstacle, false);
        float side = rng.NextDouble() < 0.5 ? -1f : 1f;
        Box("HutDoor", g, new Vector3(at.X, y + 1f, at.Y + side * (d / 2f + 0.03f)), new Vector3(0.9f, 2f, 0.06f), _p.Door, Layers.Default, false);
    }

    private void WaterTank(Transform g, Vector2 at, float y, Vector2 room, Random rng)
    {
        float r = MathF.Min(1.3f, room.X * 0.35f);
        if (r < 0.6f) return;
        float stand = 1.1f + (float)rng.NextDouble() * 0.6f, h = r * 2f;
        Solid(Box("TankStand", g, new Vector3(at.X, y + stand / 2f, at.Y), new Vector3(r * 1.5f, stand, r * 1.5f), _p.Pole, Layers.Obstacle, false));
        Solid(Shape("WaterTank", g, PrimitiveShape.Cylinder, new Vector3(at.X, y + stand + h / 2f, at.Y), new Vector3(r * 2f, h, r * 2f), Quaternion.Identity, _p.TankWood, Layers.Obstacle, false));
        Shape("TankLid", g, PrimitiveShape.Cone, new Vector3(at.X, y + stand + h + 0.3f, at.Y), new Vector3(r * 2.1f, 0.6f, r * 2.1f), Quaternion.Identity, _p.Roof, Layers.Obstacle, false);
    }

    private void Vents(Transform g, Vector2 at, float y, Vector2 room, Random rng)
    {
        int n = 1 + rng.Next(3);
        for (int i = 0; i < n; i++)
        {
            // Within the quarter's room: the largest case is 1.4 m, so 0.25 of the room either way keeps it inside.
            if (room.X < 3f) return;
            var p = at + new Vector2(((float)rng.NextDouble() - 0.5f) * room.X * 0.5f, ((float)rng.NextDouble() - 0.5f) * room.Y * 0.5f);
            if (rng.NextDouble() < 0.5)
            {
                // A plant box: a squat metal case with a fan grille on top.
                var size = new Vector3(1.4f, 0.9f, 1f);
                Solid(Box("PlantBox", g, new Vector3(p.X, y + size.Y / 2f, p.Y), size, _p.RoofMetal, Layers.Props, false));
                Box("Grille", g, new Vector3(p.X, y + size.Y + 0.02f, p.Y), new Vector3(0.8f, 0.04f, 0.8f), _p.Pole, Layers.Default, false);
            }
            else
            {
                // A vent stack with its cap.
                float h = 0.8f + (float)rng.NextDouble() * 0.8f;
                Solid(Box("Vent", g, new Vector3(p.X, y + h / 2f, p.Y), new Vector3(0.5f, h, 0.5f), _p.RoofMetal, Layers.Props, false));
                Box("VentCap", g, new Vector3(p.X, y + h + 0.1f, p.Y), new Vector3(0.8f, 0.12f, 0.8f), _p.Pole, Layers.Default, false);
            }
        }
    }

    private void Aerial(Transform g, Vector2 at, float y, float height)
    {
        float h = 4f + height * 0.08f;
        Solid(Box("AerialBase", g, new Vector3(at.X, y + 0.25f, at.Y), new Vector3(1f, 0.5f, 1f), _p.Parapet, Layers.Props, false));
        Solid(Shape("Aerial", g, PrimitiveShape.Cylinder, new Vector3(at.X, y + h / 2f, at.Y), new Vector3(0.14f, h, 0.14f), Quaternion.Identity, _p.Pole, Layers.Props, false));
        Box("AerialBar", g, new Vector3(at.X, y + h * 0.7f, at.Y), new Vector3(1.6f, 0.08f, 0.08f), _p.Pole, Layers.Default, false);
        Box("AerialLight", g, new Vector3(at.X, y + h + 0.12f, at.Y), new Vector3(0.26f), _p.AerialLight, Layers.Default, false);
    }

    private void Garden(Transform g, Vector2 at, float y, Vector2 room, Random rng)
    {
        if (room.X < 3f) return;
        float w = room.X * 0.85f, d = room.Y * 0.85f;
        Box("RoofLawn", g, new Vector3(at.X, y + 0.05f, at.Y), new Vector3(w, 0.1f, d), _p.Grass, Layers.Ground, false);
        // Planters along two edges with shrubs in them.
        for (int i = 0; i < 3; i++)
        {
            float x = at.X - w * 0.35f + i * w * 0.35f;
            float z = at.Y + d * 0.38f;
            Solid(Box("Planter", g, new Vector3(x, y + 0.3f, z), new Vector3(w * 0.28f, 0.6f, 0.7f), _p.Planter, Layers.Props, false));
            float sh = 0.9f + (float)rng.NextDouble() * 0.7f;
            Shape("Shrub", g, PrimitiveShape.Cone, new Vector3(x, y + 0.6f + sh / 2f, z), new Vector3(0.9f, sh, 0.9f), Quaternion.Identity, i % 2 == 0 ? _p.Leaves : _p.LeavesLight, Layers.Default, false);
        }
        Solid(Box("GardenBench", g, new Vector3(at.X, y + 0.25f, at.Y - d * 0.2f), new Vector3(1.8f, 0.5f, 0.6f), _p.Bench, Layers.Props, false));
    }
}
