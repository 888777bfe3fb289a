namespace Pebblewick.Engine.Rendering;

public sealed partial class RenderSystem
{
    private readonly List<Light> _lights = new();

    /// <summary>Environment look of this world: ambient, hemisphere, fog, sky, shadows.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>The brightest enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            for (int i = 0; i < _lights.Count; i++)
            {
                var l = _lights[i];
                if (l.Type != LightType.Directional) continue;
                if (best == null || l.Intensity > best.Intensity) best = l;
            }
            return best;
        }
    }

    internal void AddLight(Light l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void RemoveLight(Light l) => _lights.Remove(l);
}
