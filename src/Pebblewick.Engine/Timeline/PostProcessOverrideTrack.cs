using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;

namespace Pebblewick.Engine.Timeline;

/// <summary>
/// Switches a post-processing volume's override profile from clip to clip: each frame the
/// last clip (in clip order) with weight above 0 gives the profile; no clip with weight
/// clears the override so the volume shows its own profile. Profiles are switched, not
/// blended. When the timeline stops the override it set is cleared.
/// </summary>
public sealed class PostProcessOverrideTrack : TrackAsset<PostProcessVolume>
{
    public PostProcessOverrideTrack(string name = "Post Processing") : base(name) { }

    public TimelineClip AddClip(float start, float duration, PostProcessProfile? profile)
        => AddClip(start, duration, new PostProcessOverrideClip { Profile = profile }, profile?.Name);

    protected internal override TrackMixer CreateMixer() => new Mixer();

    private sealed class Mixer : TrackMixer<PostProcessVolume>
    {
        private PostProcessVolume? _driven;

        protected override void ProcessFrame(PostProcessVolume? volume)
        {
            if (volume == null) return;
            PostProcessProfile? chosen = null;
            for (int i = 0; i < InputCount; i++)
            {
                if (GetInputWeight(i) > 0f && GetAsset<PostProcessOverrideClip>(i) is { } clip) chosen = clip.Profile;
            }
            volume.OverrideProfile = chosen;
            _driven = volume;
        }

        protected override void OnGraphStop(PostProcessVolume? volume)
        {
            if (_driven.IsAlive()) _driven.OverrideProfile = null;
            _driven = null;
        }
    }
}
