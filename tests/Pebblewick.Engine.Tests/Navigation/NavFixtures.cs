using System.Numerics;
using Pebblewick.Engine.Navigation;

namespace Pebblewick.Engine.Tests.Navigation;

/// <summary>Small environments whose shortest paths are known by hand.</summary>
public static class NavFixtures
{
    /// <summary>A 40 m square of ground centred on the origin.</summary>
    public static NavMeshData OpenGround()
    {
        var b = new NavMeshBuilder();
        b.AddGroundRect(new Vector2(-20, -20), new Vector2(20, 20));
        return b.Build();
    }

    /// <summary>Open ground with a 4 m box at the origin; grown by 0.5 m it blocks [-2.5, 2.5]².</summary>
    public static NavMeshData GroundWithBox()
    {
        var b = new NavMeshBuilder();
        b.AddGroundRect(new Vector2(-20, -20), new Vector2(20, 20));
        b.AddBox(new Vector3(0, 1.5f, 0), new Vector3(4, 3, 4));
        return b.Build();
    }

    /// <summary>A wall along z = 0 from the west edge to x = 10 (1 m thick); the way round is past x = 10.5.</summary>
    public static NavMeshData GroundWithWall()
    {
        var b = new NavMeshBuilder();
        b.AddGroundRect(new Vector2(-20, -20), new Vector2(20, 20));
        b.AddBox(new Vector3(-5, 1.5f, 0), new Vector3(30, 3, 1));
        return b.Build();
    }

    /// <summary>
    /// Two banks of ground (z below -5 and above 5) over a gap, joined only by a 4 m wide
    /// crossing along x = 0: a ramp up to a deck 4 m high and a ramp down again.
    /// </summary>
    public static NavMeshData BanksWithBridge()
    {
        var b = new NavMeshBuilder();
        b.AddGroundRect(new Vector2(-20, -30), new Vector2(20, -5));
        b.AddGroundRect(new Vector2(-20, 5), new Vector2(20, 30));
        b.AddRamp(new Vector3(0, 0, -15), new Vector3(0, 4, -5), 4);
        b.AddGroundRect(new Vector2(-2, -5), new Vector2(2, 5), 4);
        b.AddRamp(new Vector3(0, 4, 5), new Vector3(0, 0, 15), 4);
        return b.Build();
    }

    /// <summary>Ground with a road 10 m wide along x = 0, and a deck 5 m up crossing over it along x, reached by ramps.</summary>
    public static NavMeshData Overpass()
    {
        var b = new NavMeshBuilder();
        b.AddGroundRect(new Vector2(-30, -30), new Vector2(30, 30));
        b.AddRamp(new Vector3(-25, 0, 0), new Vector3(-10, 5, 0), 4);
        b.AddGroundRect(new Vector2(-10, -2), new Vector2(10, 2), 5);
        b.AddRamp(new Vector3(10, 5, 0), new Vector3(25, 0, 0), 4);
        return b.Build();
    }

    /// <summary>Two separate squares of ground with 10 m of nothing between them.</summary>
    public static NavMeshData TwoIslands()
    {
        var b = new NavMeshBuilder();
        b.AddGroundRect(new Vector2(-20, -5), new Vector2(-5, 5));
        b.AddGroundRect(new Vector2(5, -5), new Vector2(20, 5));
        return b.Build();
    }

    public static float LengthXZ(ReadOnlySpan<Vector3> corners)
    {
        float len = 0f;
        for (int i = 1; i < corners.Length; i++)
        {
            var d = corners[i] - corners[i - 1];
            len += MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
        return len;
    }
}
