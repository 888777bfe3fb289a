using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Engine.Effects;

/// <summary>A full-screen colour drawn over the picture at an alpha (fades to and from black). Data only; the host draws it.</summary>
public sealed class ScreenFader : Behaviour
{
    private float _alpha;

    public Color Color = Color.Black;
    /// <summary>Drawn over the UI as well as the 3D view.</summary>
    public bool AboveUI = true;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().AddFader(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().RemoveFader(this);
}
