/*
 * Scales the local size into world half extents during Refresh; the bounds and CreateShape then
 * read them.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pebblewick.Engine.Physics;

/// <summary>An oriented box; <see cref="Size"/> is the full extent in local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public BoxCollider() => Kind = ShapeKind.Box;

    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; MarkShapeDirty(); } }
    }

    internal override Vector4 ComputeWorldShape(Vector3 scale, ref Quaternion rotation)
    {
        // Floored at 0.0001 so a flat box keeps some thickness: size (2, 0, 1) at scale 1 gives
        // (1, 0.0001, 0.5).
        Half = Vector3.Max(_size * scale * 0.5f, new Vector3(1e-4f));
        return new Vector4(Half, 0f);
    }

    internal override RigidBodyShape CreateShape() => new BoxShape(Jx.J(Half * 2f));
}
