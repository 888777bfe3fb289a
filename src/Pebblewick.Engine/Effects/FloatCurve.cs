using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Effects;

/// <summary>A piecewise-linear curve over 0..1 (size over life and similar); flat outside its keys.</summary>
public sealed class FloatCurve
{
    private readonly (float Time, float Value)[] _keys;

    public FloatCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = ((float, float)[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public static FloatCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public static FloatCurve Constant(float value) => new((0f, value));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            return span <= 1e-6f ? k[i].Value : Mathx.LerpUnclamped(k[i - 1].Value, k[i].Value, (t - k[i - 1].Time) / span);
        }
        return k[^1].Value;
    }
}

/// <summary>A value drawn uniformly between a minimum and a maximum (both equal for a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);
}
