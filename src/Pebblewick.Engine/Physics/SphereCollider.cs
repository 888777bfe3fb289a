/*
 * Supplies a sphere's world radius and physics shape; CreateShape reads WRadius, so
 * ComputeWorldShape must run before it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pebblewick.Engine.Physics;

/// <summary>A sphere; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public SphereCollider() => Kind = ShapeKind.Sphere;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; MarkShapeDirty(); } }
    }

    internal override Vector4 ComputeWorldShape(Vector3 scale, ref Quaternion rotation)
    {
        // The floor keeps the radius positive even for zero scale. Radius 0.5 with scale (1,3,2)
        // gives 1.5.
        WRadius = MathF.Max(1e-4f, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        HalfSegment = 0f;
        return new Vector4(WRadius, 0f, 0f, 0f);
    }

    internal override RigidBodyShape CreateShape() => new SphereShape(WRadius);
}
