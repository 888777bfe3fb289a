using System.Collections;
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Input;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Input = Pebblewick.Engine.Input.Input;

namespace Pebblewick.Game.Enemies;

/// <summary>
/// The firing clock enemy robots and vehicle gunners share: pause, charge a plasma shot with
/// the charging effect on, fire a bolt at the player's plasma target; after a burst of
/// <see cref="attackNo"/> shots, lie unconscious for <see cref="UnconsiousTime"/>. The four
/// timing fields are both the configuration and the running countdowns: each is copied at
/// start and refilled from the copy.
/// </summary>
public abstract class PlasmaGunner : Behaviour
{
    /// <summary>The test key that forces a charging step.</summary>
    public const int TestKey = 116;

    /// <summary>Attack switch; cleared for good when the robot is defeated.</summary>
    public bool CanControl = true;
    protected SceneObject? player;
    /// <summary>Plasma bolt template; its root carries a <see cref="BulletAI"/>.</summary>
    public Template? Bullet;
    /// <summary>Muzzle marker where bolts start.</summary>
    public Transform? BulletPos;
    /// <summary>Charging effect, active while a shot charges.</summary>
    public SceneObject? RechargeParticle;
    /// <summary>Trail effect template attached to each bolt.</summary>
    public Template? Plasma;
    /// <summary>Charging seconds of one shot; also the running charge countdown.</summary>
    public float RechargeTime;
    /// <summary>Shots per burst; also the shots left in the burst.</summary>
    public int attackNo = 3;
    /// <summary>Seconds of pause before a shot charges; also the running pause.</summary>
    public float NextAttackTime = 3f;
    /// <summary>Seconds of the unconscious phase; also its running countdown.</summary>
    public float UnconsiousTime = 5f;
    private bool Unconsious;
    private bool UnconsiousHappening;
    private bool toturial;
    private Vector3 target;
    private int TempAttackNum;
    private float TempNextAttackTime;
    private float tempUnconsiousTime;
    private float TempRechargeTime;

    /// <summary>Set from the last shot of a burst until recovery.</summary>
    public bool IsUnconscious => Unconsious;

    /// <summary>Whether the charging effect is on (a shot is charging).</summary>
    public bool IsCharging => RechargeParticle != null && RechargeParticle.ActiveSelf;

    /// <summary>Health of the body this gunner sits on; at 0 or less it stops.</summary>
    protected abstract float BodyHealth { get; }

    protected override void Start()
    {
        player = GameManager.Instance?.Player?.SceneObject;
        TempAttackNum = attackNo;
        TempNextAttackTime = NextAttackTime;
        tempUnconsiousTime = UnconsiousTime;
        TempRechargeTime = RechargeTime;
    }

    protected override void Update()
    {
        if (!CanControl || BodyHealth <= 0f) return;
        Face();
        float dt = Time.DeltaTime;
        if (Input.GetKeyDown(TestKey) || (attackNo >= 1 && NextAttackTime < 0f))
        {
            Charging();
            RechargeParticle?.SetActive(true);
            RechargeTime -= dt;
            if (RechargeTime > 0f) return;
            RechargeParticle?.SetActive(false);
            StartRoutine(instantiateBullet());
            RechargeTime = TempRechargeTime;
            attackNo--;
            NextAttackTime = TempNextAttackTime;
            if (attackNo <= 0) Unconsious = true;
        }
        else if (Unconsious)
        {
            if (!UnconsiousHappening)
            {
                FallUnconscious();
                UnconsiousHappening = true;
            }
            UnconsiousTime -= dt;
            if (UnconsiousTime > 0f) return;
            Unconsious = false;
            UnconsiousHappening = false;
            UnconsiousTime = tempUnconsiousTime;
            attackNo = TempAttackNum;
            Recover();
        }
        else
        {
            NextAttackTime -= dt;
        }
    }

    /// <summary>Turns toward the player each active frame, if the body does.</summary>
    protected virtual void Face() { }

    /// <summary>Runs in every charging frame, before the charging effect is switched on.</summary>
    protected virtual void Charging() { }

    /// <summary>Entry effects of the unconscious phase.</summary>
    protected virtual void FallUnconscious() { }

    /// <summary>Effects of the recovery, after the counters are refilled.</summary>
    protected virtual void Recover() { }

    /// <summary>Launches one bolt from the muzzle at where the plasma target is now.</summary>
    private IEnumerator instantiateBullet()
    {
        var aim = GameManager.Instance?.PlasmaTarget;
        target = aim != null ? aim.Position : Vector3.Zero;
        if (Bullet != null && BulletPos != null)
        {
            var bolt = Bullet.Instantiate(BulletPos);
            var ai = bolt.GetComponent<BulletAI>();
            if (ai != null)
            {
                ai.Target = target;
                ai.Owner = Transform;
            }
            var trail = Plasma?.Instantiate(bolt.Transform.Position, Quaternion.Identity, bolt.Transform);
            bolt.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            bolt.Transform.SetParent(null, true);
            trail?.GetComponent<ParticleSystem>()?.Play();
        }
        target = Vector3.Zero;
        yield return null;
    }

    /// <summary>Shows the last tutorial prompt, once; bound to animation events.</summary>
    private void showToturial()
    {
        if (toturial) return;
        Mission.Intro.SceneManager.instance?.showingToturialLast();
        toturial = true;
    }
}
