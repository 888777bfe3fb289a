namespace Pebblewick.Engine.Timeline;

/// <summary>
/// The authored data of a clip. A clip that needs state of its own while a timeline plays
/// (a flag, a cached lookup) hands out a fresh <see cref="ClipBehaviour"/> for every graph.
/// </summary>
public abstract class ClipAsset
{
    /// <summary>Runtime state for one playback of the clip; null when the clip keeps none.</summary>
    public virtual ClipBehaviour? CreateBehaviour(TimelinePlayer player) => null;
}
