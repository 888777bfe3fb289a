using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pebblewick.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pebblewick.Engine.Physics;

/// <summary>
/// A body moved by the physics step. Its shape is made of the non-trigger colliders on its
/// object and on children that have no nearer body. After each step it writes its pose to
/// the object's transform; when code moves the transform (a teleport, a re-parenting, a
/// moving parent) the body follows it at the next sync.
/// </summary>
public sealed class RigidBody : Component, IDrawnPose
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidBodyConstraints _constraints;
    private Vector3 _velocity, _angularVelocity;

    /// <summary>Linear drag in 1/s: velocity shrinks by 1 / (1 + drag × dt) each step.</summary>
    public float Drag;

    /// <summary>Angular drag in 1/s, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag = 0.05f;

    /// <summary>
    /// Sweeps this body's motion in every step (Jitter2's continuous contacts). Without it a body is
    /// swept only in steps where it moves farther than half its thinnest collider, which is enough not
    /// to pass through walls; set it for bodies that must also meet other fast bodies.
    /// </summary>
    public bool ContinuousCollision;

    // ---- Bookkeeping of the physics world ----------------------------------------------
    internal PhysicsWorld? System;
    internal int Index = -1;
    internal JBody? Body;
    internal readonly List<Collider> Colliders = new();
    internal bool ShapesDirty = true;
    internal int SeenVersion = int.MinValue;
    internal Vector3 PrevPosition, CurrPosition;
    internal Quaternion PrevRotation = Quaternion.Identity, CurrRotation = Quaternion.Identity;
    internal Vector3 ForceAccum, TorqueAccum; // accelerations (m/s², rad/s²) for the coming step
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasRotateTarget;
    internal Quaternion RotateTarget;
    internal float Thinnest = float.PositiveInfinity; // smallest inscribed radius of its solid colliders, m

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            _mass = value;
            ShapesDirty = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return; // controllers set it every frame
            _useGravity = value;
            if (Body == null) return;
            Body.AffectedByGravity = value;
            Wake(); // a resting body would otherwise sleep through the change
        }
    }

    /// <summary>Moved only by code (<see cref="MovePosition"/>, the transform); pushes dynamic bodies but is not pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null) ApplyMotionType();
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            // Controllers set this every frame; a real change also drops Jitter2's saved solver state.
            if (_constraints == value) return;
            _constraints = value;
            // Jitter2 clears the prohibited velocity parts itself when the allowed motion changes.
            if (Body != null) Body.AllowedMotion = ToAxes(value);
            _velocity = MaskLinear(_velocity);
            _angularVelocity = MaskAngular(_angularVelocity);
        }
    }

    /// <summary>World velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Jx.V(Body.Velocity) : _velocity;
        set
        {
            _velocity = Mask(value, RigidBodyConstraints.FreezePositionX);
            if (Body != null && !_isKinematic) { Body.Velocity = Jx.J(_velocity); Wake(); }
        }
    }

    /// <summary>World angular velocity in rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Jx.V(Body.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = Mask(value, RigidBodyConstraints.FreezeRotationX);
            if (Body != null && !_isKinematic) { Body.AngularVelocity = Jx.J(_angularVelocity); Wake(); }
        }
    }

    /// <summary>The body's pose as of the last step or sync.</summary>
    public Vector3 Position => Body != null ? Jx.V(Body.Position) : Transform.Position;

    public Quaternion Rotation => Body != null ? Jx.Q(Body.Orientation) : Transform.Rotation;

    /// <summary>Pose between the last two steps at the clock's leftover fraction of a step, for drawing.</summary>
    public Vector3 InterpolatedPosition => Vector3.Lerp(PrevPosition, CurrPosition, InterpolationFactor());

    public Quaternion InterpolatedRotation => Quaternion.Slerp(PrevRotation, CurrRotation, InterpolationFactor());

    /// <summary>
    /// Where a point fixed to the body is drawn: moved from the last stepped pose to the pose
    /// between the last two steps. A kinematic body, or one moved by code since the step (a
    /// teleport), is drawn where its transform is.
    /// </summary>
    public Vector3 DrawnPoint(Vector3 worldPoint)
    {
        if (Body == null || _isKinematic || World.Clock.InFixedStep) return worldPoint;
        var t = Transform;
        var stepped = t.Position;
        if (Vector3.DistanceSquared(CurrPosition, stepped) > 1e-6f) return worldPoint;
        var delta = InterpolatedRotation * Quaternion.Inverse(t.Rotation);
        return InterpolatedPosition + Vector3.Transform(worldPoint - stepped, delta);
    }

    public bool IsSleeping => Body != null && !Body.IsActive;

    public void WakeUp() => Wake();

    public void Sleep() { if (Body != null && !_isKinematic) Body.SetActivationState(false); }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: ForceAccum += force / _mass; break;
            case ForceMode.Acceleration: ForceAccum += force; break;
            case ForceMode.Impulse: Velocity = Velocity + force / _mass; return;
            default: Velocity = Velocity + force; return;
        }
        Wake();
    }

    /// <summary>A force at a world point: the off-centre part also turns the body (unless its rotation is frozen).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        Vector3 acc = mode is ForceMode.Force or ForceMode.Impulse ? WorldInverseInertia(torque) : torque;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                TorqueAccum += acc;
                Wake();
                break;
            default:
                AngularVelocity = AngularVelocity + acc;
                break;
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> in the coming step; a kinematic body sweeps there and pushes what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        HasMoveTarget = true;
        MoveTarget = position;
        Wake();
    }

    public void MoveRotation(Quaternion rotation)
    {
        HasRotateTarget = true;
        RotateTarget = Quaternion.Normalize(rotation);
        Wake();
    }

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => System?.Unregister(this);

    // ---- Internals ----------------------------------------------------------------------

    private void Wake() { if (Body != null && !_isKinematic) Body.SetActivationState(true); }

    private float InterpolationFactor()
    {
        var clock = World.Clock;
        return clock.FixedDeltaTime > 0f ? Math.Clamp(clock.Accumulator / clock.FixedDeltaTime, 0f, 1f) : 1f;
    }

    /// <summary>Zeroes the components on frozen world axes (first = the X flag of the group).</summary>
    private Vector3 Mask(Vector3 v, RigidBodyConstraints first)
    {
        int f = (int)first;
        int c = (int)_constraints;
        if ((c & f) != 0) v.X = 0f;
        if ((c & (f << 1)) != 0) v.Y = 0f;
        if ((c & (f << 2)) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 MaskLinear(Vector3 v) => Mask(v, RigidBodyConstraints.FreezePositionX);

    internal Vector3 MaskAngular(Vector3 v) => Mask(v, RigidBodyConstraints.FreezeRotationX);

    private Vector3 WorldInverseInertia(Vector3 torque)
    {
        if (Body == null) return torque / _mass;
        var m = Body.Data.InverseInertiaWorld;
        var t = Jx.J(torque);
        return Jx.V(JVector.Transform(t, m));
    }

    internal void ApplyMotionType()
    {
        var b = Body!;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = ToAxes(_constraints);
        if (_isKinematic) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
    }

    internal static MotionAxes ToAxes(RigidBodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    /// <summary>Takes the values set before the body existed (velocity, flags) onto the new Jitter2 body.</summary>
    internal void PushInitialState()
    {
        ApplyMotionType();
        if (!_isKinematic)
        {
            Body!.Velocity = Jx.J(_velocity);
            Body.AngularVelocity = Jx.J(_angularVelocity);
        }
    }
}
