using System.Collections;
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Combat;

/// <summary>
/// The player's plasma bolt. With an aim point it glides there (10 × Δt a frame) and lives
/// 2 seconds; without one it glides toward its far point and bursts there after half a second.
/// A touch shows the impact at the aim point, blurs and shakes the camera and ends the bolt;
/// damage comes from what the impact effect carries (a blast).
/// </summary>
public class Bullet : Behaviour
{
    public float Damage = 10f;
    /// <summary>Kept for templates; the flight does not read it.</summary>
    public float BulletSpeed = 1f;
    public LayerMask layerMask;
    public Template? HitParticle;
    /// <summary>The aim point; the zero vector means there is none.</summary>
    public Vector3 Target;
    private int a;
    private SceneObject? TargetHit;
    /// <summary>The far point, used when there is no aim point.</summary>
    public Vector3 tempHit;

    public const float Approach = 10f;
    public const float ContactRadius = 0.5f;
    public const float Lifetime = 2f;
    public const float FarPointSeconds = 0.5f;
    public const float ImpactSeconds = 1f;

    private int _frames;

    public SceneObject? LastHit => TargetHit;

    protected override void Update()
    {
        float step = Approach * Time.DeltaTime;
        if (Target != Vector3.Zero)
        {
            Transform.Position = Mathx.Lerp(Transform.Position, Target, step);
            if (++_frames == 2) SceneObject.Destroy(SceneObject, Lifetime);
        }
        else
        {
            Transform.Position = Mathx.Lerp(Transform.Position, tempHit, step);
            if (a == 0)
            {
                a = 1;
                StartRoutine(FarPointEnding());
            }
        }

        var contacts = ContactQuery.Overlap(Transform.Position, ContactRadius, layerMask);
        if (contacts.Count == 0) return;
        TargetHit = contacts[0].SceneObject;
        // Without an aim point the impact belongs at the far point, not at the world's origin.
        var at = Target != Vector3.Zero ? Target : tempHit;
        ImpactEffects.Spawn(HitParticle, at, ImpactEffects.LookAlong(Target), ImpactSeconds);
        var blur = Camera.Main?.GetComponent<RadialBlur>();
        if (blur != null)
        {
            blur.Blur();
            CameraManager.Instance?.Shake();
        }
        SceneObject.SetActive(false);
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Deals the bolt's damage to the soldier it touched last; scene data may call it.</summary>
    public void GiveDamage()
    {
        if (TargetHit != null && TargetHit.TryGetComponent<Health>(out var h)) h.TakeDamage(Damage);
    }

    private IEnumerator FarPointEnding()
    {
        yield return new WaitForSeconds(FarPointSeconds);
        ImpactEffects.Spawn(HitParticle, tempHit, ImpactEffects.LookAlong(Target), FarPointSeconds);
        SceneObject.Destroy(SceneObject);
    }
}
