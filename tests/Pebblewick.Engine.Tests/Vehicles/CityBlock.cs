using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Navigation;

namespace Pebblewick.Engine.Tests.Vehicles;

/// <summary>
/// Three by three blocks of 30 m buildings with 14 m streets between and around them, on
/// open ground, with a navigation mesh of the streets (grown by a walker's radius, not a car's).
/// </summary>
public sealed class CityBlock
{
    public const float Block = 30f, Street = 14f, Pitch = Block + Street;
    /// <summary>Centre line of the streets round the middle block.</summary>
    public const float Ring = Block * 0.5f + Street * 0.5f;

    public readonly List<(Vector2 Min, Vector2 Max)> Buildings = new();

    public CityBlock(GameWorld w)
    {
        VehicleRig.Ground(w, 400f);
        var nav = new NavMeshBuilder();
        nav.AddGroundRect(new Vector2(-120f, -120f), new Vector2(120f, 120f));
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
            {
                var c = new Vector2(i * Pitch, j * Pitch);
                var min = c - new Vector2(Block * 0.5f);
                var max = c + new Vector2(Block * 0.5f);
                Buildings.Add((min, max));
                VehicleRig.Building(w, min, max);
                nav.AddBox(new Vector3(c.X, 6f, c.Y), new Vector3(Block, 12f, Block));
            }
        w.GetSystem<NavigationSystem>().SetMesh(nav.Build());
    }

    /// <summary>Distance on the ground from a point to the nearest building (0 inside one).</summary>
    public float ClearanceAt(Vector3 p)
    {
        float best = float.PositiveInfinity;
        foreach (var (min, max) in Buildings)
        {
            float dx = MathF.Max(MathF.Max(min.X - p.X, p.X - max.X), 0f);
            float dz = MathF.Max(MathF.Max(min.Y - p.Z, p.Z - max.Y), 0f);
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
        }
        return best;
    }
}

/// <summary>Drives its object round the middle block, clockwise seen from above, on the street centre line.</summary>
public sealed class LoopMover : Behaviour
{
    public float Speed = 6f;
    private float _travelled;

    /// <summary>Distance along the loop to start at, m.</summary>
    public float StartAt;

    protected internal override void Start()
    {
        _travelled = StartAt;
        Transform.Position = PointAt(_travelled);
    }

    protected internal override void Update()
    {
        _travelled += Speed * World.Clock.DeltaTime;
        Transform.Position = PointAt(_travelled);
    }

    public static Vector3 PointAt(float s)
    {
        const float r = CityBlock.Ring, side = 2f * r;
        s = Mathx.Repeat(s, 4f * side);
        int leg = (int)(s / side);
        float t = s - leg * side;
        return leg switch
        {
            0 => new Vector3(-r + t, 0.5f, r),  // north side, eastward
            1 => new Vector3(r, 0.5f, r - t),   // east side, southward
            2 => new Vector3(r - t, 0.5f, -r),  // south side, westward
            _ => new Vector3(-r, 0.5f, -r + t), // west side, northward
        };
    }
}
