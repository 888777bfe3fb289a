using System.Numerics;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;

namespace Pebblewick.Game.Combat;

/// <summary>
/// A player body's weapon, run by its profile <see cref="RobotData"/>: the profile's gun and
/// blast every frame, and, while neither key is in use, automatic fire at whatever on
/// <see cref="AutoAim"/> the camera's centre points to.
/// </summary>
public class RobotFire : Behaviour
{
    public FireScriptAble? RobotData;
    public ParticleSystem? MuzzleFlash;
    /// <summary>The tracer's far end when a manual shot misses.</summary>
    public Transform? TargetPosition;
    public LineRenderer? Line;
    public AudioSource? Audio;
    /// <summary>The tracer's far end, made when the weapon starts.</summary>
    public Transform? Raypoint;
    /// <summary>The gameplay camera; its position and forward give the gun ray.</summary>
    public Transform? mainCamera;
    public RobotInputManager? m_Input;
    public Transform? BulletPos;
    public Transform? BulletEndPositionTarget;
    public SceneObject? RechargeParticle;
    /// <summary>The heat meter: 0 cold, 1 overheated.</summary>
    public Image? CalmDownGunFire;
    /// <summary>The blast charge meter: full after 2 s of holding.</summary>
    public Image? RechargeMeter;
    private float nextTimeFire;
    /// <summary>Automatic shots per second at most.</summary>
    public float FireRate = 10f;
    public Vector3 target;
    public Vector3 temp;
    public LayerMask AutoAim;

    /// <summary>What stops the automatic fire's sight line: it never shoots at an enemy behind a wall.</summary>
    public LayerMask AutoAimBlockedBy = LayerMask.Of(Layers.Ground, Layers.Obstacle);
    public bool FirebtnPress;
    public bool BlastbtnPress;
    /// <summary>Set by the player's death; automatic fire stops for good.</summary>
    public bool Died;

    /// <summary>Heat the automatic fire adds per shot.</summary>
    public const float AutoHeat = 0.02f;

    private float _heat;
    private float _charge;

    private static readonly WorldSlot<RobotFire> s_shown = new();

    /// <summary>The weapon of the body shown now (the most recently enabled one, while it stays enabled).</summary>
    public static RobotFire? Shown => s_shown.Stored is { IsActiveAndEnabled: true } f ? f : null;

    /// <summary>The tracer's far end: where the last shot went.</summary>
    public Transform? TracerEnd => Raypoint;

    /// <summary>The heat meter's reading.</summary>
    public float Heat
    {
        get => _heat;
        set
        {
            _heat = value;
            if (CalmDownGunFire != null) CalmDownGunFire.FillAmount = value;
        }
    }

    /// <summary>The charge meter's reading, 0..1.</summary>
    public float Charge
    {
        get => _charge;
        set
        {
            _charge = value;
            if (RechargeMeter != null) RechargeMeter.FillAmount = value;
        }
    }

    /// <summary>How ready a blast is, 0..1: the slower of the charge meter and the profile's countdown (0 for a gun-only profile).</summary>
    public float BlastReadiness
    {
        get
        {
            var p = RobotData;
            if (p == null || p is CarFireScriptAble) return 0f;
            float countdown = p.tempTimeRecharge <= 0f ? 1f : Mathx.Clamp01(1f - p.RechargeAttackTime / p.tempTimeRecharge);
            return MathF.Min(countdown, _charge);
        }
    }

    /// <summary>Skips the player's own colliders.</summary>
    public IgnoreHierarchy Self => new(m_Input?.Transform ?? Transform);

    protected override void OnEnable() => s_shown.Stored = this;

    protected override void Start()
    {
        mainCamera = CameraManager.Instance?.CameraBrain?.Transform ?? mainCamera;
        m_Input = GameManager.Instance?.Player?.GetComponent<RobotInputManager>() ?? m_Input ?? GetComponentInParent<RobotInputManager>();
        Audio = GetComponent<AudioSource>() ?? Audio;
        Raypoint = new SceneObject(World, "Raypoint").Transform;
        if (RobotData != null)
        {
            RobotData.nextTimeForFire = 0f;
            // A body that starts while another is mid-charge must not take the part-spent countdown as the configured time.
            if (RobotData.tempTimeRecharge <= 0f) RobotData.tempTimeRecharge = RobotData.RechargeAttackTime;
        }
        Line?.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Line != null && MuzzleFlash != null && Raypoint != null)
        {
            Line.SetPosition(0, MuzzleFlash.Transform.Position);
            Line.SetPosition(1, Raypoint.Position);
        }
        if (RobotData == null) return;
        RobotData.Gunfire(this);
        RobotData.BlastFire(this);
        if (FirebtnPress || BlastbtnPress || Died) return;
        // Nothing fires by itself while the game has taken control (focus shots, conversations,
        // cutscenes): the camera then looks where the story points, not where the player aims.
        if (m_Input != null && !m_Input.CanControl) return;
        float now = (float)World.Clock.Time;
        if (now >= nextTimeFire)
        {
            nextTimeFire = now + 1f / FireRate;
            if (_heat < 1f) gunFireShooting();
        }
    }

    /// <summary>Shows or hides the tracer.</summary>
    public void ShowTracer(bool show)
    {
        if (Line != null && Line.SceneObject.ActiveSelf != show) Line.SceneObject.SetActive(show);
    }

    /// <summary>One automatic shot at what the camera's centre points to on <see cref="AutoAim"/>; nothing happens on a miss but the tracer hiding.</summary>
    public void gunFireShooting()
    {
        var p = RobotData;
        if (p == null || mainCamera == null || Raypoint == null) return;
        if (!Physics.Raycast(mainCamera.Position, mainCamera.Forward, Self, out var hit, p.range, AutoAim | AutoAimBlockedBy)
            || (AutoAim.Value & (1 << hit.Transform.SceneObject.Layer)) == 0)
        {
            ShowTracer(false);
            return;
        }
        if (p.FireSound != null) Audio?.PlayOneShot(p.FireSound);
        MuzzleFlash?.Play();
        ShowTracer(true);
        Heat += AutoHeat;
        var o = hit.Rigidbody != null ? hit.Rigidbody.SceneObject : hit.Transform.SceneObject;
        if (o.TryGetComponent<Health>(out var soldier)) soldier.TakeDamage(p.damage);
        if (o.TryGetComponent<CarHealth>(out var car)) car.TakeDamage(p.damage);
        if (o.TryGetComponent<AiRobotHealth>(out var robot)) robot.takeDamage(p.damage);
        hit.Rigidbody?.AddForce(-hit.Normal * 100f, ForceMode.Force);
        Line?.SetPosition(1, hit.Point);
        Raypoint.Position = hit.Point;
        ImpactEffects.Spawn(p.HitImapactParticle, hit.Point, ImpactEffects.LookAlong(hit.Normal), 0.4f);
    }
}
