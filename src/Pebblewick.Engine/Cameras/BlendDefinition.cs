using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Cameras;

/// <summary>
/// How the brain moves from one camera to the next: a style, a duration in seconds and, for
/// the custom style, a curve over 0..1. It is a value: assigning one replaces all three.
/// </summary>
public struct BlendDefinition
{
    public BlendStyle Style;
    /// <summary>Seconds; 0 or less is a cut.</summary>
    public float Time;
    /// <summary>Weight (0..1) over normalised blend time (0..1); used by <see cref="BlendStyle.Custom"/>.</summary>
    public AnimationCurve? CustomCurve;

    public BlendDefinition(BlendStyle style, float time, AnimationCurve? customCurve = null)
    {
        Style = style;
        Time = time;
        CustomCurve = customCurve;
    }

    public static BlendDefinition Cut => new(BlendStyle.Cut, 0f);

    /// <summary>The brain's default: ease in and out over 2 seconds.</summary>
    public static BlendDefinition Default => new(BlendStyle.EaseInOut, 2f);

    /// <summary>Whether switching with this definition jumps at once.</summary>
    public readonly bool IsCut => Style == BlendStyle.Cut || Time <= 0f;

    /// <summary>Weight of the incoming camera at a fraction of the blend (0..1).</summary>
    public readonly float Evaluate(float t)
    {
        t = Mathx.Clamp01(t);
        // Hermite segments from (0,0) to (1,1) with these end slopes: ease styles start or end flat,
        // hard styles start or end at twice the linear slope.
        switch (Style)
        {
            case BlendStyle.Cut: return 1f;
            case BlendStyle.EaseInOut: return Hermite(t, 0f, 0f);
            case BlendStyle.EaseIn: return Hermite(t, 0f, 1f);
            case BlendStyle.EaseOut: return Hermite(t, 1f, 0f);
            case BlendStyle.HardIn: return Hermite(t, 0f, 2f);
            case BlendStyle.HardOut: return Hermite(t, 2f, 0f);
            case BlendStyle.Custom: return CustomCurve == null ? t : Mathx.Clamp01(CustomCurve.Evaluate(t));
            default: return t;
        }
    }

    private static float Hermite(float t, float m0, float m1)
    {
        float t2 = t * t, t3 = t2 * t;
        return (t3 - 2f * t2 + t) * m0 + (-2f * t3 + 3f * t2) + (t3 - t2) * m1;
    }
}
