using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Core;

/// <summary>A float range.</summary>
public struct MinMax
{
    public float min;
    public float max;

    public MinMax(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public float Min
    {
        readonly get => min;
        set => min = value;
    }

    public float Max
    {
        readonly get => max;
        set => max = value;
    }

    /// <summary>A uniform random value between min and max, both included, from the world's random source.</summary>
    public readonly float RandomValue => GameWorld.Current.Random.Range(min, max);

    public readonly float Clamp(float value) => value < min ? min : value > max ? max : value;
}

/// <summary>Editor slider limits for a <see cref="MinMax"/> field; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxSliderAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;
    public float Max { get; } = max;
}
