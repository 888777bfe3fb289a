using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Game.Combat;

/// <summary>
/// A one-shot area blast: when its object starts (and on each <see cref="DamageBlast"/>) it
/// hurts every soldier, vehicle and robot with a collider in reach, once per collider. The
/// player is never hurt by it.
/// </summary>
public class BlastDamage : Behaviour
{
    public float Damage = 30f;
    public float BlastRadius = 5f;
    public LayerMask DamageLayer;

    // Its own list: a damage entry may run queries of its own while the blast walks the hits.
    private readonly List<Collider> _hits = new();

    protected override void Start() => DamageBlast();

    public void DamageBlast()
    {
        _hits.Clear();
        Physics.OverlapSphere(Transform.Position, BlastRadius, _hits, DamageLayer);
        for (int i = 0; i < _hits.Count; i++)
        {
            var o = _hits[i].SceneObject;
            if (o.TryGetComponent<Health>(out var soldier)) soldier.TakeDamage(Damage);
            else if (o.TryGetComponent<CarHealth>(out var car)) car.TakeDamage(Damage);
            else if (o.TryGetComponent<AiRobotHealth>(out var robot)) robot.takeDamage(Damage);
        }
    }
}
