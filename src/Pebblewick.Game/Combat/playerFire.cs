using System.Collections;
using System.Numerics;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;
using Input = Pebblewick.Engine.Input.Input;

namespace Pebblewick.Game.Combat;

/// <summary>
/// The player robot's weapon: a hit-scan gun that fires while the fire key is held, heating a
/// meter that stops it when full and cools only once the key is let go; and a plasma blast that
/// charges while the blast key is held and, released after a full charge, launches a bolt at
/// what the screen's centre points to.
/// </summary>
public class playerFire : Behaviour
{
    public const int FireKey = 101;
    public const int BlastKey = 113;

    private static readonly WorldSlot<playerFire> s_instance = new();

    /// <summary>The most recently created player weapon.</summary>
    public static playerFire? instance => s_instance.Stored;

    public float damage = 10f;
    public float range = 100f;
    public float FireRate = 15f;
    public LineRenderer? Line;
    public AudioClip? FireSound;
    public ParticleSystem? MuzzleFlash;
    public Template? HitImapactParticle;
    private float nextTimeForFire;
    /// <summary>Heat removed per second while the gun cools.</summary>
    public float CalmDownGunFireTime = 0.1f;
    private AudioSource? Audio;
    private bool calm = true;
    /// <summary>The heat meter's fill: 0 cold, 1 overheated.</summary>
    public Image? CalmDownGunFire;
    public Template? Bullet;
    public Transform? BulletPos;
    public Transform? BulletEndPositionTarget;
    public Template? Plasma;
    public SceneObject? RechargeParticle;
    public RadialBlur? BlurEffect;
    public Transform? mainCamera;
    public LayerMask hitlayer;
    public float BlastRange = 300f;
    /// <summary>Seconds of holding for a full charge; counts down while charging.</summary>
    public float RechargeAttackTime = 5f;
    private float tempTimeRecharge;
    public Vector3 target;
    public Vector3 temp;
    private Transform? Raypoint;

    private RobotInputManager? _input;

    /// <summary>Skips the player's own colliders (the object with the input manager, and its bodies).</summary>
    private IgnoreHierarchy Self => new(_input?.Transform ?? Transform);
    private bool _shotThisFrame;

    /// <summary>The heat meter's reading (0 without a meter image).</summary>
    public float Heat => CalmDownGunFire?.FillAmount ?? 0f;

    /// <summary>How far the blast is charged, 0..1.</summary>
    public float Charge => tempTimeRecharge <= 0f ? 1f : Mathx.Clamp01(1f - RechargeAttackTime / tempTimeRecharge);

    public Transform? TracerEnd => Raypoint;

    protected override void Awake()
    {
        s_instance.Stored = this;
        Audio = GetComponent<AudioSource>();
        tempTimeRecharge = RechargeAttackTime;
        Raypoint = new SceneObject(World, "Raypoint").Transform;
        Line?.SceneObject.SetActive(false);
        _input = GetComponentInParent<RobotInputManager>();
    }

    protected override void Update()
    {
        if (Line != null && MuzzleFlash != null && Raypoint != null)
        {
            Line.SetPosition(0, MuzzleFlash.Transform.Position);
            Line.SetPosition(1, Raypoint.Position);
        }
        GunStep();
        BlastStep();
    }

    private void GunStep()
    {
        if (_input != null && !_input.CanControl) return;
        _shotThisFrame = false;
        if (Input.GetKey(FireKey) && (float)World.Clock.Time >= nextTimeForFire)
        {
            calm = false;
            if (Heat < 1f)
            {
                SetHeat(Heat + 0.8f * Time.DeltaTime);
                nextTimeForFire = (float)World.Clock.Time + 1f / FireRate;
                gunFireShot();
                _shotThisFrame = true;
            }
        }
        if (Line != null && Line.SceneObject.ActiveSelf != _shotThisFrame) Line.SceneObject.SetActive(_shotThisFrame);
        if (Input.GetKeyUp(FireKey)) calm = true;
        if (calm && Heat > 0.1f) SetHeat(Heat - CalmDownGunFireTime * Time.DeltaTime);
    }

    private void SetHeat(float v)
    {
        if (CalmDownGunFire != null) CalmDownGunFire.FillAmount = v;
    }

    private void BlastStep()
    {
        if (Input.GetKey(BlastKey))
        {
            RechargeParticle?.SetActive(true);
            RechargeAttackTime -= Time.DeltaTime;
            if (RechargeAttackTime <= 0f)
            {
                World.Log.Info("Recharged");
                return;
            }
        }
        if (Input.GetKeyUp(BlastKey))
        {
            RechargeParticle?.SetActive(false);
            if (RechargeAttackTime <= 0f)
            {
                temp = Vector3.Zero;
                StartRoutine(Launch());
            }
            RechargeAttackTime = tempTimeRecharge;
        }
    }

    /// <summary>One gun shot now: ray, damage, push, tracer end and impact.</summary>
    public void gunFireShot()
    {
        if (FireSound != null) Audio?.PlayOneShot(FireSound);
        MuzzleFlash?.Play();
        if (mainCamera == null || Raypoint == null) return;
        var origin = mainCamera.Position;
        // The camera looks past the player's own body: the ray must not stop on it.
        if (Physics.Raycast(origin, mainCamera.Forward, Self, out var hit, range, Physics.DefaultRaycastLayers))
        {
            var o = hit.Transform.SceneObject;
            if (o.TryGetComponent<Health>(out var soldier)) soldier.TakeDamage(damage);
            hit.Rigidbody?.AddForce(-hit.Normal * 100f, ForceMode.Force);
            Raypoint.Position = hit.Point;
            ImpactEffects.Spawn(HitImapactParticle, hit.Point, ImpactEffects.LookAlong(hit.Normal), 0.4f);
        }
        else if (BulletEndPositionTarget != null)
        {
            Raypoint.Position = BulletEndPositionTarget.Position;
        }
    }

    /// <summary>Launches a bolt now, without a charge; a target for bindings.</summary>
    public void shot() => StartRoutine(Launch());

    private IEnumerator Launch()
    {
        if (Camera.Main != null && !CentreAim.Cast(hitlayer, BlastRange, Self.Root, ref target, ref temp)) World.Log.Info("not");
        if (Bullet != null && BulletPos != null)
        {
            var bolt = Bullet.Instantiate(BulletPos);
            var b = bolt.GetComponent<Bullet>();
            if (b != null)
            {
                if (target != Vector3.Zero) b.Target = target;
                else b.tempHit = temp;
            }
            var trail = Plasma?.Instantiate(bolt.Transform.Position, Quaternion.Identity, bolt.Transform);
            bolt.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            bolt.Transform.SetParent(null, true);
            trail?.GetComponent<ParticleSystem>()?.Play();
        }
        target = Vector3.Zero;
        yield return null;
    }
}
