namespace Pebblewick.Engine.Timeline;

/// <summary>
/// Runtime state of one clip for one playback graph: created when the graph starts,
/// dropped when it stops. The track's mixer reads it each frame alongside the clip's weight.
/// </summary>
public class ClipBehaviour
{
    public TimelineClip Clip { get; internal set; } = null!;

    public TimelinePlayer Player { get; internal set; } = null!;

    /// <summary>The graph has started playing (from a stop, not a resume after a pause).</summary>
    protected internal virtual void OnGraphStart() { }

    /// <summary>The graph has stopped: the timeline ended, was stopped or its player switched off.</summary>
    protected internal virtual void OnGraphStop() { }
}
