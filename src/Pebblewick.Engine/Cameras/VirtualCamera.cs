using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Cameras;

/// <summary>Where a follow offset is measured.</summary>
public enum FollowSpace
{
    /// <summary>World axes: the camera keeps its compass direction from the target.</summary>
    World,
    /// <summary>The target's heading only: the camera stays behind a turning target, level.</summary>
    TargetHeading,
    /// <summary>The target's full rotation.</summary>
    Target,
}

/// <summary>
/// A camera shot the brain can make live: it has a priority, may follow a target at an offset
/// and aim at another, and asks for a field of view. Without a follow target it stays where its
/// own transform is; without an aim target it looks along its own rotation. While it is
/// computed its own transform is moved to the pose, so other code can read where it is.
/// </summary>
public class VirtualCamera : Behaviour
{
    /// <summary>The highest priority among active cameras is live.</summary>
    public int Priority = 10;
    public Transform? Follow;
    public Transform? LookAt;
    /// <summary>Camera position relative to <see cref="Follow"/>, in <see cref="FollowSpace"/>.</summary>
    public Vector3 FollowOffset = new(0f, 2f, -6f);
    public FollowSpace FollowSpace = FollowSpace.World;
    /// <summary>Added to the aim target's position (aim at the chest rather than the feet).</summary>
    public Vector3 LookAtOffset = Vector3.Zero;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    /// <summary>Time constant in seconds of the position's lag behind its target position; 0 follows exactly.</summary>
    public float PositionDamping;
    /// <summary>Time constant in seconds of the aim's lag; 0 aims exactly.</summary>
    public float AimDamping;

    internal int ActivationStamp;
    internal int LastUpdatePass = -1;
    internal bool Registered;
    private DrawnLink _followLink, _lookAtLink;
    private CameraPose _base;
    private bool _hasState;
    private ImpulseListener? _listener;
    private bool _listenerLooked;

    /// <summary>The pose computed at the last update, shake included.</summary>
    public CameraPose State { get; private set; }

    /// <summary>Whether a brain shows this camera (alone or as the target of a blend).</summary>
    public bool IsLive { get; internal set; }

    protected internal override void OnEnable()
    {
        World.GetSystem<CameraSystem>().Register(this);
        _listenerLooked = false;
    }

    protected internal override void OnDisable() => World.GetSystem<CameraSystem>().Unregister(this);

    /// <summary>Pose from the transform alone, before any update (a camera never yet live).</summary>
    public CameraPose TransformPose => new(Transform.Position, Transform.Rotation, FieldOfView);

    /// <summary>Computes this frame's pose. <paramref name="snap"/> skips damping.</summary>
    internal void UpdateState(float deltaTime, bool snap, CameraSystem system)
    {
        if (!_hasState) snap = true;
        var pose = ComputePose(deltaTime, snap, _hasState ? _base : TransformPose, system);
        _base = pose;
        _hasState = true;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (!_listenerLooked)
        {
            _listener = GetComponent<ImpulseListener>();
            _listenerLooked = true;
        }
        if (_listener != null && _listener.IsActiveAndEnabled) pose = _listener.Apply(pose, system);
        State = pose;
    }

    /// <summary>The camera's pose for this frame; <paramref name="previous"/> is last frame's, without shake.</summary>
    protected virtual CameraPose ComputePose(float deltaTime, bool snap, in CameraPose previous, CameraSystem system)
    {
        var position = Transform.Position;
        if (Follow != null && !Follow.SceneObject.IsDestroyed)
        {
            var desired = FollowPosition + Vector3.Transform(FollowOffset, OffsetRotation(Follow));
            position = snap ? desired : Damp(previous.Position, desired, PositionDamping, deltaTime);
        }
        var rotation = Transform.Rotation;
        if (LookAt != null && !LookAt.SceneObject.IsDestroyed)
        {
            var dir = LookAtPosition + LookAtOffset - position;
            if (dir.LengthSquared() > 1e-8f)
            {
                var desired = Mathx.LookRotation(dir, Vector3.UnitY);
                rotation = snap ? desired : DampRotation(previous.Rotation, desired, AimDamping, deltaTime);
            }
        }
        return new CameraPose(position, rotation, FieldOfView);
    }

    /// <summary>Where the follow target is drawn this frame (a moving body between its steps), not where it was stepped.</summary>
    protected Vector3 FollowPosition => _followLink.Drawn(Follow!);

    /// <summary>Where the aim target is drawn this frame.</summary>
    protected Vector3 LookAtPosition => _lookAtLink.Drawn(LookAt!);

    /// <summary>A target transform with the drawn-pose provider above it, looked up once per target.</summary>
    private struct DrawnLink
    {
        private Transform? _target;
        private IDrawnPose? _pose;

        public Vector3 Drawn(Transform target)
        {
            if (!ReferenceEquals(target, _target))
            {
                _target = target;
                _pose = target.SceneObject.GetComponentInParent<IDrawnPose>();
            }
            var p = target.Position;
            return _pose is Component c && !c.IsDestroyed ? _pose.DrawnPoint(p) : p;
        }
    }

    private Quaternion OffsetRotation(Transform target) => FollowSpace switch
    {
        FollowSpace.TargetHeading => Mathx.Euler(0f, target.EulerAngles.Y, 0f),
        FollowSpace.Target => target.Rotation,
        _ => Quaternion.Identity,
    };

    /// <summary>Moves toward a target with an exponential lag of the given time constant.</summary>
    protected static Vector3 Damp(Vector3 current, Vector3 target, float timeConstant, float deltaTime)
    {
        if (timeConstant <= 0f) return target;
        if (deltaTime <= 0f) return current;
        return Vector3.Lerp(target, current, MathF.Exp(-deltaTime / timeConstant));
    }

    protected static Quaternion DampRotation(Quaternion current, Quaternion target, float timeConstant, float deltaTime)
    {
        if (timeConstant <= 0f) return target;
        if (deltaTime <= 0f) return current;
        return Quaternion.Normalize(Quaternion.Slerp(target, current, MathF.Exp(-deltaTime / timeConstant)));
    }
}
