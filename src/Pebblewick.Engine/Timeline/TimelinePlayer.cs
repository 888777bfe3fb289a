using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Timeline;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on the scene: holds the bindings of its outputs by
/// track, advances its time every frame (scaled game time by default) and lets each track's
/// mixer apply the clips that are in effect.
/// <para>
/// Playing builds a graph: one mixer per track and one behaviour per clip that wants one.
/// The graph lives until the timeline stops (it ends, <see cref="Stop"/> is called, or the
/// player is switched off), when every mixer undoes what lasts only while it plays and
/// <see cref="Stopped"/> fires.
/// </para>
/// </summary>
public sealed class TimelinePlayer : Behaviour
{
    private TimelineAsset? _timeline;
    private readonly Dictionary<TrackAsset, object?> _bindings = new();
    private TrackAsset[]? _graphTracks;
    private TrackMixer?[]? _mixers;
    private PlayState _state;
    private float _time;
    private bool _evaluating;
    private bool _stopRequested;
    private bool _stopping;
    private bool _registered;

    // Signal windows: the time evaluated last in this graph (NaN before the first frame), and a
    // jump made since then (NaN when the time only moved by playing).
    private float _lastEvaluated = float.NaN;
    private float _pendingJump = float.NaN;

    /// <summary>Start playing whenever the player is switched on.</summary>
    public bool PlayOnAwake;

    public TimelineWrapMode WrapMode = TimelineWrapMode.None;

    public TimelineUpdateMode UpdateMode = TimelineUpdateMode.GameTime;

    /// <summary>Time, in seconds, the player goes back to when it stops.</summary>
    public float InitialTime;

    /// <summary>The graph has been built; mixers and clip behaviours have had their start call.</summary>
    public EventHook GraphStarted { get; } = new();

    /// <summary>Playback started or resumed.</summary>
    public EventHook Played { get; } = new();

    public EventHook Paused { get; } = new();

    /// <summary>Playback stopped: the end was reached (wrap mode None), or it was stopped or switched off.</summary>
    public EventHook Stopped { get; } = new();

    /// <summary>The timeline to play; replacing it stops the current playback.</summary>
    public TimelineAsset? Timeline
    {
        get => _timeline;
        set
        {
            if (ReferenceEquals(_timeline, value)) return;
            if (_mixers != null) Stop();
            _timeline = value;
        }
    }

    public PlayState State => _state;

    /// <summary>True while a graph exists (playing or paused, or built by <see cref="Evaluate"/>).</summary>
    public bool IsGraphValid => _mixers != null;

    public float Duration => _timeline?.Duration ?? 0f;

    /// <summary>
    /// Current time in seconds. Setting it jumps (clamped to 0..duration): playback carries on
    /// from there, and a jump to the end or close to it plays out the rest and ends normally.
    /// </summary>
    public float Time
    {
        get => _time;
        set
        {
            float d = Duration;
            _time = float.IsNaN(value) || value < 0f ? 0f : value > d ? d : value;
            if (_mixers != null) _pendingJump = _time;
        }
    }

    /// <summary>True while the evaluation in progress is a played frame (signals fire only in these).</summary>
    internal bool SignalsLive { get; private set; }

    /// <summary>Time evaluated in the previous played frame of this graph, or NaN.</summary>
    internal float WindowPrevious { get; private set; } = float.NaN;

    /// <summary>Time jumped to before this frame, or NaN when playback simply advanced.</summary>
    internal float WindowJump { get; private set; } = float.NaN;

    /// <summary>This frame's advance passed the end and wrapped to the start (wrap mode Loop).</summary>
    internal bool WindowWrapped { get; private set; }

