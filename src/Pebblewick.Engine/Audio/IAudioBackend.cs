namespace Pebblewick.Engine.Audio;

/// <summary>How a voice should sound now: gain after every volume and fall-off, stereo pan -1 (left)..1 (right), pitch as a speed factor.</summary>
public readonly record struct VoiceParams(float Gain, float Pan, float Pitch, bool Loop);

/// <summary>
/// What plays the engine's voices. The engine decides which voices exist, their gain and pan
/// (global volume, source volume, spatial fall-off) and when a voice ends; the backend turns
/// them into sound. Calls come from the thread that steps the world.
/// </summary>
public interface IAudioBackend
{
    void StartVoice(int voice, AudioClip clip, VoiceParams parameters);

    /// <summary>Called only when a voice's parameters change noticeably.</summary>
    void UpdateVoice(int voice, VoiceParams parameters);

    void StopVoice(int voice);
}

/// <summary>A backend that plays nothing (headless runs without a recorder).</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();
    public void StartVoice(int voice, AudioClip clip, VoiceParams parameters) { }
    public void UpdateVoice(int voice, VoiceParams parameters) { }
    public void StopVoice(int voice) { }
}
