using System.Collections;
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Input = Pebblewick.Engine.Input.Input;

namespace Pebblewick.Game.Enemies;

/// <summary>
/// A soldier's gun. While the soldier is inside its roaming area it fires on a clock: every
/// shot plays the sound and the flash, and hits by chance (<see cref="HitAccuracy"/>) straight
/// into the player's health. <see cref="shot"/> launches a visible plasma bullet at where the
/// player is; the patrol controller raises and lowers the aim.
/// </summary>
public class AIFire : Behaviour
{
    /// <summary>The test key that launches a bullet.</summary>
    public const int TestKey = 116;

    private AnimationController? Anim;
    private SceneObject? player;
    public ParticleSystem? muzzle;
    /// <summary>Seconds of in-area time between shots of the clock.</summary>
    public float AttackTime = 4f;
    /// <summary>Chance, 0 to 1, that a shot of the clock hits.</summary>
    public float HitAccuracy = 0.5f;
    public float damage = 5f;
    private AudioSource? Audio;
    public AudioClip? gunSound;
    /// <summary>Visible bullet template; its root carries a <see cref="BulletAI"/>.</summary>
    public Template? Bullet;
    /// <summary>Muzzle marker: where bullets start and which way they face.</summary>
    public Transform? BulletPos;
    /// <summary>Trail effect template attached to each bullet.</summary>
    public Template? Plasma;
    /// <summary>Set while the soldier holds its aiming stance.</summary>
    public bool fireing;
    private Vector3 target;
    /// <summary>Seconds of in-area time left until the next shot.</summary>
    protected float tempAttackTime;
    private AIControllerNew? _area;

    /// <summary>Shots of the clock so far.</summary>
    public int Shots { get; private set; }

    /// <summary>Shots of the clock that hit the player.</summary>
    public int Hits { get; private set; }

    public float TimeToNextShot => tempAttackTime;

    protected override void Awake() => Anim = GetComponent<AnimationController>();

    protected override void Start()
    {
        tempAttackTime = AttackTime;
        player = GameManager.Instance?.Player?.SceneObject;
        Audio = GetComponent<AudioSource>();
        _area = GetComponent<AIControllerNew>();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(TestKey)) StartRoutine(instantiateBullet());
        if (_area == null || !_area.InTargetArea(Transform.Position)) return;
        tempAttackTime -= Time.DeltaTime;
        if (tempAttackTime > 0f) return;
        tempAttackTime = AttackTime;
        firing();
    }

    /// <summary>One shot of the clock.</summary>
    public virtual void firing()
    {
        Shots++;
        if (gunSound != null) Audio?.PlayOneShot(gunSound);
        muzzle?.Play();
        float r = World.Random.Range(0f, 1f);
        if (r <= 1f - HitAccuracy) return;
        Hits++;
        var health = player?.GetComponent<PlayerHealth>();
        if (health != null) health.takeDamage(damage);
        else World.Log.Error("Health Script is Not Attached To Player");
    }

    /// <summary>Launches a visible bullet at the player; a target for hooks and scene scripts.</summary>
    public void shot() => StartRoutine(instantiateBullet());

    public void TakeStance(bool b)
    {
        Anim?.SetTrigger("aim");
        fireing = true;
    }

    public void cancelAttack()
    {
        if (fireing) Anim?.SetTrigger("aimEnd");
        fireing = false;
    }

    private IEnumerator instantiateBullet()
    {
        var p = GameManager.Instance?.Player;
        target = p != null ? p.Transform.Position : Vector3.Zero;
        if (Bullet != null && BulletPos != null)
        {
            var bullet = Bullet.Instantiate(BulletPos);
            var ai = bullet.GetComponent<BulletAI>();
            if (ai != null)
            {
                ai.Target = target;
                ai.Owner = Transform;
            }
            var trail = Plasma?.Instantiate(bullet.Transform.Position, Quaternion.Identity, bullet.Transform);
            bullet.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            bullet.Transform.SetParent(null, true);
            trail?.GetComponent<ParticleSystem>()?.Play();
        }
        target = Vector3.Zero;
        yield return null;
    }
}
