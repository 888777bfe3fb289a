using System.Numerics;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Input = Pebblewick.Engine.Input.Input;

namespace Pebblewick.Game.Combat;

/// <summary>
/// A weapon profile shared by the player's bodies: the tuning of the robot gun and plasma blast,
/// and their running state (next shot time, cooling flag, charge countdown). It is one asset, so
/// every <see cref="RobotFire"/> that names it shares that state; each acts on the
/// <see cref="RobotFire"/> it is handed.
/// </summary>
public class FireScriptAble
{
    public const int FireKey = 101;
    public const int BlastKey = 113;

    public float damage = 10f;
    public float range = 100f;
    /// <summary>Manual shots per second at most.</summary>
    public float FireRate = 15f;
    public AudioClip? FireSound;
    public Template? HitImapactParticle;
    /// <summary>Game time of the next manual shot.</summary>
    public float nextTimeForFire;
    /// <summary>Heat removed per second while the gun cools.</summary>
    public float CalmDownGunFireTime = 0.1f;
    public bool calm = true;
    public Template? Bullet;
    public Template? Plasma;
    /// <summary>Played once each time a blast is aimed.</summary>
    public AudioClip? BlastSound;
    public LayerMask hitlayer;
    public float BlastRange = 300f;
    /// <summary>Seconds of holding for a full charge; counts down while charging.</summary>
    public float RechargeAttackTime = 5f;
    /// <summary>The configured charge time, restored after every release.</summary>
    public float tempTimeRecharge;

    /// <summary>The lowest the heat meter cools to.</summary>
    public const float CoolFloor = 0.01f;
    /// <summary>Charge meter gained per second of holding the blast key.</summary>
    public const float ChargeMeterRate = 0.5f;

    /// <summary>The gun step: manual fire while the fire key is held, heat and cooling.</summary>
    public virtual void Gunfire(RobotFire Fire)
    {
        if (Fire.m_Input != null && !Fire.m_Input.CanControl) return;
        bool shot = false;
        float now = (float)Fire.World.Clock.Time;
        if (Input.GetKey(FireKey) && now >= nextTimeForFire)
        {
            Fire.FirebtnPress = true;
            calm = false;
            if (Fire.Heat < 1f)
            {
                Fire.Heat += 0.8f * Time.DeltaTime;
                nextTimeForFire = now + 1f / FireRate;
                gunFireShot(Fire);
                shot = true;
            }
        }
        Fire.ShowTracer(shot);
        if (Input.GetKeyUp(FireKey))
        {
            calm = true;
            Fire.FirebtnPress = false;
        }
        if (calm && Fire.Heat > CoolFloor) Fire.Heat -= CalmDownGunFireTime * Time.DeltaTime;
    }

    /// <summary>The blast step: charge while the blast key is held, launch on a release after a full charge.</summary>
    public virtual void BlastFire(RobotFire Fire)
    {
        if (Input.GetKey(BlastKey))
        {
            Fire.BlastbtnPress = true;
            Fire.RechargeParticle?.SetActive(true);
            Fire.Charge = MathF.Min(1f, Fire.Charge + ChargeMeterRate * Time.DeltaTime);
            RechargeAttackTime -= Time.DeltaTime;
            if (RechargeAttackTime <= 0f)
            {
                Fire.World.Log.Info("Recharged");
                return;
            }
        }
        if (Input.GetKeyUp(BlastKey))
        {
            Fire.BlastbtnPress = false;
            Fire.RechargeParticle?.SetActive(false);
            if (RechargeAttackTime <= 0f && Fire.Charge == 1f)
            {
                Fire.temp = Vector3.Zero;
                Launch(Fire);
            }
            Fire.Charge = 0f;
            RechargeAttackTime = tempTimeRecharge;
        }
    }

    /// <summary>One manual shot: ray from the camera, damage to whatever health the hit carries, push, tracer and impact.</summary>
    public void gunFireShot(RobotFire Fire)
    {
        if (FireSound != null) Fire.Audio?.PlayOneShot(FireSound);
        Fire.MuzzleFlash?.Play();
        if (Fire.mainCamera == null || Fire.Raypoint == null) return;
        if (Physics.Raycast(Fire.mainCamera.Position, Fire.mainCamera.Forward, Fire.Self, out var hit, range, Physics.DefaultRaycastLayers))
        {
            var o = hit.Rigidbody != null ? hit.Rigidbody.SceneObject : hit.Transform.SceneObject;
            if (o.TryGetComponent<Health>(out var soldier)) soldier.TakeDamage(damage);
            if (o.TryGetComponent<CarHealth>(out var car))
            {
                car.TakeDamage(damage);
                Fire.World.Log.Info("raycast");
            }
            bool robot = o.TryGetComponent<AiRobotHealth>(out var enemyRobot);
            if (robot) enemyRobot!.takeDamage(damage);
            if (!robot) hit.Rigidbody?.AddForce(-hit.Normal * 100f, ForceMode.Force);
            Fire.Line?.SetPosition(1, hit.Point);
            Fire.Raypoint.Position = hit.Point;
            ImpactEffects.Spawn(HitImapactParticle, hit.Point, ImpactEffects.LookAlong(hit.Normal), 0.4f);
        }
        else if (Fire.TargetPosition != null)
        {
            Fire.Raypoint.Position = Fire.TargetPosition.Position;
        }
    }

    /// <summary>Aims through the screen's centre and launches a bolt at once.</summary>
    protected void Launch(RobotFire Fire)
    {
        CentreAim.Cast(hitlayer, BlastRange, Fire.Self.Root, ref Fire.target, ref Fire.temp);
        if (BlastSound != null) Fire.Audio?.PlayOneShot(BlastSound);
        if (Bullet != null && Fire.BulletPos != null)
        {
            var bolt = Bullet.Instantiate(Fire.BulletPos);
            var b = bolt.GetComponent<Bullet>();
            if (b != null)
            {
                if (Fire.target != Vector3.Zero) b.Target = Fire.target;
                else
                {
                    b.tempHit = Fire.temp;
                    Fire.World.Log.Info("asdasd");
                }
            }
            var trail = Plasma?.Instantiate(bolt.Transform.Position, Quaternion.Identity, bolt.Transform);
            bolt.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            bolt.Transform.SetParent(null, true);
            trail?.GetComponent<Pebblewick.Engine.Effects.ParticleSystem>()?.Play();
        }
        Fire.target = Vector3.Zero;
    }
}
