using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Audio;

/// <summary>The current world's global audio settings.</summary>
public static class AudioSettings
{
    /// <summary>Global volume of every sound: 1 full, 0 silent; it applies at once to sounds already playing.</summary>
    public static float Volume
    {
        get => GameWorld.Current.GetSystem<AudioSystem>().Volume;
        set => GameWorld.Current.GetSystem<AudioSystem>().Volume = value;
    }
}
