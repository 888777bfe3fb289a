using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Navigation;

/// <summary>
/// Walks its object over the world's navigation mesh. Setting a destination asks for a
/// path; it is planned in the next fixed step (until then <see cref="PathPending"/> holds),
/// unless the new destination lies on the triangle the current path already ends on, in
/// which case the path is bent to it at once. Each fixed step the agent follows the path's
/// next corner at <see cref="Speed"/>, slows down before the end and stops within
/// <see cref="StoppingDistance"/> of it.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Top speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Change of velocity in metres per second per second.</summary>
    public float Acceleration = 8f;

    /// <summary>Turning speed of the transform in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent counts as arrived this close to the end of its path (metres).</summary>
    public float StoppingDistance;

    /// <summary>Slow down before the end of the path so as to stop within the stopping distance.</summary>
    public bool AutoBraking = true;

    /// <summary>Radius (metres) used to keep agents apart.</summary>
    public float Radius = 0.5f;

    /// <summary>Steers round other agents on the way (see <see cref="NavigationSystem.AvoidanceTimeHorizon"/>); off, it only keeps the overlap push.</summary>
    public bool AvoidAgents = true;

    public float Height = 2f;

    /// <summary>Areas the agent may walk over.</summary>
    public int AreaMask = NavMesh.AllAreas;

    /// <summary>Whether the agent moves its transform; when off it only simulates <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition = true;

    /// <summary>Whether the agent turns its transform toward its velocity.</summary>
    public bool UpdateRotation = true;

    private const int CornerCapacity = 64;
    private const float ArriveTolerance = 1e-3f;

    private Vector3 _position;
    private Vector3 _written;
    private bool _writtenValid;
    private Vector3 _velocity;
    private Vector3 _desired;
    private Vector3 _destination;
    private Vector3 _target;
    private bool _stopped;
    private bool _onMesh;
    private int _triangle = -1;
    private bool _pending;
    private bool _hasPath;
    private NavPathStatus _status = NavPathStatus.Invalid;
    private float _remaining = float.PositiveInfinity;
    private int[] _corridor = Array.Empty<int>();
    private int _corridorStart, _corridorCount;
    private readonly Vector3[] _corners = new Vector3[CornerCapacity];
    private int _cornerCount;
    private NavigationSystem? _system;

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>A path has been asked for and not planned yet.</summary>
    public bool PathPending => _pending;

    /// <summary>The agent is following a path (cleared when it arrives).</summary>
    public bool HasPath => _hasPath;

    public NavPathStatus PathStatus => _status;

    /// <summary>Distance along the path to its end; infinity while no path is known.</summary>
    public float RemainingDistance => _remaining;

    /// <summary>The agent's velocity: toward the next corner, slowing before the end; zero when stopped or arrived.</summary>
    public Vector3 Velocity => _stopped ? Vector3.Zero : _velocity;

    /// <summary>The velocity the path asks for this step, before acceleration limits.</summary>
    public Vector3 DesiredVelocity => _desired;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => _cornerCount > 1 ? _corners[1] : _position;

    public bool IsOnNavMesh => _onMesh;

    /// <summary>Holds the agent where it is; its velocity reads zero until it is released.</summary>
    public bool IsStopped
    {
        get => _stopped;
        set
        {
            _stopped = value;
            if (value) _velocity = Vector3.Zero;
        }
    }

    /// <summary>The agent's simulated position on the mesh (its transform's when <see cref="UpdatePosition"/> is on).</summary>
    public Vector3 NextPosition
    {
        get => _position;
        set
        {
            var q = _system?.Query;
            if (q != null && q.Mesh.SamplePosition(value, SearchDistance, AreaMask, out var hit)) Settle(hit);
            else _position = value;
        }
    }

    /// <summary>The corners of the current path from the agent's position (valid until the next step).</summary>
    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, _cornerCount);

    private float SearchDistance => MathF.Max(Height, 1f);

    protected internal override void OnEnable()
    {
        _system = World.GetSystem<NavigationSystem>();
        _system.Register(this);
        _writtenValid = false;
        Place(_system.Query, Transform.Position);
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _onMesh = false;
        ClearPath();
    }

    internal void OnMeshChanged(NavigationSystem system)
    {
        ClearPath();
        _corridor = Array.Empty<int>();
        Place(system.Query, UpdatePosition ? Transform.Position : _position);
        if (_onMesh && _hasDestinationSet) _pending = true;
    }

    private bool _hasDestinationSet;
    private bool _retryWhenPlaced;

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is not on a mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _hasDestinationSet = true;
        var q = _system?.Query;
        if (!_onMesh || q == null) { _retryWhenPlaced = true; return false; }
        if (!_pending && _corridorCount > 0 && _status != NavPathStatus.Invalid
            && q.Mesh.SamplePosition(target, q.EndpointSearchDistance, AreaMask, out var hit)
            && hit.Triangle == _corridor[_corridorCount - 1])
        {
            // Same end triangle: bend the existing path instead of planning again.
            _target = hit.Position;
            _status = NavPathStatus.Complete;
            UpdateCorners(q);
            _hasPath = _remaining > StoppingDistance;
            if (!_hasPath) _velocity = Vector3.Zero;
            return true;
        }
        _pending = true;
        return true;
    }

    /// <summary>Moves the agent to a point of the mesh at once, keeping its destination.</summary>
    public bool Warp(Vector3 position)
    {
        var q = _system?.Query;
        if (q == null || !q.Mesh.SamplePosition(position, SearchDistance, AreaMask, out var hit)) return false;
        Settle(hit);
        _onMesh = true;
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
        if (UpdatePosition) WriteTransform(_position);
        if (_hasDestinationSet && (_hasPath || _pending || _corridorCount > 0)) _pending = true;
        return true;
    }

    /// <summary>Drops the current path; the agent stands.</summary>
    public void ResetPath()
    {
        ClearPath();
        _retryWhenPlaced = false;
        _hasDestinationSet = false;
    }

    private void ClearPath()
    {
        _pending = false;
        _hasPath = false;
        _status = NavPathStatus.Invalid;
        _remaining = float.PositiveInfinity;
        _corridorStart = _corridorCount = 0;
        _cornerCount = 0;
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
    }

    private void Place(NavQuery? q, Vector3 at)
    {
        if (q != null && q.Mesh.SamplePosition(at, SearchDistance, AreaMask, out var hit))
        {
            Settle(hit);
            _onMesh = true;
            if (UpdatePosition) WriteTransform(_position);
        }
        else
        {
            _onMesh = false;
            _position = at;
        }
    }

    private void Settle(in NavMeshHit hit)
    {
        _position = hit.Position;
        _triangle = hit.Triangle;
    }

    private void WriteTransform(Vector3 p)
    {
        Transform.Position = p;
        _written = Transform.Position;
        _writtenValid = true;
    }

    // ---- Fixed step (called by NavigationSystem) --------------------------------------------

    internal void Plan(NavQuery q)
    {
        // Someone else moved the transform (the body the agent rides on): follow it.
        if (UpdatePosition && (!_writtenValid || Transform.Position != _written))
        {
            Place(q, Transform.Position);
        }
        else if (!_onMesh) Place(q, _position);
        if (!_onMesh) { _velocity = Vector3.Zero; _desired = Vector3.Zero; return; }
        // A destination asked for while off the mesh is planned once the agent stands on it.
        if (_retryWhenPlaced) { _retryWhenPlaced = false; _pending = true; }
        if (_pending) PlanNow(q);
    }

    private void PlanNow(NavQuery q)
    {
        _pending = false;
        var mesh = q.Mesh;
        if (!mesh.SamplePosition(_destination, q.EndpointSearchDistance, AreaMask, out var end))
        {
            _corridorCount = _corridorStart = 0;
            _cornerCount = 0;
            _hasPath = false;
            _status = NavPathStatus.Invalid;
            _remaining = float.PositiveInfinity;
            return;
        }
        if (_corridor.Length < mesh.TriangleCount) _corridor = new int[Math.Min(mesh.TriangleCount, 4096)];
        _status = q.PlanCorridor(_triangle, _position, end.Triangle, end.Position, AreaMask, _corridor, out _corridorCount, out _target);
        _corridorStart = 0;
        UpdateCorners(q);
        _hasPath = _remaining > StoppingDistance;
    }

    /// <summary>Moves the corridor on to the agent's triangle and recomputes the corners and the remaining distance.</summary>
    private void UpdateCorners(NavQuery q)
    {
        if (_corridorCount == 0) { _cornerCount = 0; return; }
        int at = -1;
        for (int i = _corridorStart; i < _corridorCount; i++)
            if (_corridor[i] == _triangle) { at = i; break; }
        if (at < 0)
            for (int i = _corridorStart - 1; i >= 0; i--)
                if (_corridor[i] == _triangle) { at = i; break; }
        if (at < 0 && q.Mesh.ContainsXZ(_corridor[_corridorStart], _position))
            at = _corridorStart; // on an edge of the current triangle: still in it
        if (at < 0)
        {
            // Pushed off the corridor: plan again from here.
            _status = q.PlanCorridor(_triangle, _position, _corridor[_corridorCount - 1], _target, AreaMask, _corridor, out _corridorCount, out _target);
            at = 0;
        }
        _corridorStart = at;
        _cornerCount = q.StraightPath(_corridor, at, _corridorCount - at, _position, _target, _corners, out _);
        float len = 0f;
        for (int i = 1; i < _cornerCount; i++) len += Vector3.Distance(_corners[i - 1], _corners[i]);
        // A millimetre short of the stopping point counts as on it, so arrival does not flicker.
        if (len <= StoppingDistance + ArriveTolerance) len = MathF.Min(len, StoppingDistance);
        _remaining = len;
    }

    internal void Steer(NavQuery q, float dt, Vector3 separation)
    {
        if (!_onMesh) return;
        if (_hasPath && _corridorCount > 0 && !_pending) UpdateCorners(q);
        if (!_hasPath || _cornerCount < 2 || _remaining <= StoppingDistance)
        {
            Arrive();
            return;
        }
        var to = _corners[1] - _position;
        float dist = to.Length();
        float speed = Speed;
        if (AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * (_remaining - StoppingDistance)));
        _desired = dist > 1e-5f ? to * (speed / dist) : Vector3.Zero;
        if (_stopped) return;
        var v = Mathx.MoveTowards(_velocity, _desired, MathF.Max(Acceleration, 0f) * dt) + separation * dt;
        _velocity = Mathx.ClampMagnitude(v, Speed);
    }

    /// <summary>Walking a path this step and willing to share the avoidance with whoever it meets.</summary>
    internal bool Avoids => AvoidAgents && _onMesh && !_stopped && _hasPath && !_pending;

    /// <summary>The velocity this step will move by (set by <see cref="Steer"/>, then by avoidance).</summary>
    internal Vector3 StepVelocity
    {
        get => _velocity;
        set => _velocity = Mathx.ClampMagnitude(value, Speed);
    }

    private void Arrive()
    {
        if (_hasPath && _remaining <= StoppingDistance) _hasPath = false;
        _desired = Vector3.Zero;
        _velocity = Vector3.Zero;
    }

    internal void Move(NavQuery q, float dt)
    {
        if (!_onMesh || _stopped || _velocity == Vector3.Zero) { FinishStep(dt); return; }
        var step = _velocity * dt;
        float stepLen = step.Length();
        // Do not run past the stopping point on the last leg.
        if (_cornerCount == 2)
        {
            float left = _remaining - StoppingDistance;
            if (stepLen >= left)
            {
                step = left > 0f ? step * (left / stepLen) : Vector3.Zero;
                stepLen = MathF.Max(left, 0f);
            }
        }
        var wanted = _position + step;
        if (q.Mesh.SamplePosition(wanted, stepLen + SearchDistance, AreaMask, out var hit)) Settle(hit);
        if (_corridorCount > 0)
        {
            UpdateCorners(q);
            if (_remaining <= StoppingDistance) Arrive();
        }
        FinishStep(dt);
    }

    private void FinishStep(float dt)
    {
        if (!_onMesh) return;
        if (UpdatePosition && _position != _written) WriteTransform(_position);
        if (UpdateRotation)
        {
            var v = _velocity;
            if (v.X * v.X + v.Z * v.Z > 1e-6f)
            {
                var fwd = Transform.Forward;
                float current = MathF.Atan2(fwd.X, fwd.Z) * Mathx.Rad2Deg;
                float wantYaw = MathF.Atan2(v.X, v.Z) * Mathx.Rad2Deg;
                float yaw = Mathx.MoveTowardsAngle(current, wantYaw, AngularSpeed * dt);
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathx.Deg2Rad);
            }
        }
    }
}
