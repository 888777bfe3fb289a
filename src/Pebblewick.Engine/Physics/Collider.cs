using System.Numerics;
using Jitter2.Collision.Shapes;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Physics;

internal enum ShapeKind { Box, Sphere, Capsule }

/// <summary>
/// Base of every collider shape. A collider on an object under a <see cref="RigidBody"/> is part
/// of that body (the nearest one above it); otherwise it is static. A disabled collider is
/// found by no query and touches nothing. Triggers never push anything: they only report
/// other colliders entering and leaving them.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>Reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; MarkShapeDirty(); } }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; MarkShapeDirty(); } }
    }

    /// <summary>Number given when the collider was first enabled, unique in its world; breaks ties in query results.</summary>
    public int Id { get; internal set; }

    /// <summary>The rigid body this collider belongs to: the nearest one on its object or above it, or null.</summary>
    public RigidBody? AttachedRigidbody
    {
        get
        {
            if (Index >= 0 && System != null)
            {
                System.EnsureOwners();
                return Owner;
            }
            return PhysicsWorld.FindOwner(this);
        }
    }

    /// <summary>World centre of the shape as of the last physics sync.</summary>
    public Vector3 WorldCenter => WPos;

    /// <summary>World bounding box as of the last physics sync.</summary>
    public Vector3 BoundsMin => Min;
    public Vector3 BoundsMax => Max;

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        System?.EnsureSynced();
        return ShapeQueries.ClosestPoint(this, point);
    }

    // ---- Physics world bookkeeping ------------------------------------------------------

    internal PhysicsWorld? System;
    internal int Index = -1;
    internal RigidBody? Owner;
    internal int SeenVersion = int.MinValue;
    internal bool ShapeDirty = true;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal RigidBodyShape? BodyShape;
    internal RigidBodyShape? QueryShape;
    internal Vector3 RelPos;
    internal Quaternion RelRot = Quaternion.Identity;

    // World data for queries, refreshed at each sync.
    internal ShapeKind Kind;
    internal Vector3 WPos;
    internal Quaternion WRot = Quaternion.Identity;
    internal Vector3 Half;
    internal float WRadius;
    internal float HalfSegment;
    internal Vector3 Axis = Vector3.UnitY;
    internal Vector3 Min, Max;
    internal int LayerBit;

    internal Vector3 SweptFrom; // centre at the last trigger pass, for colliders of bodies
    internal bool HasSweptFrom;

    /// <summary>Radius of the largest sphere about the centre that fits inside the shape.</summary>
    internal float InscribedRadius => Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : WRadius;
    private Vector4 _dims = new(float.NaN);

    internal void MarkShapeDirty()
    {
        ShapeDirty = true;
        System?.OnColliderChanged(this);
    }

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => System?.Unregister(this);

    /// <summary>Recomputes the world data from the transform; returns true when the shape's size changed.</summary>
    internal bool Refresh()
    {
        var t = Transform;
        var rot = t.Rotation;
        WPos = t.TransformPoint(_center);
        var dims = ComputeWorldShape(Abs(t.LossyScale), ref rot);
        WRot = rot;
        Axis = Vector3.Transform(Vector3.UnitY, rot);
        ComputeBounds();
        if (dims == _dims) return false;
        _dims = dims;
        return true;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Fills <see cref="Half"/>, <see cref="WRadius"/>, <see cref="HalfSegment"/> for this scale and may turn the rotation (capsule direction); returns the size key.</summary>
    internal abstract Vector4 ComputeWorldShape(Vector3 scale, ref Quaternion rotation);

    /// <summary>A Jitter2 shape of the current world size, centred on the origin in the collider's frame.</summary>
    internal abstract RigidBodyShape CreateShape();

    private void ComputeBounds()
    {
        Vector3 e;
        switch (Kind)
        {
            case ShapeKind.Sphere:
                e = new Vector3(WRadius);
                break;
            case ShapeKind.Capsule:
                e = new Vector3(
                    MathF.Abs(Axis.X) * HalfSegment + WRadius,
                    MathF.Abs(Axis.Y) * HalfSegment + WRadius,
                    MathF.Abs(Axis.Z) * HalfSegment + WRadius);
                break;
            default:
                var m = Matrix4x4.CreateFromQuaternion(WRot);
                e = new Vector3(
                    MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                    MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                    MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
                break;
        }
        Min = WPos - e;
        Max = WPos + e;
    }
}
