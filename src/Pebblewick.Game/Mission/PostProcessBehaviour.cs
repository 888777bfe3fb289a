using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Timeline;

namespace Pebblewick.Game.Mission;

/// <summary>One playback's state of a <see cref="PostProcessClip"/>: the profile it hands the mixer.</summary>
public class PostProcessBehaviour : ClipBehaviour
{
    public PostProcessProfile? Profile;
}
