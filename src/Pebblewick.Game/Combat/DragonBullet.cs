using System.Collections;
using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Combat;

/// <summary>
/// The dragon's fire bolt. With an aim point it glides there and lives 3 seconds; without
/// one it glides toward the dragon weapon's far point and bursts where it is after 1 second.
/// A touch shows the impact at the aim point; damage comes only from what the impact carries.
/// </summary>
public class DragonBullet : Behaviour
{
    /// <summary>Kept for templates; the bolt applies no damage itself.</summary>
    public float Damage = 10f;
    public float BulletSpeed = 1f;
    public LayerMask layerMask;
    public Template? HitParticle;
    private DragonFire? bullet;
    /// <summary>The aim point; the zero vector means there is none.</summary>
    public Vector3 Target;
    private int a;
    private SceneObject? TargetHit;
    private Vector3 tempHit;

    public const float ContactRadius = 0.5f;
    public const float ImpactSeconds = 1f;
    public const float FarPointSeconds = 1f;
    public const float FarImpactSeconds = 0.5f;

    private bool _lifetimeArmed;

    public SceneObject? LastHit => TargetHit;

    protected override void Start()
    {
        bullet = DragonFire.instance;
        if (bullet != null) tempHit = bullet.temp;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Target != Vector3.Zero)
        {
            Transform.Position = Mathx.Lerp(Transform.Position, Target, 2f * BulletSpeed * dt);
            if (!_lifetimeArmed)
            {
                _lifetimeArmed = true;
                StartRoutine(Expire());
            }
        }
        else
        {
            Transform.Position = Mathx.Lerp(Transform.Position, tempHit, BulletSpeed * dt);
            if (a == 0)
            {
                a = 1;
                StartRoutine(FarPointEnding());
            }
        }

        var contacts = ContactQuery.Overlap(Transform.Position, ContactRadius, layerMask);
        if (contacts.Count == 0) return;
        TargetHit = contacts[0].SceneObject;
        ImpactEffects.Spawn(HitParticle, Target, ImpactEffects.LookAlong(Target), ImpactSeconds);
        SceneObject.SetActive(false);
        SceneObject.Destroy(SceneObject);
    }

    private IEnumerator Expire()
    {
        yield return WaitForSeconds.Of(1f);
        SceneObject.Destroy(SceneObject, 2f);
    }

    private IEnumerator FarPointEnding()
    {
        yield return WaitForSeconds.Of(FarPointSeconds);
        ImpactEffects.Spawn(HitParticle, Transform.Position, ImpactEffects.LookAlong(Target), FarImpactSeconds);
        SceneObject.Destroy(SceneObject);
    }
}
