using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;
using Pebblewick.Game.Enemies;

namespace Pebblewick.Content.Enemies;

/// <summary>
/// A roaming soldier's rifle: the gun's clock decides each shot; this shows it. The rifle is at
/// the shoulder while the soldier is in range, kicks at each shot and a tracer flies to the
/// player's chest, or past it when the shot missed.
/// </summary>
public sealed class SoldierGun : AIFire
{
    public ShotTracer? Tracer;
    /// <summary>How far past the chest a missed shot goes, m.</summary>
    public float MissSpread = 1.3f;
    private AnimationController? _anim;
    private AIControllerNew? _roamer;

    protected override void Start()
    {
        base.Start();
        _anim = GetComponent<AnimationController>();
        _roamer = GetComponent<AIControllerNew>();
        // Size the flash's buffers now, so the first shot in a fight allocates nothing.
        muzzle?.Emit(0);
    }

    protected override void Update()
    {
        base.Update();
        if (_anim != null && _roamer != null) _anim.SetBool("InRange", _roamer.InTargetArea(Transform.Position));
    }

    public override void firing()
    {
        int hits = Hits;
        base.firing();
        _anim?.SetTrigger("shoot");
        var chest = GameManager.Instance?.PlasmaTarget;
        if (Tracer == null || BulletPos == null || chest == null) return;
        var to = chest.Position;
        if (Hits == hits)
        {
            var side = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(to - BulletPos.Position));
            to += side * (World.Random.Range(0f, 1f) < 0.5f ? -MissSpread : MissSpread) + Vector3.UnitY * World.Random.Range(-0.4f, 0.6f);
            // A miss goes on past the player rather than stopping in the air beside it.
            to = BulletPos.Position + (to - BulletPos.Position) * 1.6f;
        }
        Tracer.Fire(BulletPos.Position, to);
    }

    protected override void OnDestroy()
    {
        if (Tracer != null && !Tracer.IsDestroyed) SceneObject.Destroy(Tracer.SceneObject);
    }
}
