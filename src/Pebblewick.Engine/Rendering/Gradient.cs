using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Rendering;

public readonly record struct GradientColorKey(Color Color, float Time);

public readonly record struct GradientAlphaKey(float Alpha, float Time);

public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend,
    /// <summary>Each key's value holds from its time until the next key's time.</summary>
    Fixed,
}

/// <summary>
/// A colour ramp over 0..1: colour keys and alpha keys are evaluated separately and combined.
/// Before the first key the first value holds, after the last the last. Keys are kept sorted.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public GradientMode Mode = GradientMode.Blend;

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colorKeys, alphaKeys);
        Mode = mode;
    }

    /// <summary>Grows on every change, so a renderer can cache sampled colours.</summary>
    public int Version { get; private set; }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        if (colorKeys.Length == 0 || alphaKeys.Length == 0) throw new ArgumentException("A gradient needs at least one colour key and one alpha key.");
        _colorKeys = (GradientColorKey[])colorKeys.Clone();
        _alphaKeys = (GradientAlphaKey[])alphaKeys.Clone();
        Array.Sort(_colorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(_alphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Version++;
    }

    /// <summary>From one colour (and its alpha) to another.</summary>
    public static Gradient Between(Color start, Color end) =>
        new([new(start, 0f), new(end, 1f)], [new(start.A, 0f), new(end.A, 1f)]);

    public static Gradient Constant(Color c) => new([new(c, 0f)], [new(c.A, 0f)]);

    public Color Evaluate(float time)
    {
        time = Mathx.Clamp01(time);
        var keys = _colorKeys;
        float r, g, b;
        int i = 0;
        while (i < keys.Length && keys[i].Time <= time) i++;
        if (i == 0) (r, g, b) = (keys[0].Color.R, keys[0].Color.G, keys[0].Color.B);
        else if (i == keys.Length || Mode == GradientMode.Fixed)
        {
            var c = keys[i - 1].Color;
            (r, g, b) = (c.R, c.G, c.B);
        }
        else
        {
            var a = keys[i - 1]; var z = keys[i];
            float t = (time - a.Time) / MathF.Max(1e-6f, z.Time - a.Time);
            (r, g, b) = (a.Color.R + (z.Color.R - a.Color.R) * t, a.Color.G + (z.Color.G - a.Color.G) * t, a.Color.B + (z.Color.B - a.Color.B) * t);
        }
        return new Color(r, g, b, EvaluateAlpha(time));
    }

    public float EvaluateAlpha(float time)
    {
        time = Mathx.Clamp01(time);
        var keys = _alphaKeys;
        int i = 0;
        while (i < keys.Length && keys[i].Time <= time) i++;
        if (i == 0) return keys[0].Alpha;
        if (i == keys.Length || Mode == GradientMode.Fixed) return keys[i - 1].Alpha;
        var a = keys[i - 1]; var z = keys[i];
        float t = (time - a.Time) / MathF.Max(1e-6f, z.Time - a.Time);
        return a.Alpha + (z.Alpha - a.Alpha) * t;
    }
}
