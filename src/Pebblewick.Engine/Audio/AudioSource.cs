using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Audio;

public enum AudioRolloff
{
    /// <summary>Full inside the minimum distance, then minimum / distance; silent beyond the maximum.</summary>
    Logarithmic,
    /// <summary>Full inside the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,
}

/// <summary>
/// Plays clips from its object's position. <see cref="Play"/> restarts the source's own clip;
/// <see cref="PlayOneShot(AudioClip, float)"/> adds a voice that plays over whatever is playing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _spatialBlend;
    internal int MainVoice = -1;
    internal int VoiceCount;

    public AudioClip? Clip;
    /// <summary>Plays <see cref="Clip"/> when the source becomes active.</summary>
    public bool PlayOnAwake;
    public bool Loop;
    public bool Mute;
    /// <summary>The volume setting (effects or music) this source follows.</summary>
    public AudioGroup Group;
    /// <summary>Playback speed factor; also raises the pitch.</summary>
    public float Pitch = 1f;
    /// <summary>Distances in metres for the 3D fall-off.</summary>
    public float MinDistance = 1f;
    public float MaxDistance = 60f;
    public AudioRolloff Rolloff = AudioRolloff.Logarithmic;

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>0 plays flat (2D: no fall-off, no pan), 1 fully positioned (3D); between blends the two.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>Whether any voice of this source (its clip or a one-shot) is sounding.</summary>
    public bool IsPlaying => VoiceCount > 0;

    /// <summary>Seconds into the source's own clip; 0 when it is not playing.</summary>
    public float Time => World.GetSystem<AudioSystem>().VoicePosition(MainVoice);

    private AudioSystem Audio => World.GetSystem<AudioSystem>();

    /// <summary>Plays <see cref="Clip"/> from the start, replacing the source's own clip voice (one-shots go on).</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        var audio = Audio;
        audio.StopVoice(MainVoice);
        MainVoice = audio.StartVoice(this, Clip, 1f, oneShot: false);
    }

    /// <summary>Plays a clip once over anything already playing on this source.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Audio.StartVoice(this, clip, Mathx.Clamp01(volumeScale), oneShot: true);
    }

    /// <summary>Stops every voice of this source.</summary>
    public void Stop() => Audio.StopVoicesOf(this);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Audio.StopVoicesOf(this);
}
