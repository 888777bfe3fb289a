namespace Pebblewick.Engine.Timeline;

/// <summary>
/// A timeline: tracks of clips and a duration. It is shared data; each
/// <see cref="TimelinePlayer"/> plays it with its own bindings and runtime state.
/// </summary>
public sealed class TimelineAsset
{
    private readonly List<TrackAsset> _tracks = new();
    private float _fixedDuration = -1f;

    public TimelineAsset(string name = "Timeline") => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<TrackAsset> Tracks => _tracks;

    /// <summary>The timeline's outputs in track order; each is bound by its track's stream name.</summary>
    public IReadOnlyList<TrackAsset> Outputs => _tracks;

    /// <summary>
    /// Length in seconds: the end of the last clip or signal, unless set explicitly
    /// (a negative value goes back to following the content).
    /// </summary>
    public float Duration
    {
        get
        {
            if (_fixedDuration >= 0f) return _fixedDuration;
            float end = 0f;
            for (int i = 0; i < _tracks.Count; i++) end = MathF.Max(end, _tracks[i].End);
            return end;
        }
        set => _fixedDuration = value < 0f || float.IsNaN(value) ? -1f : value;
    }

    public T AddTrack<T>(T track) where T : TrackAsset
    {
        _tracks.Add(track);
        return track;
    }

    /// <summary>The first track with this stream name, or null.</summary>
    public TrackAsset? FindTrack(string streamName)
    {
        for (int i = 0; i < _tracks.Count; i++)
            if (_tracks[i].Name == streamName) return _tracks[i];
        return null;
    }
}
