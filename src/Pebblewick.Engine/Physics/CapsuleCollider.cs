using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pebblewick.Engine.Physics;

/// <summary>
/// A capsule: a segment swept by a sphere. <see cref="Height"/> is the full length including
/// both caps (never less than two radii); <see cref="Direction"/> picks the local axis it lies
/// along: 0 = X, 1 = Y, 2 = Z.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    // Rotations that take the capsule's own Y axis onto local X and Z.
    private static readonly Quaternion s_yToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion s_yToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public CapsuleCollider() => Kind = ShapeKind.Capsule;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; MarkShapeDirty(); } }
    }

    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; MarkShapeDirty(); } }
    }

    /// <summary>Local axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0 (X), 1 (Y) or 2 (Z).");
            if (_direction != value) { _direction = value; MarkShapeDirty(); }
        }
    }

    internal override Vector4 ComputeWorldShape(Vector3 scale, ref Quaternion rotation)
    {
        float along, across;
        switch (_direction)
        {
            case 0: along = scale.X; across = MathF.Max(scale.Y, scale.Z); rotation *= s_yToX; break;
            case 2: along = scale.Z; across = MathF.Max(scale.X, scale.Y); rotation *= s_yToZ; break;
            default: along = scale.Y; across = MathF.Max(scale.X, scale.Z); break;
        }
        float r = MathF.Max(1e-4f, _radius * across);
        float h = MathF.Max(_height * along, 2f * r);
        WRadius = r;
        HalfSegment = h * 0.5f - r;
        return new Vector4(r, HalfSegment, _direction, 0f);
    }

    internal override RigidBodyShape CreateShape() => new CapsuleShape(WRadius, 2f * HalfSegment);
}
