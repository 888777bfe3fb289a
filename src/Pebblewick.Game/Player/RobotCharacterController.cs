using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Mission;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Player;

/// <summary>
/// Physics-driven third-person controller of the player's robot: ground probing, turning,
/// jumps and extra gravity, animation parameters, root-motion velocity, hovering flight and
/// strafing toward the camera's heading.
/// </summary>
public class RobotCharacterController : Behaviour
{
    public Transform? m_Character;
    public bool UseRootMotion = true;
    /// <summary>Multiplier on root motion, or speed in units per second without it.</summary>
    public float MoveSpeed = 1f;
    /// <summary>
    /// How fast the multiplier in use follows a new <see cref="MoveSpeed"/> (a body switch), per
    /// second, so a switch mid-run speeds up or slows down instead of jumping; 0 follows at once.
    /// </summary>
    public float MoveSpeedChangePerSecond = 1.5f;
    /// <summary>Degrees per second at full forward input.</summary>
    public float m_MovingTurnSpeed = 360f;
    /// <summary>Degrees per second with no forward input.</summary>
    public float m_StationaryTurnSpeed = 180f;
    /// <summary>Upward velocity at take-off, units per second.</summary>
    public float m_JumpPower = 12f;
    /// <summary>Horizontal speed in the air, units per second.</summary>
    public float m_AirMovementSpeed = 5f;
    /// <summary>Total gravity in the air, as a multiple of normal gravity (1..4).</summary>
    public float m_GravityMultiplier = 2f;
    public Grounder? m_Grounder;
    /// <summary>Probe start height above the feet, units.</summary>
    public float m_GroundCheckDistance = 0.2f;
    /// <summary>Probe reach below the feet, units.</summary>
    public float m_GroundCheckDistanceOffset = 0.1f;
    public LayerMask GroundMask = LayerMask.Of(Layers.Ground, Layers.Obstacle);
    /// <summary>Yaw added to the facing while strafing, degrees.</summary>
    public float StrafOffsetYRotation;
    /// <summary>Minimum hover height above ground while flying, units.</summary>
    public float FlyOffset = 5f;
    public float m_TurnAmount;
    public float m_ForwardAmount;
    private float m_OrigGroundCheckDistance;
    private float m_OrigGroundCheckOffsetDistance;
    private Camera? m_Camera;
    public bool m_IsGrounded;
    public bool Jumping;
    public bool FreezeRotation;
    public bool Strafing;
    public bool Fly;

    private float m_MoveSpeedNow = float.NaN;
    private RigidBody? m_Rigidbody;
    private AnimationController? m_Animator;
    private CapsuleCollider? m_Capsule;

    public CapsuleCollider? Capsule => m_Capsule;

    protected override void Start()
    {
        m_Animator = GetComponent<AnimationController>();
        m_Rigidbody = GetComponent<RigidBody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        m_Camera = CameraManager.Instance?.CameraBrain?.OutputCamera;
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
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        var local = Transform.InverseTransformDirection(move);

        if (!Fly) m_IsGrounded = m_Grounder.Check(Transform, m_GroundCheckDistance, m_GroundCheckDistanceOffset, GroundMask, m_Character);

        if (m_IsGrounded) HandleGroundedMovement(jump);
        else HandleAirborneMovement();

        m_ForwardAmount = local.Z;
        m_TurnAmount = local.X;
        ApplyExtraTurnRotation();
        UpdateAnimator();

        if (Strafing) FaceCameraHeading();

        if (m_Animator != null) m_Animator.ApplyRootMotion = m_IsGrounded;

        if (!m_IsGrounded || Fly)
            m_Rigidbody.Constraints &= ~RigidBodyConstraints.FreezePositionY;
        else
            m_Rigidbody.Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionY;

        m_Rigidbody.UseGravity = !Fly;

        if (Fly)
        {
            KeepFlightHeight();
            if (m_Character != null) m_Character.LocalRotation = Quaternion.Identity;
        }
    }

    private void HandleGroundedMovement(bool jump)
    {
        if (Fly || !jump || !m_IsGrounded) return;
        CharacterMotion.TakeOff(m_Rigidbody!, m_Animator, m_JumpPower, ref m_GroundCheckDistance, ref m_GroundCheckDistanceOffset);
        m_IsGrounded = false;
    }

