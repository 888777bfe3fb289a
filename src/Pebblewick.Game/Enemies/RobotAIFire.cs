using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Combat;

namespace Pebblewick.Game.Enemies;

/// <summary>
/// An enemy robot's gunner. It faces the player while it fights; while it lies unconscious
/// its shield is down and its body collider is on, the only time it can be hurt.
/// </summary>
public class RobotAIFire : PlasmaGunner
{
    private AnimationController? Anim;
    private AiRobotHealth? RoboHealth;
    /// <summary>The robot's body collider, found on its own object; on only while unconscious.</summary>
    public CapsuleCollider? Cap;
    /// <summary>The robot's shield; up except while unconscious.</summary>
    public SceneObject? shield;

    protected override float BodyHealth => RoboHealth?.health ?? 1f;

    protected override void Awake()
    {
        Cap = GetComponent<CapsuleCollider>();
        RoboHealth = GetComponent<AiRobotHealth>();
        Anim = GetComponent<AnimationController>();
    }

    protected override void Start()
    {
        base.Start();
        if (Cap != null) Cap.Enabled = false;
    }

    protected override void Face()
    {
        if (player != null) Transform.LookAt(player.Transform.Position, System.Numerics.Vector3.UnitY);
    }

    protected override void FallUnconscious()
    {
        Anim?.SetBool("unconsious", true);
        shield?.SetActive(false);
        if (Cap != null) Cap.Enabled = true;
    }

    protected override void Recover()
    {
        shield?.SetActive(true);
        Anim?.SetBool("unconsious", false);
        if (Cap != null) Cap.Enabled = false;
    }
}
