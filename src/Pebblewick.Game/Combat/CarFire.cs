using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Player;
using Input = Pebblewick.Engine.Input.Input;

namespace Pebblewick.Game.Combat;

/// <summary>
/// The vehicle body's roof cannon: while the fire key is held it fires <see cref="FireRate"/>
/// hit-scan shots a second with no heat, hurting soldiers, and its barrel keeps turning toward
/// the aim point <see cref="TargetFollow"/>.
/// </summary>
public class CarFire : Behaviour
{
    public const int FireKey = 101;

    private static readonly WorldSlot<CarFire> s_instance = new();

    /// <summary>The most recently created vehicle cannon.</summary>
    public static CarFire? instance => s_instance.Stored;

    public float damage = 10f;
    public float range = 100f;
    public LineRenderer? Line;
    public float FireRate = 15f;
    public AudioClip? FireSound;
    public ParticleSystem? MuzzleFlash;
    public Template? HitImapactParticle;
    private float nextTimeForFire;
    private AudioSource? Audio;
    /// <summary>The transform whose position and forward give the gun ray (the gameplay camera).</summary>
    public Transform? mainCamera;
    /// <summary>The aim point the barrel follows, and the tracer's far end on a miss.</summary>
    public Transform? TargetFollow;
    /// <summary>The turning barrel.</summary>
    public Transform? Cannon;
    private Transform? Raypoint;

    private RobotInputManager? _input;

    public Transform? TracerEnd => Raypoint;

    protected override void Awake()
    {
        s_instance.Stored = this;
        Audio = GetComponent<AudioSource>();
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
        if (_input != null && !_input.CanControl) return;
        float now = (float)World.Clock.Time;
        bool fired = false;
        if (Input.GetKey(FireKey) && now >= nextTimeForFire)
        {
            nextTimeForFire = now + 1f / FireRate;
            gunFireShot();
            fired = true;
        }
        if (Line != null && Line.SceneObject.ActiveSelf != fired) Line.SceneObject.SetActive(fired);
        if (Cannon != null && TargetFollow != null) Cannon.LookAt(TargetFollow.Position);
    }

    /// <summary>One cannon shot now.</summary>
    public void gunFireShot()
    {
        if (FireSound != null) Audio?.PlayOneShot(FireSound);
        MuzzleFlash?.Play();
        if (mainCamera == null || Raypoint == null) return;
        // The camera looks past the player's own body: the ray must not stop on it.
        var self = new IgnoreHierarchy(_input?.Transform ?? Transform);
        if (Physics.Raycast(mainCamera.Position, mainCamera.Forward, self, out var hit, range, Physics.DefaultRaycastLayers))
        {
            if (hit.Transform.SceneObject.TryGetComponent<Health>(out var soldier)) soldier.TakeDamage(damage);
            hit.Rigidbody?.AddForce(-hit.Normal * 100f, ForceMode.Force);
            Raypoint.Position = hit.Point;
            ImpactEffects.Spawn(HitImapactParticle, hit.Point, ImpactEffects.LookAlong(hit.Normal), 0.5f);
        }
        else if (TargetFollow != null)
        {
            Raypoint.Position = TargetFollow.Position;
        }
    }
}
