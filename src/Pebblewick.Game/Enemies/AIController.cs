using System.Collections;
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Navigation;
using Pebblewick.Game.Core;
using CharacterController = Pebblewick.Game.Player.CharacterController;

namespace Pebblewick.Game.Enemies;

/// <summary>
/// Walks a soldier round its <see cref="WaypointGroup"/> and, when sent after the player,
/// chases it to 5 units and raises the gun. The agent plans over the navigation mesh; the
/// humanoid body moves by the agent's velocity and the agent is pulled back onto the body.
/// </summary>
public class AIController : Behaviour
{
    public const float PatrolSpeed = 0.4f;
    public const float ChaseSpeed = 0.8f;
    public const float ChaseStoppingDistance = 5f;
    /// <summary>Inside this distance of the player the agent is held (until the destination is refreshed).</summary>
    public const float CloseEnoughDistance = 6f;
    /// <summary>Body and agent further apart than this are re-seated by a warp.</summary>
    public const float WarpDistance = 0.5f;

    /// <summary>Current destination: a waypoint or the player.</summary>
    public Transform? target;
    public WaypointGroup? waypointgroup;
    public float StoppingDistance = 2f;
    /// <summary>
    /// The least stopping distance handed to the agent, m. A body walked by its animation cannot
    /// halt within a millimetre of a marker; without this it circles a patrol marker for ever.
    /// </summary>
    public float ArriveTolerance = 0.2f;
    /// <summary>Arrival moves on to the next waypoint while set.</summary>
    public bool Patrolling = true;
    /// <summary>Set once the soldier has taken its firing stance.</summary>
    public bool shooting;
    /// <summary>Send the soldier toward the player as soon as there is a game manager.</summary>
    public bool AutoDetect;
    private AIFire? aiFire;
    public State state = State.patrol;
    private int index;
    private NavAgent? agent;
    private CharacterController? character;

    public NavAgent? Agent => agent;

    protected override void Start()
    {
        state = State.patrol;
        aiFire = GetComponent<AIFire>();
        agent = GetComponentInChildren<NavAgent>(includeInactive: true);
        character = GetComponent<CharacterController>();
        if (agent != null)
        {
            agent.Enabled = true;
            if (agent.SceneObject != SceneObject) agent.Transform.SetParent(Transform, true);
            agent.UpdateRotation = false;
            agent.UpdatePosition = true;
        }
        settingStates();
        if (AutoDetect) StartRoutine(FindPlayer());
    }

    public void settingStates()
    {
        switch (state)
        {
            case State.patrol:
                if (agent != null) agent.Speed = PatrolSpeed;
                patrol();
                Patrolling = true;
                shooting = false;
                aiFire?.cancelAttack();
                StoppingDistance = 0f;
                break;
            case State.shoot:
                if (agent != null) agent.Speed = ChaseSpeed;
                Patrolling = false;
                StoppingDistance = ChaseStoppingDistance;
                break;
            case State.fire:
                shooting = true;
                aiFire?.TakeStance(false);
                World.Log.Info("stancesss");
                break;
        }
    }

    /// <summary>Sends the soldier to the waypoint under the cursor and moves the cursor on.</summary>
    public void patrol()
    {
        var points = waypointgroup?.wayPoints;
        // An empty circuit leaves the soldier where it is going.
        if (points == null || points.Count == 0) return;
        if (index >= points.Count) index = 0;
        target = points[index];
        index++;
        if (index == points.Count) index = 0;
    }

    public void SetTarget(Transform value) => target = value;

    public void SetTargetPlayer() => target = GameManager.Instance?.Player?.Transform;

    /// <summary>Position in the circuit of the next waypoint to be sent to.</summary>
    public int Cursor => index;

    protected override void FixedUpdate()
    {
        if (agent == null) return;
        var at = Transform.Position;
        if (Vector3.Distance(at, agent.Transform.Position) > WarpDistance) agent.Warp(at);
        else agent.Transform.Position = at;

        // The hold of the proximity step is lifted again just below whenever it applies, so here
        // only its log line is written: holding would zero the agent's speed every step.
        Proximity(hold: false);

        if (target != null && !target.SceneObject.IsDestroyed)
        {
            agent.IsStopped = false;
            agent.Destination = target.Position;
            agent.StoppingDistance = MathF.Max(StoppingDistance, ArriveTolerance);
            if (ReachDestination())
            {
                character?.Move(Vector3.Zero, false);
                if (Patrolling) settingStates();
                else if (!shooting)
                {
                    state = State.fire;
                    settingStates();
                }
            }
            else character?.Move(agent.Velocity, false);
        }
        else character?.Move(Vector3.Zero, false);
    }

    /// <summary>Near the player the agent is held ("CloseEnough"); farther off "goingAfterPlayer".</summary>
    public void distanceCheck() => Proximity(hold: true);

    private void Proximity(bool hold)
    {
        var player = GameManager.Instance?.Player?.Transform;
        if (player == null || target != player || agent == null) return;
        if (Vector3.Distance(Transform.Position, target.Position) < CloseEnoughDistance)
        {
            if (hold) agent.IsStopped = true;
            World.Log.Info("CloseEnough");
        }
        else World.Log.Info("goingAfterPlayer");
    }

    public bool ReachDestination()
    {
        if (agent == null || agent.PathPending) return false;
        float remaining = agent.RemainingDistance;
        if (float.IsNaN(remaining) || remaining > agent.StoppingDistance) return false;
        if (agent.HasPath && agent.Velocity.LengthSquared() != 0f) return false;
        return agent.PathStatus == NavPathStatus.Complete;
    }

    /// <summary>The horizontal unit direction at <paramref name="angleInDegrees"/>, from the soldier's yaw unless global.</summary>
    public Vector3 DirFromAngel(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Mathx.ToEuler(Transform.Rotation).Y;
        float a = angleInDegrees * Mathx.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    private IEnumerator FindPlayer()
    {
        while (GameManager.Instance == null) yield return null;
        target = GameManager.Instance.Player?.Transform;
    }
}
