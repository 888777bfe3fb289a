using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Core;

/// <summary>World queries answered by a test's own function, so cameras and IK are tested without physics.</summary>
internal sealed class FakeQueries : IWorldQueries
{
    public delegate bool Cast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layers, out QueryHit hit);

    private readonly Cast _cast;

    public FakeQueries(Cast cast) => _cast = cast;

    /// <summary>Sphere casts are answered as rays: the fakes here stand for flat walls.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layers, out QueryHit hit)
        => _cast(origin, direction, maxDistance, layers, out hit);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask layers, out QueryHit hit)
        => _cast(origin, direction, maxDistance, layers, out hit);
}
