using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.Combat;

/// <summary>Plays a sound each time its object comes on (a charge, a hit flash), not only the first time.</summary>
public sealed class PlayOnEnable : Behaviour
{
    public AudioSource? Source;
    public AudioClip? Clip;

    protected override void OnEnable()
    {
        if (Source != null && Clip != null) Source.PlayOneShot(Clip);
    }
}
