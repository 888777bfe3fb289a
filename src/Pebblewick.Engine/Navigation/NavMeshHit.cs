using System.Numerics;

namespace Pebblewick.Engine.Navigation;

/// <summary>The result of a nearest-point query on a navigation mesh.</summary>
public struct NavMeshHit
{
    /// <summary>The point found on the mesh.</summary>
    public Vector3 Position;

    /// <summary>Distance from the query point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>Whether a point was found.</summary>
    public bool Hit;

    /// <summary>Area index (0..31) of the triangle found.</summary>
    public int Area;

    /// <summary>Area bit of the triangle found (1 &lt;&lt; <see cref="Area"/>), 0 when nothing was found.</summary>
    public readonly int Mask => Hit ? 1 << Area : 0;

    /// <summary>Index of the mesh triangle found, -1 when nothing was found.</summary>
    public int Triangle;
}
