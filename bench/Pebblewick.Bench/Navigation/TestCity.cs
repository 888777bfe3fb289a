using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Navigation;

namespace Pebblewick.Bench.Navigation;

/// <summary>
/// A generated city for navigation benchmarks: square ground with buildings on a grid of
/// blocks (random sizes, offsets and turns), a park painted as a dearer area, and a
/// footbridge with ramps crossing over one street.
/// </summary>
public static class TestCity
{
    public const int ParkArea = 1;

    public static NavMeshBuilder Create(int seed = 1, float size = 480f, int buildings = 400)
    {
        var rng = new GameRandom(seed);
        var b = new NavMeshBuilder();
        float half = size * 0.5f;
        b.AddGroundRect(new Vector2(-half, -half), new Vector2(half, half));

        int perRow = (int)MathF.Ceiling(MathF.Sqrt(buildings));
        float pitch = size / perRow;
        const float street = 6f;
        int placed = 0;
        for (int z = 0; z < perRow && placed < buildings; z++)
            for (int x = 0; x < perRow && placed < buildings; x++, placed++)
            {
                float cx = -half + (x + 0.5f) * pitch, cz = -half + (z + 0.5f) * pitch;
                float maxSide = (pitch - street) / 1.2f;
                float w = rng.Range(maxSide * 0.45f, maxSide), d = rng.Range(maxSide * 0.45f, maxSide);
                float slack = (pitch - street - MathF.Max(w, d) * 1.2f) * 0.5f;
                float ox = rng.Range(-slack, slack), oz = rng.Range(-slack, slack);
                float yaw = rng.Value < 0.3f ? rng.Range(-15f, 15f) : 0f;
                float height = rng.Range(6f, 40f);
                b.AddBox(new Vector3(cx + ox, height * 0.5f, cz + oz), new Vector3(w, height, d), yaw);
            }

        // A park over two blocks' street crossing, walkable but dearer than the streets.
        b.AddGroundRect(new Vector2(-pitch, -pitch * 0.5f), new Vector2(pitch, pitch * 0.5f), 0f, ParkArea);
        b.AreaCosts[ParkArea] = 2f;

        // A footbridge along x over the street between the first two rows of blocks.
        float sz = -half + pitch;
        b.AddRamp(new Vector3(-40, 0, sz), new Vector3(-25, 5, sz), 2.5f);
        b.AddGroundRect(new Vector2(-25, sz - 1.25f), new Vector2(25, sz + 1.25f), 5f);
        b.AddRamp(new Vector3(25, 5, sz), new Vector3(40, 0, sz), 2.5f);
        return b;
    }

    /// <summary>Pairs of random points on the mesh, drawn reproducibly.</summary>
    public static (Vector3 From, Vector3 To)[] RandomPairs(NavMeshData mesh, int count, int seed = 2)
    {
        var q = new NavQuery(mesh);
        var rng = new GameRandom(seed);
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var centre = (mesh.BoundsMax + mesh.BoundsMin) * 0.5f;
        var pairs = new (Vector3, Vector3)[count];
        for (int i = 0; i < count; i++) pairs[i] = (Pick(), Pick());
        return pairs;

        Vector3 Pick()
        {
            while (true)
            {
                var p = new Vector3(centre.X + rng.Range(-half.X, half.X), rng.Range(0f, 6f), centre.Z + rng.Range(-half.Z, half.Z));
                if (q.Mesh.SamplePosition(p, 1f, NavMesh.AllAreas, out var hit)) return hit.Position;
            }
        }
    }

    /// <summary>Random query points near the ground (up to 1 m above, any place, including inside buildings).</summary>
    public static Vector3[] RandomPoints(NavMeshData mesh, int count, int seed = 3)
    {
        var rng = new GameRandom(seed);
        var pts = new Vector3[count];
        for (int i = 0; i < count; i++)
            pts[i] = new Vector3(rng.Range(mesh.BoundsMin.X, mesh.BoundsMax.X), rng.Range(0f, 1f), rng.Range(mesh.BoundsMin.Z, mesh.BoundsMax.Z));
        return pts;
    }
}
