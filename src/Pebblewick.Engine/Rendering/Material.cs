using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Rendering;

/// <summary>A surface look: base colour, emission (glow), transparency and named float properties.</summary>
public sealed class Material
{
    private Dictionary<string, float>? _floats;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Color Color { get; set; }

    /// <summary>Light the surface gives off by itself; values above 1 bloom.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn without lighting (signs, effects, UI in the world).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended and sorted back to front when the colour's alpha or "_Alpha" is below 1.</summary>
    public bool Transparent => Color.A < 0.999f || GetFloat("_Alpha", 1f) < 0.999f;

    /// <summary>Grows with every change, so a renderer can cache what it derived.</summary>
    public int Version { get; private set; }

    public void SetFloat(string property, float value)
    {
        (_floats ??= new Dictionary<string, float>())[property] = value;
        Version++;
    }

    public float GetFloat(string property, float fallback = 0f)
        => _floats != null && _floats.TryGetValue(property, out var v) ? v : fallback;

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, Color) { Emission = Emission, Unlit = Unlit };
        if (_floats != null) m._floats = new Dictionary<string, float>(_floats);
        return m;
    }
}
