using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Combat;

/// <summary>
/// A shield's aura: while its object is active it pulses every 2 seconds, hurting the player
/// if the player's collider is the nearest one in reach (a wall in between takes the pulse).
/// </summary>
public class SheildRange : Behaviour
{
    public float Damage = 5f;
    public float BlastRadius = 5f;
    public LayerMask DamageLayer;
    /// <summary>Seconds to the next pulse; keeps its value while the aura is off.</summary>
    public float ReduceDamageTIme;

    /// <summary>Seconds between pulses.</summary>
    public const float PulseSeconds = 2f;

    /// <summary>Raised on every pulse, hit or not, for the aura's ring effect.</summary>
    public event Action? Pulsed;

    protected override void Update()
    {
        if (ReduceDamageTIme <= 0f)
        {
            DamageB();
            ReduceDamageTIme = PulseSeconds;
        }
        else ReduceDamageTIme -= Time.DeltaTime;
    }

    /// <summary>One pulse now.</summary>
    public void DamageB()
    {
        Pulsed?.Invoke();
        var hits = ContactQuery.Overlap(Transform.Position, BlastRadius, DamageLayer);
        if (hits.Count == 0) return;
        if (hits[0].SceneObject.TryGetComponent<PlayerHealth>(out var player)) player.takeDamage(Damage);
    }
}
