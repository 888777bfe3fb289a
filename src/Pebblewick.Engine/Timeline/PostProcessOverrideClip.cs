using Pebblewick.Engine.Effects;

namespace Pebblewick.Engine.Timeline;

/// <summary>A clip that shows its profile on the track's post-processing volume while it has weight.</summary>
public sealed class PostProcessOverrideClip : ClipAsset
{
    public PostProcessProfile? Profile;
}
