using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;

namespace Pebblewick.Engine.Cameras;

/// <summary>
/// A free-look camera on three stacked orbits (top, middle, bottom) around its follow target.
/// The horizontal axis is its heading in world degrees (0 puts it behind a target facing +Z,
/// so a target's yaw puts it behind that target); the vertical axis (0 bottom, 0.5 middle,
/// 1 top) slides it between the orbits. It looks at its aim target, or at the follow target.
/// Walls and ground on <see cref="CollideAgainst"/> pull it in toward the target: a sphere the
/// size of the camera is swept from the aim point out to the orbit, and the camera stops in
/// front of the first thing the sphere touches, so the near plane never enters a wall. It pulls
/// in at once and eases back out once the view is clear.
/// </summary>
public sealed class OrbitCamera : VirtualCamera
{
    public Orbit TopRig = new(4.5f, 1.75f);
    public Orbit MiddleRig = new(2.5f, 3f);
    public Orbit BottomRig = new(0.4f, 1.3f);

    /// <summary>Heading in degrees, -180..180, wrapping; fed look units (one degree each) of mouse, drag or stick movement.</summary>
    public AxisState XAxis = new(0f, -180f, 180f, true, 300f, 0.1f, 0.1f, InputNames.MouseX, false) { InputIsDelta = true, UnitsPerInput = 1f };

    /// <summary>
    /// Position across the orbits, 0..1, fed look units: 120 of them sweep from the bottom orbit
    /// to the top. Inverted by default: dragging up lowers the camera so it looks up.
    /// </summary>
    public AxisState YAxis = new(0.5f, 0f, 1f, false, 2f, 0.2f, 0.1f, InputNames.MouseY, true) { InputIsDelta = true, UnitsPerInput = 1f / 120f };

    /// <summary>Time constant in seconds of the orbit centre's lag behind the follow target; 0 follows exactly.</summary>
    public float FollowDamping;

    /// <summary>Layers that keep the camera out (buildings, ground); nothing disables collision.</summary>
    public LayerMask CollideAgainst = LayerMask.Of(Layers.Ground, Layers.Obstacle);
    /// <summary>Radius of the swept sphere: clearance kept between the camera and what it is pulled in front of (covers the near plane).</summary>
    public float CameraRadius = 0.3f;
    /// <summary>Time constant in seconds of easing back out once the view behind is clear.</summary>
    public float EaseOutTime = 0.35f;

    /// <summary>
    /// Over-the-shoulder shift in the camera's heading frame (x right, y up, metres), applied to
    /// the aim point and the camera alike: the view stays parallel, the target sits off centre,
    /// so a ray through the screen's centre passes beside it rather than into it.
    /// </summary>
    public Vector3 ShoulderOffset;

    private Vector3 _center;
    private float _distance = float.NaN;
    private int _readFrame = -1;

    /// <summary>Whether collision moved the camera in at the last update.</summary>
    public bool IsCollided { get; private set; }

    /// <summary>Distance from the aim point to the camera at the last update.</summary>
    public float Distance { get; private set; }

    public OrbitCamera()
    {
        FollowOffset = Vector3.Zero;
    }

    /// <summary>Height and radius at a vertical axis value: bottom to middle over 0..0.5, middle to top over 0.5..1.</summary>
    public Orbit OrbitAt(float y)
    {
        y = Mathx.Clamp01(y);
        if (y < 0.5f)
        {
            float t = y * 2f;
            return new Orbit(Mathx.Lerp(BottomRig.Height, MiddleRig.Height, t), Mathx.Lerp(BottomRig.Radius, MiddleRig.Radius, t));
        }
        float u = (y - 0.5f) * 2f;
        return new Orbit(Mathx.Lerp(MiddleRig.Height, TopRig.Height, u), Mathx.Lerp(MiddleRig.Radius, TopRig.Radius, u));
    }

