using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Timeline;

namespace Pebblewick.Game.Mission;

/// <summary>A clip of a <see cref="PostProcessTrack"/>: the profile the volume shows while the clip has weight.</summary>
public class PostProcessClip : ClipAsset
{
    public PostProcessProfile? Profile;

    public override ClipBehaviour? CreateBehaviour(TimelinePlayer player) => new PostProcessBehaviour { Profile = Profile };
}
