using System.Numerics;
using Pebblewick.Engine.Animation.IK;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Core;
using Camera = Pebblewick.Engine.Cameras.Camera;

namespace Pebblewick.Game.Mission;

/// <summary>
/// Fades a character's head look-at in while the camera is well off to its side or behind it
/// and the player stands still, and out again otherwise: the character turns its head to the
/// camera instead of staring past it.
/// </summary>
public class LookAtIKHandler : Behaviour, IUpdateOptimizer
{
    /// <summary>Weight change per second; a full fade takes half a second.</summary>
    public const float FadeRate = 2f;
    /// <summary>Above this player speed (units per second) the look fades out.</summary>
    public const float StillSpeed = 1f;

    public Camera? camera;
    /// <summary>The look fades in once the camera is more than half this angle from the character's facing, degrees.</summary>
    public float viewAngle = 150f;

    private LookAtIK? LIK;
    private RigidBody? m_RigidBody;
    private bool look;
    private float w;

    private Action? _tick;

    public float Weight => w;
    public bool IsLooking => look;

    protected override void Awake() => LIK = GetComponent<LookAtIK>();

    protected override void OnEnable() => AddUpdate();

    protected override void OnDisable() => RemoveUpdate();

    public void AddUpdate() => GameManager.SubscribeTick(_tick ??= TickUpdate);

    public void RemoveUpdate() => GameManager.UnsubscribeTick(_tick ??= TickUpdate);

    public void TickUpdate()
    {
        if (camera == null || camera.IsDestroyed) return;
        if (m_RigidBody == null || m_RigidBody.IsDestroyed) m_RigidBody = GameManager.Instance?.Player?.GetComponent<RigidBody>();
        float angle = Mathx.Angle(Transform.Forward, camera.Transform.Position - Transform.Position);
        look = angle >= viewAngle * 0.5f;
        float target;
        if (m_RigidBody != null && m_RigidBody.Velocity.Length() > StillSpeed)
        {
            target = 0f;
            look = false;
        }
        else target = look ? 1f : 0f;
        w = Mathx.MoveTowards(w, target, FadeRate * Time.DeltaTime);
        if (LIK != null) LIK.Weight = w;
    }
}
