using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Physics;

/// <summary>Lets everything through: the filter of the unfiltered queries.</summary>
public readonly struct NoFilter : IQueryFilter
{
    public bool AllowTest(Collider collider) => true;
    public bool AllowHit(in RaycastHit hit) => true;
}

/// <summary>Skips every collider of one rigid body (a car's wheels skip the car).</summary>
public readonly struct IgnoreBody(RigidBody? body) : IQueryFilter
{
    public readonly RigidBody? Body = body;

    public bool AllowTest(Collider collider) => Body == null || collider.AttachedRigidbody != Body;
    public bool AllowHit(in RaycastHit hit) => true;
}

/// <summary>Skips colliders on an object or anywhere under it (a soldier and the gun in his hands).</summary>
public readonly struct IgnoreHierarchy(Transform? root) : IQueryFilter
{
    public readonly Transform? Root = root;

    public bool AllowTest(Collider collider)
    {
        if (Root == null) return true;
        return !collider.Transform.IsChildOf(Root);
    }

    public bool AllowHit(in RaycastHit hit) => true;
}

/// <summary>Skips the given colliders (an array or a slice the caller keeps, so nothing is allocated).</summary>
public readonly struct IgnoreColliders(ReadOnlyMemory<Collider> colliders) : IQueryFilter
{
    public readonly ReadOnlyMemory<Collider> Colliders = colliders;

    public bool AllowTest(Collider collider)
    {
        var span = Colliders.Span;
        for (int i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], collider)) return false;
        return true;
    }
    public bool AllowHit(in RaycastHit hit) => true;
}
