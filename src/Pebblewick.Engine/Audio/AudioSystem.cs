/*
 * Keeps the live voices packed at the front of a fixed array, in start order, and tells the
 * backend what to start, change and stop. Sources start and stop voices by calling in; the frame
 * step then advances each position, and Compute turns source, listener and volume settings into
 * parameters that Send passes on when they differ enough from the last ones sent. The sources'
 * VoiceCount and MainVoice mirror this array, so each removal goes through RemoveAt, which updates
 * both.
 */
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Audio;

/// <summary>
/// The world's voices: each playing clip of each source. Once a frame (after the cameras
/// move) it advances them in real time, ends the finished ones and hands changed gain and
/// pan to the backend. Voices live in a fixed pool, so playing sounds allocates nothing;
/// when the pool is full the oldest one-shot gives way.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    public const int MaxVoices = 64;
    private const float ParamEpsilon = 1e-3f;

    private struct Voice
    {
        public int Id;
        public AudioSource Source;
        public AudioClip Clip;
        public float VolumeScale;
        public bool OneShot;
        public bool Loop;
        public float Position;
        /// <summary>
        /// Parameters the backend last received; Send measures change against these.
        /// </summary>
        public VoiceParams Sent;
    }

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _count;
    /// <summary>
    /// Ids count up from 1, which leaves -1 free to mean "no voice" in MainVoice and in
    /// StartVoice's result.
    /// </summary>
    private int _nextId = 1;
    private readonly List<AudioListener> _listeners = new();
    private float _volume = 1f;
    private IAudioBackend? _backend;

    public override int Order => SystemOrder.Audio;

    /// <summary>Where voices go; the world's <see cref="IAudioBackend"/> service when not set, else silence.</summary>
    public IAudioBackend Backend
    {
        // Looked up on first use and then kept, so a service registered later is not picked up by
        // itself.
        get => _backend ??= World.GetService<IAudioBackend>() ?? NullAudioBackend.Instance;
        set => _backend = value;
    }

    /// <summary>Global volume: 1 full, 0 silent.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
            RefreshAll();
        }
    }

    /// <summary>The player's volume settings, 0..1 each: master over everything, then music or effects by the source's group.</summary>
    public float MasterVolume
    {
        get => _master;
        set { _master = float.IsNaN(value) ? 0f : Mathx.Clamp01(value); RefreshAll(); }
    }

    public float MusicVolume
    {
        get => _music;
        set { _music = float.IsNaN(value) ? 0f : Mathx.Clamp01(value); RefreshAll(); }
    }

    public float EffectsVolume
    {
        get => _effects;
        set { _effects = float.IsNaN(value) ? 0f : Mathx.Clamp01(value); RefreshAll(); }
    }

    private float _master = 1f, _music = 1f, _effects = 1f;

    public int VoiceCount => _count;

    public AudioListener? Listener
    {
        get
        {
            // The first enabled listener in the order they were added wins. With none, Compute
            // leaves out fall-off and pan and sounds play flat.
            for (int i = 0; i < _listeners.Count; i++)
                if (_listeners[i].IsActiveAndEnabled) return _listeners[i];
            return null;
        }
    }

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal int StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        // Only one-shots can be displaced. If all 64 voices are sources' own clips, the new sound
        // is dropped and the caller gets -1.
        if (_count == MaxVoices && !StealVoice()) return -1;
        ref var v = ref _voices[_count++];
        v.Id = _nextId++;
        v.Source = source;
        v.Clip = clip;
        v.VolumeScale = volumeScale;
        v.OneShot = oneShot;
        // Read once here: changing the source's Loop later does not affect a voice already
        // playing, and one-shots do not loop even on a looping source.
        v.Loop = !oneShot && source.Loop;
        v.Position = 0f;
        // Computed before the backend hears of the voice, so it starts at its proper gain and pan.
        v.Sent = Compute(ref v, Listener);
        source.VoiceCount++;
        Backend.StartVoice(v.Id, clip, v.Sent);
        return v.Id;
    }

    private bool StealVoice()
    {
        for (int i = 0; i < _count; i++)
            if (_voices[i].OneShot) { RemoveAt(i); return true; }
        return false;
    }

    internal void StopVoice(int id)
    {
        if (id < 0) return;
        for (int i = 0; i < _count; i++)
            if (_voices[i].Id == id) { RemoveAt(i); return; }
    }

    internal void StopVoicesOf(AudioSource source)
    {
        // Runs backwards because RemoveAt shifts later voices down; those have already been
        // checked.
        for (int i = _count - 1; i >= 0; i--)
            if (_voices[i].Source == source) RemoveAt(i);
    }

    internal float VoicePosition(int id)
    {
        if (id < 0) return 0f;
        for (int i = 0; i < _count; i++)
            if (_voices[i].Id == id) return _voices[i].Position;
        return 0f;
    }

    // Keeps start order, so stealing takes the oldest voice.
    private void RemoveAt(int i)
    {
        // A reference to the slot, not a copy: after the Array.Copy below it would show the next
        // voice, so everything needed from this one is read first.
        ref var v = ref _voices[i];
        Backend.StopVoice(v.Id);
        v.Source.VoiceCount--;
        if (v.Source.MainVoice == v.Id) v.Source.MainVoice = -1;
        Array.Copy(_voices, i + 1, _voices, i, _count - i - 1);
        _count--;
        // Clears the vacated last slot so the array does not keep a finished source and clip
        // alive.
        _voices[_count] = default;
    }

    protected internal override void LateEffects()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        var listener = Listener;
        // Backwards, so that removing a finished voice neither skips nor repeats another.
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var v = ref _voices[i];
            float length = v.Clip.LengthSeconds;
            // Position is in seconds of the clip, so pitch 2 covers it in half the time. A zero or
            // negative pitch holds the voice in place.
            v.Position += dt * MathF.Max(0f, v.Source.Pitch);
            if (v.Position >= length)
            {
                // The remainder keeps the overshoot: in a 2 s loop, 2.05 becomes 0.05. An empty
                // clip is ended even when looping, since a remainder by zero would give NaN.
                if (v.Loop && length > 0f) v.Position %= length;
                else { RemoveAt(i); continue; }
            }
            Send(ref v, listener);
        }
    }

    private void RefreshAll()
    {
        // The backend lookup may need World; until there is one the new volume is just stored, and
        // later Compute calls use it.
        if (World == null) return;
        var listener = Listener;
        for (int i = 0; i < _count; i++) Send(ref _voices[i], listener);
    }

    private void Send(ref Voice v, AudioListener? listener)
    {
        var p = Compute(ref v, listener);
        // Compared with the last values sent, not last frame's, so a slow fade of 0.0004 a frame
        // still goes out once the sum passes 0.001.
        if (MathF.Abs(p.Gain - v.Sent.Gain) > ParamEpsilon || MathF.Abs(p.Pan - v.Sent.Pan) > ParamEpsilon
            || MathF.Abs(p.Pitch - v.Sent.Pitch) > ParamEpsilon || p.Loop != v.Sent.Loop)
        {
            v.Sent = p;
            Backend.UpdateVoice(v.Id, p);
        }
    }

    private VoiceParams Compute(ref Voice v, AudioListener? listener)
    {
        var s = v.Source;
        // The factors multiply: source volume 0.5, master 0.8 and effects 0.5 give 0.2. Mute only
        // zeroes the gain; the voice keeps advancing.
        float gain = s.Mute ? 0f : s.Volume * v.VolumeScale * _volume * _master * (s.Group == AudioGroup.Music ? _music : _effects);
        float pan = 0f;
        float blend = s.SpatialBlend;
        if (blend > 0f && listener != null)
        {
            var offset = s.Transform.Position - listener.Transform.Position;
            float distance = offset.Length();
            float fall = Falloff(s, distance);
            // Moves from no fall-off to full fall-off by blend: fall 0.25 at blend 0.5 gives a
            // factor of 0.625.
            gain *= 1f + (fall - 1f) * blend;
            // A source on top of the listener has no direction; skipping it avoids dividing by
            // zero and leaves the pan centred.
            if (distance > 1e-4f)
            {
                var local = listener.Transform.InverseTransformDirection(offset / distance);
                pan = Mathx.Clamp(local.X, -1f, 1f) * blend;
            }
        }
        return new VoiceParams(gain, pan, MathF.Max(0f, s.Pitch), v.Loop);
    }

    /// <summary>Gain factor of a source's 3D fall-off at a distance.</summary>
    public static float Falloff(AudioSource s, float distance)
    {
        // Forces 0.001 <= min <= max. When the two are equal, one of the early returns is taken,
        // so the linear case does not divide by zero.
        float min = MathF.Max(1e-3f, s.MinDistance), max = MathF.Max(min, s.MaxDistance);
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        return s.Rolloff == AudioRolloff.Linear ? 1f - (distance - min) / (max - min) : min / distance;
    }

    protected internal override void OnDisposed()
    {
        while (_count > 0) RemoveAt(_count - 1);
    }
}
