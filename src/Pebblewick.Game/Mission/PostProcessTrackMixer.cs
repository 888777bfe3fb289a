using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Timeline;

namespace Pebblewick.Game.Mission;

/// <summary>
/// Each frame gives the bound volume the profile of the last clip with weight as its override
/// (switched, not blended); with no clip in effect the override is cleared and the volume
/// shows its own profile.
/// </summary>
public class PostProcessTrackMixer : TrackMixer<PostProcessVolume>
{
    protected override void ProcessFrame(PostProcessVolume? volume)
    {
        if (volume == null) return;
        PostProcessProfile? chosen = null;
        for (int i = 0; i < InputCount; i++)
        {
            if (GetInputWeight(i) > 0f && GetInput<PostProcessBehaviour>(i) is { } clip) chosen = clip.Profile;
        }
        volume.OverrideProfile = chosen;
    }
}
