using System.Numerics;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;

namespace Pebblewick.Content.Combat;

/// <summary>
/// An enemy's hit flash: when its health drops, a burst of sparks and a flash of light at the
/// body and the sound of the hit. It watches the health value, so every weapon shows the same.
/// </summary>
public sealed class DamageSparks : Behaviour
{
    /// <summary>Reads the watched health.</summary>
    public Func<float>? Health;
    public ParticleSystem? Sparks;
    public SceneObject? Flash;
    public AudioSource? Source;
    public AudioClip? Clip;
    public int Count = 18;

    private float _last = float.NaN;

    protected override void LateUpdate()
    {
        if (Health == null) return;
        float h = Health();
        if (!float.IsNaN(_last) && h < _last)
        {
            Sparks?.Emit(Count);
            if (Flash != null)
            {
                Flash.SetActive(false);
                Flash.SetActive(true);
            }
            if (Source != null && Clip != null) Source.PlayOneShot(Clip, 0.8f);
        }
        _last = h;
    }
}
