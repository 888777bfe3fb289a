using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Timeline;

/// <summary>A point on a signal track that invokes its hook when playback reaches it.</summary>
public sealed class SignalMarker
{
    public SignalMarker(float time, string name = "Signal")
    {
        Time = time;
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Timeline time of the signal, in seconds.</summary>
    public float Time { get; set; }

    public EventHook Hook { get; } = new();

    /// <summary>
    /// Also fire when the timeline jumps forward over the signal, or starts playing after it.
    /// Off by default: skipping a cutscene does not replay everything it skipped.
    /// </summary>
    public bool Retroactive;

    /// <summary>Fire at most once per playback, even when a looping timeline passes it again.</summary>
    public bool EmitOnce;
}
