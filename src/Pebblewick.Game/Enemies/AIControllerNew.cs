using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Navigation;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using CharacterController = Pebblewick.Game.Player.CharacterController;

namespace Pebblewick.Game.Enemies;

/// <summary>
/// Roams a soldier round the player: it keeps walking to random points of the navigation mesh
/// at about <see cref="m_TargetArea"/> from the player, always facing what it is locked on,
/// and picks a new point on arrival, when the player has left the point behind, or when its
/// way leads straight at the player. The agent plans; the humanoid body moves, and the agent
/// is put back on the body every physics step.
/// </summary>
public class AIControllerNew : Behaviour, ISoldierAgent
{
    /// <summary>Draws of <see cref="RandomNavmeshLocation"/> before it settles for the farthest point it found.</summary>
    public const int MaxDraws = 200;
    /// <summary>A way within this many degrees of straight at the player is given up.</summary>
    public const float HeadOnDegrees = 15f;
    /// <summary>The base animation state in which the soldier walks.</summary>
    public const string GroundedState = "Grounded";

    private NavAgent? agent;
    private CharacterController? m_AIGroundMechancis;
    /// <summary>The current roaming point (the controller's own marker from start).</summary>
    public Transform? target;
    /// <summary>What the soldier keeps facing; the player when unset at start.</summary>
    public Transform? LockOn;
    /// <summary>Engagement radius around the player, world units.</summary>
    public float m_TargetArea = 4f;
    public float StoppingDistance = 2f;
    public float MovementSpeed = 1f;
    /// <summary>
    /// Seconds a soldier may push without getting anywhere before it gives its point up: props
    /// the mesh does not know of (posts, parked cars) would otherwise hold it for good.
    /// </summary>
    public float StuckSeconds = 1f;
    /// <summary>Headway, m, that counts as getting somewhere within <see cref="StuckSeconds"/>.</summary>
    public float StuckDistance = 0.3f;
    private AnimationController? m_Animator;
    private Transform? Player;
    private Transform? t;
    private CapsuleCollider? _capsule;
    private Vector3 _progressFrom;
    private float _progressTime;

    public NavAgent? Agent => agent;

    /// <summary>Roaming points drawn so far (each move of the marker counts once).</summary>
    public int PointsDrawn { get; private set; }

    protected override void Start()
    {
        agent = GetComponentInChildren<NavAgent>();
        m_Animator = GetComponent<AnimationController>();
        if (agent != null && agent.SceneObject != SceneObject) agent.Transform.SetParent(Transform, true);
        m_AIGroundMechancis = GetComponent<CharacterController>();
        _capsule = GetComponent<CapsuleCollider>();
        if (agent != null)
        {
            agent.UpdateRotation = false;
            agent.UpdatePosition = true;
        }
        Player = GameManager.Instance?.Player?.Transform;
        if (LockOn == null) LockOn = Player;
        t = new SceneObject("Target").Transform;
        target = t;
    }

    protected override void OnDisable()
    {
        if (target != null && t != null && !t.SceneObject.IsDestroyed) SceneObject.Destroy(t.SceneObject);
    }

    protected override void FixedUpdate()
    {
        if (agent == null) return;
        if (LockOn != null && !LockOn.SceneObject.IsDestroyed) CustomMethodes.LookAt(LockOn.Position, Transform);
        agent.Transform.Position = Transform.Position;
        agent.IsStopped = m_Animator == null || m_Animator.GetCurrentStateName(0) != GroundedState;
        if (target != null) agent.Destination = target.Position;
        agent.StoppingDistance = StoppingDistance;
        agent.Speed = MovementSpeed;

        if (Player != null && Angle(Player.Position - Transform.Position, agent.Velocity) < HeadOnDegrees) MoveTarget();

        m_AIGroundMechancis?.Move(ReachTarget() ? Vector3.Zero : agent.Velocity, false);

        bool standing = !agent.PathPending && ReachTarget() && agent.Velocity.LengthSquared() == 0f && !agent.HasPath;
        if (standing || (Player != null && target != null && Vector3.Distance(Player.Position, target.Position) > m_TargetArea + 2f) || Stuck())
            MoveTarget();
    }

    /// <summary>True once the body has pushed toward its point for <see cref="StuckSeconds"/> without headway.</summary>
    private bool Stuck()
    {
        var at = Transform.Position;
        if (agent!.Velocity.LengthSquared() < 1e-4f || ReachTarget() || Vector3.DistanceSquared(at, _progressFrom) > StuckDistance * StuckDistance)
        {
            _progressFrom = at;
            _progressTime = 0f;
            return false;
        }
        _progressTime += Time.DeltaTime;
        if (_progressTime < StuckSeconds) return false;
        _progressFrom = at;
        _progressTime = 0f;
        return true;
    }

    /// <summary>Whether <paramref name="Position"/> lies inside the engagement radius round the player.</summary>
    public bool InTargetArea(Vector3 Position)
        => Player != null && Vector3.Distance(Position, Player.Position) < m_TargetArea;

    /// <summary>
    /// A point of the mesh near a random spot within <see cref="m_TargetArea"/> + 2 of the player,
    /// outside the engagement radius; the world origin when the mesh has no point near the spot.
    /// </summary>
    public Vector3 RandomNavmeshLocation()
    {
        var p = GameManager.Instance?.Player;
        var centre = p != null ? p.Transform.Position : Transform.Position;
        int mask = agent?.AreaMask ?? NavMesh.AllAreas;
        var best = Vector3.Zero;
        float bestDistance = -1f;
        for (int i = 0; i < MaxDraws; i++)
        {
            float r = m_TargetArea + 2f;
            var candidate = centre + World.Random.InsideUnitSphere() * r;
            var result = NavMesh.SamplePosition(candidate, out var hit, r, mask) ? hit.Position : Vector3.Zero;
            if (!InTargetArea(result)) return result;
            // A roaming point is always wanted, so a crowded ring still gets the best of the draws.
            float d = Vector3.Distance(result, centre);
            if (d > bestDistance) { bestDistance = d; best = result; }
        }
        return best;
    }

    /// <summary>Halts the soldier for its death: the agent stops and the body collider goes off.</summary>
    public void StopAgent()
    {
        if (agent != null)
        {
            agent.UpdateRotation = false;
            agent.UpdatePosition = false;
            agent.IsStopped = true;
        }
        if (_capsule != null) _capsule.Enabled = false;
    }

    public void SetTargetArea(float radius) => m_TargetArea = radius;

    public void SetTarget(Transform value) => target = value;

    private bool ReachTarget() => agent != null && agent.RemainingDistance <= agent.StoppingDistance;

    private void MoveTarget()
    {
        if (target == null) return;
        target.Position = RandomNavmeshLocation();
        PointsDrawn++;
    }

    /// <summary>Unsigned angle in degrees; 0 when either vector is practically zero.</summary>
    internal static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathx.Rad2Deg;
    }
}
