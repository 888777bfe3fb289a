namespace Pebblewick.Engine.Animation;

public enum KeyInterpolation
{
    /// <summary>Straight blend between keys.</summary>
    Linear,
    /// <summary>Eases in and out of every key.</summary>
    Smooth,
    /// <summary>Holds each key until the next.</summary>
    Constant,
}