    // ---- Lifecycle ---------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        if (!_registered)
        {
            World.GetSystem<TimelineSystem>().Register(this);
            _registered = true;
        }
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        if (_mixers != null) Stop();
        if (_registered)
        {
            World.GetSystem<TimelineSystem>().Unregister(this);
            _registered = false;
        }
    }

    // ---- Control -----------------------------------------------------------------------

    /// <summary>Plays the given timeline from the start.</summary>
    public void Play(TimelineAsset timeline)
    {
        Timeline = timeline;
        if (_mixers != null) Stop();
        Play();
    }

    /// <summary>Starts playback from the current time, or resumes after a pause.</summary>
    public void Play()
    {
        if (_timeline == null)
        {
            World.Log.Warning($"Timeline player '{Name}' has no timeline to play", SceneObject);
            return;
        }
        if (!IsActiveAndEnabled || _state == PlayState.Playing) return;
        _state = PlayState.Playing;
        if (_mixers == null) BuildGraph();
        if (_state == PlayState.Playing) Played.Invoke();
    }

    public void Pause()
    {
        if (_state != PlayState.Playing) return;
        _state = PlayState.Paused;
        Paused.Invoke();
    }

    public void Resume()
    {
        if (_state == PlayState.Paused) Play();
    }

    /// <summary>Ends playback: the graph is taken down, the time goes back to <see cref="InitialTime"/> and <see cref="Stopped"/> fires.</summary>
    public void Stop()
    {
        if (_evaluating)
        {
            // Asked from inside a track or signal: finish the frame first.
            _stopRequested = true;
            return;
        }
        if (_stopping || (_mixers == null && _state == PlayState.Stopped)) return;
        // Taking the graph down hands objects back, and what they do on the way (cutscene end
        // steps) may stop this player again; that nested stop leaves this one to finish.
        _stopping = true;
        try
        {
            TearDownGraph();
            _state = PlayState.Stopped;
            _time = MathF.Max(0f, InitialTime);
        }
        finally
        {
            _stopping = false;
        }
        Stopped.Invoke();
    }

    /// <summary>
    /// Applies every track at the current time without advancing it and without firing
    /// signals, building the graph when there is none (it then lasts until <see cref="Stop"/>).
    /// </summary>
    public void Evaluate()
    {
        if (_timeline == null) return;
        if (_mixers == null) BuildGraph();
        RunMixers(_time, 0f, signals: false);
    }

    // ---- Bindings ----------------------------------------------------------------------

    /// <summary>
    /// Binds a track's output to an object. A scene object offered to a track that drives a
    /// component binds that component of the object. Returns false (and binds nothing) when
    /// the object cannot serve the track.
    /// </summary>
    public bool SetBinding(TrackAsset track, object? target)
    {
        if (!track.TryResolveBinding(target, out var resolved))
        {
            World.Log.Warning($"Timeline player '{Name}': track '{track.Name}' drives {track.BindingType?.Name}, not {target?.GetType().Name}", SceneObject);
            return false;
        }
        _bindings[track] = resolved;
        return true;
    }

    /// <summary>Binds every output of the current timeline with this stream name; returns how many were bound (0 when no output carries the name).</summary>
    public int SetBinding(string streamName, object? target)
    {
        if (_timeline == null) return 0;
        int bound = 0;
        var outputs = _timeline.Outputs;
        for (int i = 0; i < outputs.Count; i++)
            if (outputs[i].StreamName == streamName && SetBinding(outputs[i], target)) bound++;
        return bound;
    }

    public object? GetBinding(TrackAsset track)
    {
        if (!_bindings.TryGetValue(track, out var b)) return null;
        return b is EngineObject e && e.IsDestroyed ? null : b;
    }

    /// <summary>The binding of the first output with this stream name, or null.</summary>
    public object? GetBinding(string streamName)
    {
        var track = _timeline?.FindTrack(streamName);
        return track == null ? null : GetBinding(track);
    }

    // ---- Frame -------------------------------------------------------------------------

    /// <summary>One frame of playback, from the timeline system.</summary>
    internal void Tick(float deltaTime)
    {
        if (_state != PlayState.Playing || _mixers == null) return;
        float duration = Duration;
        float next = _time + deltaTime;
        bool ended = false, wrapped = false;
        if (next >= duration)
        {
            switch (WrapMode)
            {
                case TimelineWrapMode.None: next = duration; ended = true; break;
                case TimelineWrapMode.Hold: next = duration; break;
                default:
                    if (duration > 0f && next > duration)
                    {
                        next %= duration;
                        wrapped = true;
                    }
                    else if (duration <= 0f) next = 0f;
                    break;
            }
        }
        _time = next;
        WindowPrevious = _lastEvaluated;
        WindowJump = _pendingJump;
        WindowWrapped = wrapped;
        _pendingJump = float.NaN;
        RunMixers(next, deltaTime, signals: true);
        _lastEvaluated = next;
        // A jump made during this frame (by a signal) keeps the timeline going.
        if (_stopRequested || (ended && float.IsNaN(_pendingJump) && _state == PlayState.Playing))
        {
            _stopRequested = false;
            Stop();
        }
    }

    private void RunMixers(float time, float deltaTime, bool signals)
    {
        var mixers = _mixers!;
        var tracks = _graphTracks!;
        _evaluating = true;
        SignalsLive = signals;
        for (int i = 0; i < mixers.Length; i++)
        {
            var m = mixers[i];
            if (m == null) continue;
            m.Prepare(time, deltaTime);
            try
            {
                m.ProcessFrame(GetBinding(tracks[i]));
            }
            catch (Exception e)
            {
                World.Log.Error($"Timeline '{_timeline?.Name}' track '{tracks[i].Name}' failed: {e.Message}", SceneObject);
            }
        }
        SignalsLive = false;
        _evaluating = false;
    }

    private void BuildGraph()
    {
        var tracks = _timeline!.Tracks;
        _graphTracks = new TrackAsset[tracks.Count];
        _mixers = new TrackMixer?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            _graphTracks[i] = t;
            if (t.Muted) continue;
            var m = t.CreateMixer();
            m.Build(this, t);
            _mixers[i] = m;
        }
        _lastEvaluated = float.NaN;
        _pendingJump = _time;
        _stopRequested = false;
        _evaluating = true;
        for (int i = 0; i < _mixers.Length; i++)
        {
            var m = _mixers[i];
            if (m == null) continue;
            try
            {
                m.OnGraphStart(GetBinding(_graphTracks[i]));
                m.StartBehaviours();
            }
            catch (Exception e)
            {
                World.Log.Error($"Timeline '{_timeline.Name}' track '{_graphTracks[i].Name}' failed to start: {e.Message}", SceneObject);
            }
        }
        _evaluating = false;
        GraphStarted.Invoke();
    }

    private void TearDownGraph()
    {
        var mixers = _mixers;
        var tracks = _graphTracks;
        _mixers = null;
        _graphTracks = null;
        _stopRequested = false;
        if (mixers == null || tracks == null) return;
        for (int i = 0; i < mixers.Length; i++)
        {
            var m = mixers[i];
            if (m == null) continue;
            try
            {
                m.OnGraphStop(GetBinding(tracks[i]));
                m.StopBehaviours();
            }
            catch (Exception e)
            {
                World.Log.Error($"Timeline '{_timeline?.Name}' track '{tracks[i].Name}' failed to stop: {e.Message}", SceneObject);
            }
        }
    }
}
