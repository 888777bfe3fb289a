using System.Reflection;

namespace Pebblewick.Engine.Effects;

/// <summary>
/// Copies a particle system's settings onto another, so a stored effect can serve as the
/// pattern for any number of independent systems (each with its own particles and object).
/// </summary>
public static class ParticleSystemSettings
{
    // Every public tuning field, found once; the copy follows new fields without being told.
    private static readonly FieldInfo[] s_fields = typeof(ParticleSystem).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);

    /// <summary>Gives <paramref name="target"/> every setting of <paramref name="source"/>; lists are copied, not shared.</summary>
    public static void CopySettingsTo(this ParticleSystem source, ParticleSystem target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        foreach (var f in s_fields) f.SetValue(target, f.GetValue(source));
        target.Bursts = new List<ParticleBurst>(source.Bursts);
    }
}
