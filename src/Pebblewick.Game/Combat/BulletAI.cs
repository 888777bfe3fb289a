using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Combat;

/// <summary>
/// An enemy plasma bolt. It glides toward its aim point (a zero aim point keeps it where it
/// was launched) and lives one second; the first collider it touches ends it, and if that is
/// the player the player takes its damage.
/// </summary>
public class BulletAI : Behaviour
{
    public float Damage = 10f;
    /// <summary>Kept for templates; the flight does not read it.</summary>
    public float BulletSpeed = 1f;
    public LayerMask layerMask;
    public Template? HitParticle;
    /// <summary>The aim point; the zero vector means there is none.</summary>
    public Vector3 Target;
    private SceneObject? TargetHit;
    /// <summary>What fired the bolt; its own colliders never end it (a vehicle's body round its roof gun).</summary>
    public Transform? Owner;

    /// <summary>Interpolation factor per second toward the aim point.</summary>
    public const float Approach = 5f;
    public const float ContactRadius = 1f;
    /// <summary>Seconds the bolt lives after its second frame.</summary>
    public const float Lifetime = 1f;
    public const float ImpactSeconds = 1f;

    private int _frames;

    public SceneObject? LastHit => TargetHit;

    protected override void Update()
    {
        if (++_frames == 2) SceneObject.Destroy(SceneObject, Lifetime);
        if (Target != Vector3.Zero)
            Transform.Position = Mathx.Lerp(Transform.Position, Target, Approach * Time.DeltaTime);

        var contacts = ContactQuery.Overlap(Transform.Position, ContactRadius, layerMask, Owner);
        if (contacts.Count == 0) return;
        TargetHit = contacts[0].SceneObject;
        ImpactEffects.Spawn(HitParticle, Target, Quaternion.Identity, ImpactSeconds);
        SceneObject.SetActive(false);
        SceneObject.Destroy(SceneObject);
        var player = TargetHit.GetComponent<PlayerHealth>();
        if (player != null) player.takeDamage(Damage);
        else World.Log.Info("Not Enemy");
    }
}
