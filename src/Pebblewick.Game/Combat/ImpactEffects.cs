using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Combat;

/// <summary>Impact effects of projectiles: a copy of the effect template, removed after its time.</summary>
internal static class ImpactEffects
{
    /// <summary>Places a copy of <paramref name="effect"/> at <paramref name="at"/> and destroys it <paramref name="seconds"/> later.</summary>
    public static SceneObject? Spawn(Template? effect, Vector3 at, Quaternion rotation, float seconds)
    {
        if (effect == null) return null;
        var o = effect.Instantiate(at, rotation);
        SceneObject.Destroy(o, seconds);
        return o;
    }

    /// <summary>An orientation that looks along <paramref name="direction"/>; identity for the zero vector.</summary>
    public static Quaternion LookAlong(Vector3 direction)
        => direction == Vector3.Zero ? Quaternion.Identity : Mathx.LookRotation(direction);
}