    private void HandleAirborneMovement()
    {
        if (Fly) return;
        CharacterMotion.Airborne(m_Rigidbody!, m_GravityMultiplier, m_OrigGroundCheckDistance, m_OrigGroundCheckOffsetDistance, ref m_GroundCheckDistance, ref m_GroundCheckDistanceOffset);
    }

    private void ApplyExtraTurnRotation()
    {
        if (FreezeRotation || Strafing) return;
        float rate = m_IsGrounded ? Mathx.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, m_ForwardAmount) : 500f;
        Transform.Rotate(0f, m_TurnAmount * rate * Time.DeltaTime, 0f);
    }

    private void UpdateAnimator()
    {
        var a = m_Animator;
        if (a == null) return;
        Jumping = a.GetBool("Jumping");
        FreezeRotation = a.GetBool("FreezeRotation");
        float dt = Time.DeltaTime;
        a.SetFloat("Forward", m_ForwardAmount, 0.2f, dt);
        a.SetFloat("Turn", m_TurnAmount, Mathx.Lerp(0.1f, 0.3f, m_ForwardAmount), dt);
        a.SetBool("OnGround", m_IsGrounded);
        a.SetBool("Fly", Fly);
        a.SetBool("Strafing", Strafing);
        a.SetFloat("JumpHeight", m_Rigidbody!.Velocity.Y);
        if (Fly) return;
        if (!Jumping && !m_IsGrounded && a.GetCurrentStateName(0) != "Jump") a.CrossFadeInFixedTime("Jump", 0.1f, 0);
        if (Jumping && m_IsGrounded && a.GetCurrentStateName(0) != "Land") a.CrossFadeInFixedTime("Land", 0.1f, 0);
    }

    private void FaceCameraHeading()
    {
        if (m_Camera == null) return;
        var d = (Transform.Position - m_Camera.Transform.Position).NormalizedOrZero();
        if (d == Vector3.Zero) return;
        var target = Mathx.LookRotation(d, Vector3.UnitY);
        if (!Fly)
        {
            var h = new Quaternion(0f, target.Y, 0f, target.W);
            target = h.Length() < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(h);
        }
        target *= Mathx.Euler(0f, StrafOffsetYRotation, 0f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, Mathx.Clamp01(Time.DeltaTime * 20f));
    }

    private void KeepFlightHeight()
    {
        m_IsGrounded = true;
        var origin = Transform.Position + Vector3.UnitY * FlyOffset;
        if (Physics.Raycast(origin, -Vector3.UnitY, out _, 2f * FlyOffset, GroundMask, QueryTriggerInteraction.Ignore))
            Transform.Position += Vector3.UnitY * (2.5f * Time.DeltaTime);
    }

    /// <summary>The speed multiplier in use, moved toward <see cref="MoveSpeed"/> at its change rate.</summary>
    private float CurrentMoveSpeed(float dt)
    {
        if (float.IsNaN(m_MoveSpeedNow) || MoveSpeedChangePerSecond <= 0f) m_MoveSpeedNow = MoveSpeed;
        else m_MoveSpeedNow = Mathx.MoveTowards(m_MoveSpeedNow, MoveSpeed, MoveSpeedChangePerSecond * dt);
        return m_MoveSpeedNow;
    }

    protected override void OnAnimatorMove()
    {
        if (m_Rigidbody == null || m_Animator == null) return;
        float dt = Time.DeltaTime;
        var fwd = Transform.Forward;
        var right = Transform.Right;
        float speed = CurrentMoveSpeed(dt);
        Vector3 v;
        if (m_IsGrounded && !Jumping && dt > 0f)
        {
            if (UseRootMotion) v = m_Animator.DeltaPosition * speed / dt;
            else if (Strafing) v = fwd * (speed * m_ForwardAmount) + right * (speed * m_TurnAmount);
            else v = fwd * (speed * m_ForwardAmount);
        }
        else
        {
            v = fwd * (m_AirMovementSpeed * m_ForwardAmount);
            if (Strafing) v += right * (m_AirMovementSpeed * m_TurnAmount);
        }
        if (!Fly) v.Y = m_Rigidbody.Velocity.Y;
        m_Rigidbody.Velocity = v;
    }
}
