using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Engine.Effects;

/// <summary>
/// Applies a profile to the picture. A timeline or script can set <see cref="OverrideProfile"/>
/// for a while; clearing it shows the volume's own profile again. The host draws the profile of
/// the enabled volume with the highest priority (<see cref="RenderSystem.ActivePostProcess"/>).
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    public PostProcessProfile? Profile;
    /// <summary>Shown instead of <see cref="Profile"/> while set.</summary>
    public PostProcessProfile? OverrideProfile;
    public float Priority;
    /// <summary>0..1: how strongly the profile applies.</summary>
    public float Weight = 1f;

    public PostProcessProfile? ActiveProfile => OverrideProfile ?? Profile;

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().AddVolume(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().RemoveVolume(this);
}
