using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Navigation;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Engine.Vehicles;

/// <summary>
/// Drives the <see cref="CarController"/> on its object: round its waypoints, or after a
/// chase target. With a navigation mesh it plans a path to the goal and steers from corner to
/// corner, keeping clear of the inside of each turn and slowing so it makes the corner;
/// without one it heads straight for the goal. Three ray probes ahead steer it off walls and
/// slow it before them, and when it makes no headway for a while it backs out and tries again.
/// </summary>
public sealed class CarAIDriver : Behaviour
{
    private AIDriveMode _mode = AIDriveMode.FollowWaypoints;

    /// <summary>Driven after in chase mode.</summary>
    public Transform? ChaseTarget;

    /// <summary>Visited in order in waypoint mode.</summary>
    public List<Transform> Waypoints = new();
    /// <summary>Start again from the first waypoint after the last.</summary>
    public bool LoopWaypoints = true;
    /// <summary>A waypoint is reached within this distance, m.</summary>
    public float WaypointReachDistance = 5f;

    /// <summary>Speed on open road, m/s.</summary>
    public float CruiseSpeed = 14f;
    /// <summary>Speed for a right-angle turn, m/s.</summary>
    public float CornerSpeed = 6f;
    /// <summary>Deceleration planned for when slowing for a corner or the goal, m/s².</summary>
    public float PlannedDeceleration = 5f;
    /// <summary>In chase mode the car holds this far from the target, m.</summary>
    public float ChaseStopDistance = 8f;
    /// <summary>Heading error that gives full steering lock, degrees.</summary>
    public float FullLockAngle = 30f;

    /// <summary>Plan paths on the navigation mesh when there is one.</summary>
    public bool UseNavigation = true;
    public int AreaMask = NavMesh.AllAreas;
    /// <summary>Seconds between path plans while the goal moves.</summary>
    public float RepathSeconds = 0.5f;
    /// <summary>How far from a goal off the mesh the car looks for a street point to drive to, m.</summary>
    public float GoalSearchDistance = 15f;
    /// <summary>A path corner is passed within this distance, m.</summary>
    public float CornerReachDistance = 4f;
    /// <summary>Distance kept from the inside of a turn, beyond what the mesh keeps, m.</summary>
    public float CornerClearance = 3f;

    /// <summary>Probe length at standstill, m; it grows with speed.</summary>
    public float ProbeLength = 5f;
    /// <summary>Extra probe length per m/s of speed, s.</summary>
    public float ProbeLengthPerSpeed = 0.6f;
    /// <summary>Angle of the side probes from straight ahead, degrees.</summary>
    public float ProbeAngle = 20f;
    /// <summary>Steering away from a side probe's hit at point-blank range.</summary>
    public float AvoidSteer = 1f;
    /// <summary>What the probes see as obstacles.</summary>
    public LayerMask ObstacleMask = LayerMask.DefaultRaycast;
    /// <summary>Seconds without headway before backing out.</summary>
    public float StuckSeconds = 1.5f;
    /// <summary>Seconds spent backing out.</summary>
    public float ReverseSeconds = 1.5f;

    private CarController? _car;
    private readonly NavPath _path = new(64);
    private readonly Vector3[] _corners = new Vector3[64];
    private int _cornerCount, _cornerIndex;
    private bool _hasPath;
    private float _repathTimer;
    private Vector3 _plannedGoal;
    private float _stuckTimer, _reverseTimer;
    private float _reverseSteer;
    private int _waypoint;

