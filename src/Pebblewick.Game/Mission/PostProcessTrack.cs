using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Timeline;

namespace Pebblewick.Game.Mission;

/// <summary>A timeline track of profile clips, bound to a post-processing volume.</summary>
public class PostProcessTrack : TrackAsset<PostProcessVolume>
{
    public PostProcessTrack(string name = "Post Processing") : base(name) { }

    public TimelineClip AddClip(float start, float duration, PostProcessProfile? profile)
        => AddClip(start, duration, new PostProcessClip { Profile = profile }, profile?.Name);

    protected override TrackMixer CreateMixer() => new PostProcessTrackMixer();
}
