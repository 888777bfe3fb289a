namespace Pebblewick.Engine.Physics;

/// <summary>
/// Decides what a query may report, called inside the query's walk so a caller never re-casts to
/// skip its own body. Implement it on a struct: queries are generic over the filter, so the calls
/// are direct and nothing is allocated. Layers and triggers are filtered before either method.
/// </summary>
public interface IQueryFilter
{
    /// <summary>Whether the query tests this collider at all (before any shape test).</summary>
    bool AllowTest(Collider collider);

    /// <summary>Whether a ray or sphere cast keeps this hit; a refused hit lets the search go on past it. Overlaps do not call it.</summary>
    bool AllowHit(in RaycastHit hit);
}