    /// <summary>Reads named input axes and moves both axes; the brain calls it with each update of the camera.</summary>
    internal void UpdateAxes(float deltaTime, CameraSystem system)
    {
        // A frame's input is read once, however often the camera updates in it (a brain in the physics step).
        int frame = system.World.Clock.FrameCount;
        if (frame != _readFrame && (!string.IsNullOrEmpty(XAxis.InputAxisName) || !string.IsNullOrEmpty(YAxis.InputAxisName)))
        {
            _readFrame = frame;
            var input = system.World.GetSystem<InputSystem>();
            if (!string.IsNullOrEmpty(XAxis.InputAxisName)) XAxis.Feed(input.GetAxis(XAxis.InputAxisName));
            if (!string.IsNullOrEmpty(YAxis.InputAxisName)) YAxis.Feed(input.GetAxis(YAxis.InputAxisName));
        }
        XAxis.Update(deltaTime);
        YAxis.Update(deltaTime);
    }

    protected override CameraPose ComputePose(float deltaTime, bool snap, in CameraPose previous, CameraSystem system)
    {
        UpdateAxes(deltaTime, system);
        if (Follow == null || Follow.SceneObject.IsDestroyed) return base.ComputePose(deltaTime, snap, previous, system);

        var target = FollowPosition + FollowOffset;
        _center = snap ? target : Damp(_center, target, FollowDamping, deltaTime);

        var orbit = OrbitAt(YAxis.Value);
        var heading = Mathx.Euler(0f, XAxis.Value, 0f);
        var offset = Vector3.Transform(new Vector3(0f, orbit.Height, -orbit.Radius), heading);
        var aim = LookAt != null && !LookAt.SceneObject.IsDestroyed ? LookAtPosition + LookAtOffset : _center + LookAtOffset;
        var shoulder = ShoulderOffset == Vector3.Zero ? Vector3.Zero : ShoulderShift(aim, Vector3.Transform(ShoulderOffset, heading), system);
        aim += shoulder;
        var position = _center + offset + shoulder;
        position = Collide(aim, position, snap, deltaTime, system);
        Distance = Vector3.Distance(aim, position);

        var dir = aim - position;
        var rotation = dir.LengthSquared() > 1e-8f ? Mathx.LookRotation(dir, Vector3.UnitY) : Transform.Rotation;
        return new CameraPose(position, rotation, FieldOfView);
    }

    /// <summary>The shoulder shift, shortened where a wall beside the target would take the aim point into it.</summary>
    private Vector3 ShoulderShift(Vector3 aim, Vector3 shift, CameraSystem system)
    {
        float length = shift.Length();
        if (length < 1e-4f) return Vector3.Zero;
        var dir = shift / length;
        return dir * SafeDistance(aim, dir, length, system);
    }

    private Vector3 Collide(Vector3 pivot, Vector3 desired, bool snap, float deltaTime, CameraSystem system)
    {
        IsCollided = false;
        var delta = desired - pivot;
        float distance = delta.Length();
        if (distance < 1e-4f) return desired;
        var dir = delta / distance;
        float safe = SafeDistance(pivot, dir, distance, system);
        IsCollided = safe < distance - 1e-4f;

        // In at once (never through the wall); out again gently.
        if (snap || float.IsNaN(_distance) || safe <= _distance) _distance = safe;
        else if (EaseOutTime <= 0f) _distance = safe;
        else if (deltaTime > 0f) _distance = safe + (_distance - safe) * MathF.Exp(-deltaTime / EaseOutTime);
        return pivot + dir * _distance;
    }

    /// <summary>How far out from the pivot the camera may go toward the orbit before it meets something.</summary>
    private float SafeDistance(Vector3 pivot, Vector3 dir, float distance, CameraSystem system)
    {
        var queries = system.World.Queries;
        if (queries == null || CollideAgainst.Value == 0) return distance;
        float h;
        if (CameraRadius > 0f)
        {
            if (!queries.SphereCast(pivot, CameraRadius, dir, distance, CollideAgainst, out var hit)) return distance;
            h = hit.Distance;
        }
        else
        {
            if (!queries.Raycast(pivot, dir, distance, CollideAgainst, out var hit)) return distance;
            h = hit.Distance;
        }
        if (h >= distance) return distance;
        // Stay out of the wall, however close to the aim point that brings the camera.
        return MathF.Max(0f, h);
    }
}
