using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Player;

/// <summary>
/// Movement body of human characters (above all the enemy soldiers): ground probing, turning
/// toward the move direction, jumps and extra gravity, animation parameters and root-motion or
/// walk/run velocity on the ground. Navigation or an input reader calls <see cref="Move"/>.
/// </summary>
public class CharacterController : Behaviour
{
    /// <summary>The character's animation controller as cutscenes bind it; movement does not use it.</summary>
    public AnimationController? m_Character;
    public bool UseRootMotion = true;
    /// <summary>Speed without root motion below a forward amount of 0.75, units per second.</summary>
    public float m_WalkMovementSpeed = 2f;
    /// <summary>Run speed range without root motion, units per second.</summary>
    [MinMaxSlider(0f, 10f)] public MinMax m_RunMovementSpeed = new(2f, 5f);
    /// <summary>Degrees per second per unit of turn at full forward amount.</summary>
    public float m_MovingTurnSpeed = 360f;
    /// <summary>Degrees per second per unit of turn at zero forward amount.</summary>
    public float m_StationaryTurnSpeed = 180f;
    /// <summary>Take-off velocity, units per second.</summary>
    public float m_JumpPower = 12f;
    public float m_MoveSpeedMultiplier = 1f;
    public GrounderHuman? m_Grounder;
    /// <summary>Total gravity in the air, as a multiple of normal gravity (1..4).</summary>
    public float m_GravityMultiplier = 2f;
    /// <summary>Probe start height above the feet, units.</summary>
    public float m_GroundCheckDistance = 0.2f;
    /// <summary>Probe reach below the feet, units.</summary>
    public float m_GroundCheckDistanceOffset = 0.1f;
    public LayerMask GroundMask = LayerMask.Of(Layers.Ground, Layers.Obstacle);
    public bool m_IsGrounded;
    /// <summary>Angle of the local move direction from straight ahead, radians.</summary>
    public float m_TurnAmount;
    public float m_ForwardAmount;
    /// <summary>100 × the forward amount, limited to 0..100.</summary>
    public float m_RunAmount;
    private float m_OrigGroundCheckDistance;
    private float m_OrigGroundCheckOffsetDistance;
    public bool Interacting;

    private RigidBody? m_Rigidbody;
    private AnimationController? m_Animator;
    private CapsuleCollider? m_Capsule;

    public CapsuleCollider? Capsule => m_Capsule;

    protected override void Start()
    {
        m_Animator = GetComponent<AnimationController>();
        m_Rigidbody = GetComponent<RigidBody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        if (m_Rigidbody != null)
        {
            m_Rigidbody.UseGravity = true;
            m_Rigidbody.Constraints = RigidBodyConstraints.FreezeRotation;
        }
        m_OrigGroundCheckDistance = m_GroundCheckDistance;
        m_OrigGroundCheckOffsetDistance = m_GroundCheckDistanceOffset;
        if (m_Grounder == null) World.Log.Error("There is No Grounder Assign To this Object", SceneObject);
    }

    /// <summary>One control step with a world-space move request and a jump request.</summary>
    public void Move(Vector3 move, bool jump)
    {
        if (m_Grounder == null || m_Rigidbody == null) return;
        // The mirror is refreshed first, so an interaction that began since the last step already holds the character.
        if (m_Animator != null) Interacting = m_Animator.GetBool("Interacting");
        if (Interacting) move = Vector3.Zero;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        var local = Transform.InverseTransformDirection(move);

        m_IsGrounded = m_Grounder.Check(Transform, m_GroundCheckDistance, m_GroundCheckDistanceOffset, GroundMask);
        if (m_IsGrounded) HandleGroundedMovement(jump);
        else HandleAirborneMovement();

        m_ForwardAmount = local.Z;
        m_RunAmount = Mathx.Lerp(0f, 100f, Mathx.Clamp01(m_ForwardAmount));
        m_TurnAmount = MathF.Atan2(local.X, local.Z);

        float rate = Mathx.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, Mathx.Clamp01(m_ForwardAmount));
        Transform.Rotate(0f, m_TurnAmount * rate * Time.DeltaTime, 0f);

        UpdateAnimator();

        if (m_IsGrounded)
            m_Rigidbody.Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionY;
        else
            m_Rigidbody.Constraints &= ~RigidBodyConstraints.FreezePositionY;
    }

    private void HandleGroundedMovement(bool jump)
    {
        if (!jump) return;
        CharacterMotion.TakeOff(m_Rigidbody!, m_Animator, m_JumpPower, ref m_GroundCheckDistance, ref m_GroundCheckDistanceOffset);
        m_IsGrounded = false;
    }

    private void HandleAirborneMovement()
    {
        CharacterMotion.Airborne(m_Rigidbody!, m_GravityMultiplier, m_OrigGroundCheckDistance, m_OrigGroundCheckOffsetDistance, ref m_GroundCheckDistance, ref m_GroundCheckDistanceOffset);
    }

    private void UpdateAnimator()
    {
        var a = m_Animator;
        if (a == null) return;
        Interacting = a.GetBool("Interacting");
        float dt = Time.DeltaTime;
        a.SetFloat("Forward", m_ForwardAmount);
        a.SetFloat("Turn", m_TurnAmount, 0.1f, dt);
        a.SetBool("OnGround", m_IsGrounded);
        a.SetFloat("JumpHeight", m_IsGrounded ? 0f : m_Rigidbody!.Velocity.Y, 0.1f, dt);
        a.SetFloat("JumpForward", m_ForwardAmount, 0.1f, dt);
    }

    protected override void OnAnimatorMove()
    {
        if (m_Rigidbody == null || m_Animator == null) return;
        float dt = Time.DeltaTime;
        if (!m_IsGrounded || dt <= 0f) return;
        Vector3 v;
        if (UseRootMotion)
        {
            v = m_Animator.DeltaPosition * m_MoveSpeedMultiplier / dt;
        }
        else
        {
            v = Transform.Forward * (m_ForwardAmount * CurrentSpeed);
        }
        m_Rigidbody.Velocity = new Vector3(v.X, m_Rigidbody.Velocity.Y, v.Z);
    }

    /// <summary>Ground speed without root motion: the walk speed below a forward amount of 0.75, else the run range by the run amount.</summary>
    public float CurrentSpeed => m_ForwardAmount < 0.75f
        ? m_WalkMovementSpeed
        : Mathx.Lerp(m_RunMovementSpeed.Min, m_RunMovementSpeed.Max, Mathx.Clamp01(m_RunAmount));
}
