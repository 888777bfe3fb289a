using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Engine.Effects;

/// <summary>
/// A full-screen radial blur on the camera it sits on. Game code drives it through the
/// material's float properties (by default "_EffectAmount", the blur strength, and "_Samples",
/// the sample count); the host reads them each frame and blurs the picture toward the centre.
/// </summary>
public sealed class RadialBlurPass : Behaviour
{
    public Material? Material;
    public string AmountProperty = "_EffectAmount";
    public string SamplesProperty = "_Samples";
    /// <summary>Centre of the blur in screen fractions (0,0 top-left).</summary>
    public Vector2 Center = new(0.5f, 0.5f);

    /// <summary>Blur strength now; 0 when there is no material.</summary>
    public float Amount => Material?.GetFloat(AmountProperty, 0f) ?? 0f;

    /// <summary>Samples taken along each ray, at least 1.</summary>
    public int Samples => Math.Max(1, (int)MathF.Round(Material?.GetFloat(SamplesProperty, 6f) ?? 6f));

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().AddBlur(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().RemoveBlur(this);
}
