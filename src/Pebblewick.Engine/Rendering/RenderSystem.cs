using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Rendering;

/// <summary>What there is to draw in a world; the host reads it once per frame.</summary>
public sealed partial class RenderSystem : WorldSystem
{
    private readonly List<MeshRenderer> _renderers = new();

    public override int Order => SystemOrder.Rendering;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    internal void Add(MeshRenderer r)
    {
        if (!_renderers.Contains(r)) _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
}
