using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;

namespace Pebblewick.Engine.Cameras;

/// <summary>
/// A free-look camera on three stacked orbits (top, middle, bottom) around its follow target.
/// The horizontal axis is its heading in world degrees (0 puts it behind a target facing +Z,
/// so a target's yaw puts it behind that target); the vertical axis (0 bottom, 0.5 middle,
/// 1 top) slides it between the orbits. It looks at its aim target, or at the follow target.
/// Walls and ground on <see cref="CollideAgainst"/> pull it in toward the target.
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
    /// <summary>Clearance kept between the camera and a surface it is pulled in front of.</summary>
    public float CameraRadius = 0.2f;
    /// <summary>Collision never brings the camera closer than this to the orbit centre.</summary>
    public float MinimumDistance = 0.5f;

    private Vector3 _center;
    private int _readFrame = -1;

    /// <summary>Whether collision moved the camera in at the last update.</summary>
    public bool IsCollided { get; private set; }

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
        var offset = Vector3.Transform(new Vector3(0f, orbit.Height, -orbit.Radius), Mathx.Euler(0f, XAxis.Value, 0f));
        var aim = LookAt != null && !LookAt.SceneObject.IsDestroyed ? LookAtPosition + LookAtOffset : _center + LookAtOffset;
        var position = _center + offset;
        position = Collide(aim, position, system);

        var dir = aim - position;
        var rotation = dir.LengthSquared() > 1e-8f ? Mathx.LookRotation(dir, Vector3.UnitY) : Transform.Rotation;
        return new CameraPose(position, rotation, FieldOfView);
    }

    private Vector3 Collide(Vector3 pivot, Vector3 desired, CameraSystem system)
    {
        IsCollided = false;
        var queries = system.World.Queries;
        if (queries == null || CollideAgainst.Value == 0) return desired;
        var delta = desired - pivot;
        float distance = delta.Length();
        if (distance < 1e-4f) return desired;
        var dir = delta / distance;
        if (!queries.Raycast(pivot, dir, distance + CameraRadius, CollideAgainst, out var hit) || hit.Distance >= distance + CameraRadius) return desired;
        float d = hit.Distance;
        IsCollided = true;
        float safe = MathF.Max(MathF.Min(MinimumDistance, distance), d - CameraRadius);
        return pivot + dir * MathF.Min(safe, distance);
    }
}
