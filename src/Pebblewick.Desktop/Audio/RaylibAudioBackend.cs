using Pebblewick.Engine.Audio;
using Raylib_cs;

namespace Pebblewick.Desktop.Audio;

/// <summary>
/// Plays the engine's voices with raylib: one loaded sound per clip, and per voice an alias of
/// it with its own volume, pan and pitch. Looping voices are restarted when they run out.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();

    private struct Voice
    {
        public Sound Alias;
        public bool Loop;
    }

    public int ActiveVoices => _voices.Count;

    public void StartVoice(int voice, AudioClip clip, VoiceParams p)
    {
        StopVoice(voice);
        if (clip.Samples.Length == 0) return;
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Apply(alias, p);
        Raylib.PlaySound(alias);
        _voices[voice] = new Voice { Alias = alias, Loop = p.Loop };
    }

    public void UpdateVoice(int voice, VoiceParams p)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Apply(v.Alias, p);
        v.Loop = p.Loop;
        _voices[voice] = v;
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    /// <summary>Once per frame: loops start over; finished one-shot aliases stay until the engine stops their voice.</summary>
    public void Tick()
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
            if (v.Loop && !Raylib.IsSoundPlaying(v.Alias)) _ended.Add(id);
        foreach (var id in _ended) Raylib.PlaySound(_voices[id].Alias);
    }

    private static void Apply(Sound s, VoiceParams p)
    {
        Raylib.SetSoundVolume(s, Math.Clamp(p.Gain, 0f, 4f));
        // Raylib's pan runs from 1 (left) to 0 (right); the engine's from -1 (left) to 1 (right).
        Raylib.SetSoundPan(s, 0.5f - Math.Clamp(p.Pan, -1f, 1f) * 0.5f);
        Raylib.SetSoundPitch(s, Math.Clamp(p.Pitch, 0.05f, 8f));
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), -32768, 32767);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            s = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = s;
        return s;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
    }
}
