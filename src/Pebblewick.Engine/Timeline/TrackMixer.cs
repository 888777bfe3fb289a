namespace Pebblewick.Engine.Timeline;

/// <summary>
/// The per-frame work of one track while its timeline plays. Before each
/// <see cref="ProcessFrame"/> the player fills in every clip's weight at the current time, so
/// a mixer sees all its inputs (clips), their weights and their behaviours in clip order.
/// </summary>
public abstract class TrackMixer
{
    private TimelineClip[] _clips = Array.Empty<TimelineClip>();
    private ClipBehaviour?[] _behaviours = Array.Empty<ClipBehaviour?>();
    private float[] _weights = Array.Empty<float>();

    public TimelinePlayer Player { get; private set; } = null!;

    public TrackAsset Track { get; private set; } = null!;

    /// <summary>Timeline time of the frame being processed, in seconds.</summary>
    public float Time { get; private set; }

    /// <summary>Timeline seconds advanced since the previous frame (0 on a jump or a manual evaluation).</summary>
    public float DeltaTime { get; private set; }

    public int InputCount => _clips.Length;

    public TimelineClip GetClip(int index) => _clips[index];

    public float GetInputWeight(int index) => _weights[index];

    /// <summary>True while the time lies inside the clip (its weight may still be 0 at a blend edge).</summary>
    public bool IsInputActive(int index) => _clips[index].Contains(Time);

    public ClipBehaviour? GetInput(int index) => _behaviours[index];

    public T? GetInput<T>(int index) where T : ClipBehaviour => _behaviours[index] as T;

    /// <summary>The clip's asset as the track's own clip type, or null.</summary>
    public T? GetAsset<T>(int index) where T : ClipAsset => _clips[index].Asset as T;

    internal void Build(TimelinePlayer player, TrackAsset track)
    {
        Player = player;
        Track = track;
        var clips = track.Clips;
        _clips = new TimelineClip[clips.Count];
        _behaviours = new ClipBehaviour?[clips.Count];
        _weights = new float[clips.Count];
        for (int i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            _clips[i] = clip;
            var b = clip.Asset?.CreateBehaviour(player);
            if (b != null)
            {
                b.Clip = clip;
                b.Player = player;
            }
            _behaviours[i] = b;
        }
    }

    internal void Prepare(float time, float deltaTime)
    {
        Time = time;
        DeltaTime = deltaTime;
        for (int i = 0; i < _clips.Length; i++) _weights[i] = _clips[i].WeightAt(time);
    }

    internal void StartBehaviours()
    {
        for (int i = 0; i < _behaviours.Length; i++) _behaviours[i]?.OnGraphStart();
    }

    internal void StopBehaviours()
    {
        for (int i = 0; i < _behaviours.Length; i++) _behaviours[i]?.OnGraphStop();
    }

    /// <summary>The graph has started; <paramref name="binding"/> is the track's bound object at that moment.</summary>
    protected internal virtual void OnGraphStart(object? binding) { }

    /// <summary>One evaluated frame. Weights and <see cref="Time"/> are current.</summary>
    protected internal abstract void ProcessFrame(object? binding);

    /// <summary>The graph has stopped; undo what only lasts while the timeline plays.</summary>
    protected internal virtual void OnGraphStop(object? binding) { }
}

/// <summary>A mixer whose binding is of a known type; any other bound object reads as none.</summary>
public abstract class TrackMixer<TBinding> : TrackMixer where TBinding : class
{
    protected internal sealed override void OnGraphStart(object? binding) => OnGraphStart(Live(binding));

    protected internal sealed override void ProcessFrame(object? binding) => ProcessFrame(Live(binding));

    protected internal sealed override void OnGraphStop(object? binding) => OnGraphStop(Live(binding));

    protected virtual void OnGraphStart(TBinding? binding) { }

    protected abstract void ProcessFrame(TBinding? binding);

    protected virtual void OnGraphStop(TBinding? binding) { }

    // A destroyed scene object or component counts as unbound.
    private static TBinding? Live(object? binding)
        => binding is Core.EngineObject e && e.IsDestroyed ? null : binding as TBinding;
}
