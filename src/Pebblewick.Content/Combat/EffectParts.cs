/*
 * Builds the pieces that effects are assembled from, and holds no state of its own. Glow makes a
 * new child object, while the lamp, sound and burst helpers add a component to the object they are
 * given, so one object can carry several. Each of these returns its component for further use;
 * Fade only builds a gradient.
 */
using System.Numerics;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.Combat;

/// <summary>Building blocks of the fight's effects: glowing shapes, point lights, one-shot bursts and sounds.</summary>
internal static class EffectParts
{
    /// <summary>
    /// The shape hangs from its parent at a local offset and so moves with it.
    /// PlayerWeapons.AimMask leaves out the Effects layer.
    /// </summary>
    public static MeshRenderer Glow(Transform parent, string name, PrimitiveShape shape, Vector3 size, Material m, Vector3 at = default)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.Effects };
        o.Transform.LocalPosition = at;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            r.Material = m;
            r.CastShadows = false;
        });
    }

    public static Light Lamp(SceneObject o, Color color, float intensity, float range)
        => o.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = color;
            l.Intensity = intensity;
            l.Range = range;
        });

    /// <summary>A 3D sound on the object, played once when it wakes.</summary>
    public static AudioSource Sound(SceneObject o, AudioClip clip, float volume = 1f, float maxDistance = 60f)
        => o.AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            a.PlayOnAwake = true;
            a.SpatialBlend = 1f;
            a.Volume = volume;
            a.MinDistance = 3f;
            a.MaxDistance = maxDistance;
        });

    /// <summary>A burst of particles at once, world-space, not looping.</summary>
    public static ParticleSystem Burst(SceneObject o, int count, Action<ParticleSystem> tune)
        => o.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = false;
            p.DurationSeconds = 0.1f;
            p.RateOverTime = 0f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Bursts.Add(new ParticleBurst(0f, count));
            // Runs last, so the caller's settings win over the defaults above.
            tune(p);
        });

    /// <summary>
    /// Opacity is 1 at birth, 0.8 at 40% of the span and 0 at the end, so most of the fading comes
    /// late.
    /// </summary>
    public static Gradient Fade(Color from, Color to)
        => new([new GradientColorKey(from, 0f), new GradientColorKey(to, 1f)],
               [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.8f, 0.4f), new GradientAlphaKey(0f, 1f)]);
}
