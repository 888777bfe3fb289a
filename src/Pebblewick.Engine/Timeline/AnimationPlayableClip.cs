using Pebblewick.Engine.Animation;

namespace Pebblewick.Engine.Timeline;

/// <summary>
/// An animation clip played by an <see cref="AnimationTrack"/>: it poses the bound character's
/// rig at the clip's local time, mixed in by the clip's weight. Meant for a character handed
/// to the timeline (its controller has no state machine), which holds the pose it is given.
/// </summary>
public sealed class AnimationPlayableClip : ClipAsset
{
    public AnimationClip? Clip;
}
