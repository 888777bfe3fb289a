/*
 * Supplies clips, tracks and a player factory that make a timeline's inner workings visible to
 * tests. FlagClip counts the behaviours it creates, while RecordingTrack gathers what its mixers
 * report, so the records stay readable after playback has stopped.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Timeline;

namespace Pebblewick.Engine.Tests.Timeline;

/// <summary>A clip whose behaviour carries a flag cleared at graph start, the way a game's one-shot clip would.</summary>
public sealed class FlagClip : ClipAsset
{
    public int BehavioursMade;

    public override ClipBehaviour? CreateBehaviour(TimelinePlayer player)
    {
        BehavioursMade++;
        // Done begins as true so that a false value later proves OnGraphStart ran.
        return new FlagBehaviour { Done = true };
    }
}

public sealed class FlagBehaviour : ClipBehaviour
{
    public bool Done;
    public int Starts, Stops;

    protected internal override void OnGraphStart() { Done = false; Starts++; }
    protected internal override void OnGraphStop() => Stops++;
}

/// <summary>A custom track that records what its mixer is shown each frame.</summary>
public sealed class RecordingTrack : TrackAsset<SceneObject>
{
    public RecordingTrack(string name) : base(name) { }

    public readonly List<(float Time, float[] Weights, SceneObject? Binding)> Frames = new();
    public readonly List<string> Calls = new();
    /// <summary>
    /// Replaced on each CreateMixer call, so it refers to the mixer of the latest graph.
    /// </summary>
    public RecordingMixer? LastMixer;

    protected internal override TrackMixer CreateMixer() => LastMixer = new RecordingMixer(this);
}

public sealed class RecordingMixer : TrackMixer<SceneObject>
{
    private readonly RecordingTrack _track;

    public RecordingMixer(RecordingTrack track) => _track = track;

    /// <summary>
    /// Without a binding the name is null and the entry is "start " with a trailing space, which
    /// tests compare literally.
    /// </summary>
    protected override void OnGraphStart(SceneObject? binding) => _track.Calls.Add($"start {binding?.Name}");

    protected override void ProcessFrame(SceneObject? binding)
    {
        // A new array per frame keeps earlier records from being overwritten.
        var w = new float[InputCount];
        for (int i = 0; i < w.Length; i++) w[i] = GetInputWeight(i);
        _track.Frames.Add((Time, w, binding));
    }

    protected override void OnGraphStop(SceneObject? binding) => _track.Calls.Add($"stop {binding?.Name}");
}

public static class TimelineRig
{
    /// <summary>
    /// The player is returned without being started, so callers can still set modes and listeners
    /// before Play.
    /// </summary>
    public static TimelinePlayer MakePlayer(GameWorld w, TimelineAsset timeline, string name = "Director")
    {
        var o = new SceneObject(w, name);
        var p = o.AddComponent<TimelinePlayer>();
        p.Timeline = timeline;
        return p;
    }
}