    public AIDriveMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            _repathTimer = 0f; // plan for the new goal at once
        }
    }

    /// <summary>1 chases the target, 0 follows the waypoints; any other value leaves the mode as it is.</summary>
    public void SetMode(int mode)
    {
        if (mode == (int)AIDriveMode.ChaseTarget) Mode = AIDriveMode.ChaseTarget;
        else if (mode == (int)AIDriveMode.FollowWaypoints) Mode = AIDriveMode.FollowWaypoints;
    }

    /// <summary>Index of the waypoint being driven to.</summary>
    public int CurrentWaypoint => _waypoint;

    /// <summary>True while the car is backing out of a jam.</summary>
    public bool IsReversing => _reverseTimer > 0f;

    /// <summary>Corners of the path being followed (empty when it drives straight at the goal).</summary>
    public ReadOnlySpan<Vector3> PathCorners => _hasPath ? new ReadOnlySpan<Vector3>(_corners, 0, _cornerCount) : default;

    public CarController? Car => _car;

    protected internal override void Awake() => _car = GetComponent<CarController>();

    protected internal override void OnDisable()
    {
        if (_car == null || _car.IsDestroyed) return;
        _car.Throttle = 0f;
        _car.Steer = 0f;
    }

    protected internal override void FixedUpdate()
    {
        var car = _car;
        if (car == null || car.IsDestroyed) return;
        var body = car.Body;
        float dt = World.Clock.DeltaTime;
        Vector3 pos = body?.Position ?? Transform.Position;
        Quaternion rot = body?.Rotation ?? Transform.Rotation;
        Vector3 forward = Flat(Vector3.Transform(Vector3.UnitZ, rot)).NormalizedOrZero();
        float speed = car.Speed;

        if (!TryGetGoal(pos, out var goal, out bool chasing))
        {
            Hold(car);
            return;
        }

        _repathTimer -= dt;
        if (_repathTimer <= 0f || Vector3.DistanceSquared(goal, _plannedGoal) > 25f) Plan(pos, goal);
        Vector3 aim = NextAim(pos, goal, out float cornerDistance, out float cornerTurn);
        if (cornerTurn == 0f && !chasing) NextWaypointTurn(pos, goal, ref cornerDistance, ref cornerTurn);

        Vector3 toAim = Flat(aim - pos);
        float heading = toAim.LengthSquared() > 1e-4f ? Mathx.SignedAngle(forward, Vector3.Normalize(toAim), Vector3.UnitY) : 0f;
        float steer = Mathx.Clamp(heading / FullLockAngle, -1f, 1f);

        // Speed: cruise, less for a sharp heading error, and slow enough to make the next corner and to stop at the goal.
        float desired = CruiseSpeed * Mathx.LerpUnclamped(1f, 0.35f, Mathx.Clamp01(MathF.Abs(heading) / 90f));
        if (cornerTurn > 0f)
        {
            float v = Mathx.LerpUnclamped(CruiseSpeed, CornerSpeed, Mathx.Clamp01(cornerTurn / 90f));
            desired = MathF.Min(desired, MathF.Sqrt(v * v + 2f * PlannedDeceleration * MathF.Max(0f, cornerDistance - 2f)));
        }
        float goalDistance = Flat(goal - pos).Length();
        if (chasing)
        {
            float room = goalDistance - ChaseStopDistance;
            desired = room <= 0f ? 0f : MathF.Min(desired, MathF.Sqrt(2f * PlannedDeceleration * room));
        }

        // Probes: turn off walls, slow for what is straight ahead.
        float probe = ProbeLength + MathF.Abs(speed) * ProbeLengthPerSpeed;
        Vector3 nose = pos + forward * 2f + Vector3.UnitY * 0.2f;
        float left = Probe(body, nose, Rotate(forward, -ProbeAngle), probe);
        float right = Probe(body, nose, Rotate(forward, ProbeAngle), probe);
        float ahead = Probe(body, nose, forward, probe);
        if (left < probe) steer += AvoidSteer * (1f - left / probe);
        if (right < probe) steer -= AvoidSteer * (1f - right / probe);
        if (ahead < probe)
        {
            desired = MathF.Min(desired, MathF.Max(2f, ahead * 0.8f - 1f));
            // Blocked straight ahead: turn toward the side with more room.
            if (MathF.Abs(steer) < 0.3f) steer += left > right ? -0.5f : 0.5f;
        }
        steer = Mathx.Clamp(steer, -1f, 1f);

        bool canDrive = car.DriverControl && car.EngineRunning;
        if (_reverseTimer > 0f)
        {
            _reverseTimer -= dt;
            car.Throttle = -1f;
            car.Brake = 0f;
            car.Steer = _reverseSteer;
            return;
        }

        // No headway while asking for it (a wall, a corner taken too tight): back out, wheels turned the other way.
        bool wantsToGo = canDrive && desired > 1f;
        _stuckTimer = wantsToGo && MathF.Abs(speed) < 0.5f ? _stuckTimer + dt : 0f;
        if (_stuckTimer > StuckSeconds || (wantsToGo && ahead < 1.2f && MathF.Abs(speed) < 1f))
        {
            _stuckTimer = 0f;
            _reverseTimer = ReverseSeconds;
            _reverseSteer = heading >= 0f ? -1f : 1f;
        }

        car.Steer = steer;
        if (speed < desired)
        {
            car.Throttle = Mathx.Clamp01((desired - speed) * 0.6f + 0.15f);
            car.Brake = 0f;
        }
        else
        {
            car.Throttle = 0f;
            car.Brake = speed > desired + 0.5f ? Mathx.Clamp01((speed - desired) * 0.3f) : 0f;
        }
    }

    private bool TryGetGoal(Vector3 pos, out Vector3 goal, out bool chasing)
    {
        chasing = _mode == AIDriveMode.ChaseTarget;
        goal = default;
        if (chasing)
        {
            var t = ChaseTarget;
            if (t == null || t.SceneObject.IsDestroyed) return false;
            goal = t.Position;
            return true;
        }
        int n = Waypoints.Count;
        if (n == 0) return false;
        if (_waypoint >= n) _waypoint = LoopWaypoints ? 0 : n - 1;
        var w = Waypoints[_waypoint];
        if (w == null || w.SceneObject.IsDestroyed) return false;
        if (Flat(w.Position - pos).Length() < WaypointReachDistance)
        {
            if (_waypoint + 1 < n) _waypoint++;
            else if (LoopWaypoints) _waypoint = 0;
            else return false;
            _repathTimer = 0f;
            w = Waypoints[_waypoint];
            if (w == null || w.SceneObject.IsDestroyed) return false;
        }
        goal = w.Position;
        return true;
    }

    /// <summary>Heading for a waypoint, the turn to the one after it is the corner to slow for.</summary>
    private void NextWaypointTurn(Vector3 pos, Vector3 goal, ref float distance, ref float turn)
    {
        int n = Waypoints.Count;
        int next = _waypoint + 1 < n ? _waypoint + 1 : LoopWaypoints ? 0 : -1;
        if (next < 0 || next == _waypoint) return;
        var after = Waypoints[next];
        if (after == null || after.SceneObject.IsDestroyed) return;
        var into = Flat(goal - pos);
        var outOf = Flat(after.Position - goal);
        if (into.LengthSquared() < 1e-4f || outOf.LengthSquared() < 1e-4f) return;
        turn = Mathx.Angle(into, outOf);
        distance = into.Length();
    }

    private void Hold(CarController car)
    {
        car.Throttle = 0f;
        car.Steer = 0f;
        car.Brake = 1f;
        _hasPath = false;
        _stuckTimer = _reverseTimer = 0f;
    }

    private void Plan(Vector3 pos, Vector3 goal)
    {
        _repathTimer = RepathSeconds;
        _plannedGoal = goal;
        _hasPath = false;
        if (!UseNavigation || NavMesh.Active == null) return;
        if (!NavMesh.CalculatePath(pos, goal, AreaMask, _path) || _path.Status == NavPathStatus.Invalid)
        {
            // A goal off the streets (up in the air, on a roof, in a yard): the nearest street point below or beside it.
            if (!NavMesh.SamplePosition(new Vector3(goal.X, pos.Y, goal.Z), out var near, GoalSearchDistance, AreaMask)) return;
            if (!NavMesh.CalculatePath(pos, near.Position, AreaMask, _path) || _path.Status == NavPathStatus.Invalid) return;
        }
        _cornerCount = _path.GetCornersNonAlloc(_corners);
        _cornerIndex = 1;
        _hasPath = _cornerCount >= 2;
    }

    /// <summary>The point to steer at, and the distance to and turn angle of the next corner (0 when the goal is next).</summary>
    private Vector3 NextAim(Vector3 pos, Vector3 goal, out float cornerDistance, out float cornerTurn)
    {
        cornerDistance = 0f;
        cornerTurn = 0f;
        if (!_hasPath) return goal;
        // A corner counts as passed near the point wide of it that the car aims at, so the
        // car does not turn for the next one while still beside the obstacle.
        Vector3 aim = AimAt(_cornerIndex, pos, out cornerTurn);
        while (_cornerIndex < _cornerCount - 1 && Flat(aim - pos).Length() < CornerReachDistance)
        {
            _cornerIndex++;
            aim = AimAt(_cornerIndex, pos, out cornerTurn);
        }
        if (_cornerIndex >= _cornerCount - 1) cornerTurn = 0f;
        else cornerDistance = Flat(_corners[_cornerIndex] - pos).Length();
        return aim;
    }

    /// <summary>The path corner at <paramref name="index"/>, moved off the inside of its turn.</summary>
    private Vector3 AimAt(int index, Vector3 pos, out float turn)
    {
        turn = 0f;
        var corner = _corners[index];
        if (index >= _cornerCount - 1) return corner;
        var into = Flat(corner - (index > 0 ? _corners[index - 1] : pos));
        var outOf = Flat(_corners[index + 1] - corner);
        if (into.LengthSquared() < 1e-4f || outOf.LengthSquared() < 1e-4f) return corner;
        into = Vector3.Normalize(into);
        outOf = Vector3.Normalize(outOf);
        turn = Mathx.Angle(into, outOf);
        var inside = outOf - into;
        if (inside.LengthSquared() > 1e-4f) corner -= Vector3.Normalize(inside) * (CornerClearance * Mathx.Clamp01(turn / 45f));
        return corner;
    }

    /// <summary>Distance to the nearest wall along a probe, or infinity. Ground and ramps, the car itself and the chase target do not count.</summary>
    private float Probe(RigidBody? own, Vector3 origin, Vector3 direction, float length)
        => Physics.Physics.Raycast(origin, direction, new VehicleRayFilter(own, ChaseTarget, 0.6f), out var hit, length, ObstacleMask, QueryTriggerInteraction.Ignore)
            ? hit.Distance : float.PositiveInfinity;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Rotate(Vector3 v, float degrees) => Vector3.Transform(v, Mathx.AngleAxis(degrees, Vector3.UnitY));
}
