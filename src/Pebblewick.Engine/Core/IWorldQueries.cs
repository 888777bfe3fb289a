using System.Numerics;

namespace Pebblewick.Engine.Core;

/// <summary>
/// Casts against the world's solid surfaces (triggers never count), for systems that must find
/// walls and ground without knowing what simulates them: camera collision, foot placement, the
/// game's probes. The physics world provides it; a test can put a fake on <see cref="GameWorld.Queries"/>.
/// Directions need not be unit length; distances are along the normalized direction.
/// </summary>
public interface IWorldQueries
{
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layers, out QueryHit hit);

    /// <summary>A sphere of <paramref name="radius"/> swept from <paramref name="origin"/>; the hit point is where it touches.</summary>
    bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask layers, out QueryHit hit);
}

/// <summary>One hit of an <see cref="IWorldQueries"/> cast.</summary>
public struct QueryHit
{
    public Vector3 Point;

    /// <summary>Surface normal at the hit, pointing out of what was hit.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the normalized direction (for a sphere, by its centre).</summary>
    public float Distance;

    /// <summary>The object whose surface was hit, when there is one.</summary>
    public SceneObject? Object;
}
