namespace Pebblewick.Engine.Audio;

/// <summary>A silent backend for tests: it records every voice started and keeps the live ones with their latest parameters.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly record struct Played(int Voice, string Clip, VoiceParams Parameters);

    private readonly Dictionary<int, (AudioClip Clip, VoiceParams Parameters)> _live = new();

    /// <summary>Every voice started, in order, with the parameters it started with.</summary>
    public List<Played> Started { get; } = new();

    public int StopCount { get; private set; }

    public int LiveCount => _live.Count;

    /// <summary>The live voices with their current parameters, in start order.</summary>
    public IReadOnlyList<Played> Live
    {
        get
        {
            var list = new List<Played>();
            foreach (var (id, v) in _live) list.Add(new Played(id, v.Clip.Name, v.Parameters));
            list.Sort((a, b) => a.Voice.CompareTo(b.Voice));
            return list;
        }
    }

    public void StartVoice(int voice, AudioClip clip, VoiceParams parameters)
    {
        Started.Add(new Played(voice, clip.Name, parameters));
        _live[voice] = (clip, parameters);
    }

    public void UpdateVoice(int voice, VoiceParams parameters)
    {
        if (_live.TryGetValue(voice, out var v)) _live[voice] = (v.Clip, parameters);
    }

    public void StopVoice(int voice)
    {
        if (_live.Remove(voice)) StopCount++;
    }
}
