using System.Collections;
using System.Numerics;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Game.Player;
using Input = Pebblewick.Engine.Input.Input;

namespace Pebblewick.Game.Combat;

/// <summary>
/// The dragon body's breath: one fire bolt per press of the fire key, at most <see cref="FireRate"/>
/// a second, at what the screen's centre points to. Its bolts read the most recently created one
/// for their far point (<see cref="temp"/>).
/// </summary>
public class DragonFire : Behaviour
{
    public const int FireKey = 101;

    private static readonly WorldSlot<DragonFire> s_instance = new();

    /// <summary>The most recently created dragon weapon.</summary>
    public static DragonFire? instance => s_instance.Stored;

    /// <summary>Fire bolt template; its root carries a <see cref="DragonBullet"/>.</summary>
    public Template? Bullet;
    public Transform? BulletPos;
    public Transform? BulletEndPositionTarget;
    public Template? Plasma;
    public Transform? mainCamera;
    public LayerMask hitlayer;
    public float BlastRange = 300f;
    /// <summary>Bolts per second at most.</summary>
    public float FireRate = 2f;
    private float nextTimeForFire;
    private AudioSource? Audio;
    /// <summary>The aim point; the zero vector means the aim ray found nothing.</summary>
    public Vector3 target;
    /// <summary>The far point of the last aim ray that found nothing.</summary>
    public Vector3 temp;

    private Transform? _self;

    protected override void Awake()
    {
        s_instance.Stored = this;
        Audio = GetComponent<AudioSource>();
        _self = GetComponentInParent<RobotInputManager>()?.Transform ?? Transform;
    }

    protected override void Update()
    {
        float now = (float)World.Clock.Time;
        if (Input.GetKeyDown(FireKey) && now > nextTimeForFire)
        {
            nextTimeForFire = now + 1f / FireRate;
            StartRoutine(Launch());
        }
    }

    /// <summary>Launches one bolt now, without the rate limit; a target for bindings.</summary>
    public void shot() => StartRoutine(Launch());

    private IEnumerator Launch()
    {
        if (Camera.Main != null && !CentreAim.Cast(hitlayer, BlastRange, _self, ref target, ref temp)) World.Log.Info("not");
        if (Bullet != null && BulletPos != null)
        {
            var bolt = Bullet.Instantiate(BulletPos);
            var b = bolt.GetComponent<DragonBullet>();
            if (b != null) b.Target = target;
            var trail = Plasma?.Instantiate(bolt.Transform.Position, Quaternion.Identity, bolt.Transform);
            bolt.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            bolt.Transform.SetParent(null, true);
            trail?.GetComponent<ParticleSystem>()?.Play();
        }
        target = Vector3.Zero;
        yield return null;
    }
}
