using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Rendering;

public enum FogMode { None, Linear, Exponential }

/// <summary>
/// The look of a world's environment: ambient and hemisphere light, distance fog and the
/// sky gradient. Scenes set it when they build; the host reads it every frame.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface equally.</summary>
    public Color AmbientColor = new(0.18f, 0.19f, 0.22f);
    /// <summary>Hemisphere light: surfaces facing up get the sky colour, facing down the ground colour.</summary>
    public Color HemisphereSkyColor = new(0.34f, 0.40f, 0.52f);
    public Color HemisphereGroundColor = new(0.16f, 0.13f, 0.11f);

    public FogMode Fog = FogMode.Linear;
    public Color FogColor = new(0.62f, 0.70f, 0.80f);
    /// <summary>Density per metre for exponential fog.</summary>
    public float FogDensity = 0.012f;
    /// <summary>Distances in metres where linear fog begins and is complete.</summary>
    public float FogStartMeters = 30f;
    public float FogEndMeters = 220f;

    /// <summary>Sky gradient of a camera that clears to the sky: zenith colour down to the horizon.</summary>
    public Color SkyTopColor = new(0.22f, 0.42f, 0.75f);
    public Color SkyHorizonColor = new(0.70f, 0.78f, 0.88f);
    public Color SkyBottomColor = new(0.40f, 0.40f, 0.42f);

    /// <summary>Height of the plane soft blob shadows fall on, in metres.</summary>
    public float ShadowPlaneHeight = 0f;
    /// <summary>How dark a blob shadow is right under its caster (0..1).</summary>
    public float ShadowStrength = 0.65f;
    /// <summary>Casters higher than this above the shadow plane leave no blob.</summary>
    public float ShadowMaxHeightMeters = 12f;

    /// <summary>Shapes wider than this (half of the larger footprint side) cast no blob: blobs are for characters, vehicles and props.</summary>
    public float ShadowMaxCasterHalfSizeMeters = 4f;

    /// <summary>Scales how much emissive surfaces bleed light around them.</summary>
    public float GlowIntensity = 1f;

    /// <summary>Fog amount (0 none .. 1 full) at a distance, as the shader computes it.</summary>
    public float FogFactor(float distanceMeters)
    {
        switch (Fog)
        {
            case FogMode.Linear:
                if (FogEndMeters <= FogStartMeters) return distanceMeters >= FogStartMeters ? 1f : 0f;
                return Mathx.Clamp01((distanceMeters - FogStartMeters) / (FogEndMeters - FogStartMeters));
            case FogMode.Exponential:
                float d = MathF.Max(0f, FogDensity) * MathF.Max(0f, distanceMeters);
                return 1f - MathF.Exp(-d * d);
            default:
                return 0f;
        }
    }

    /// <summary>Sky colour in a view direction: bottom below the horizon, horizon to zenith above.</summary>
    public Color SkyColor(Vector3 direction)
    {
        float y = direction.LengthSquared() > 0f ? Vector3.Normalize(direction).Y : 0f;
        return y >= 0f
            ? Color.Lerp(SkyHorizonColor, SkyTopColor, MathF.Pow(y, 0.6f))
            : Color.Lerp(SkyHorizonColor, SkyBottomColor, MathF.Min(1f, -y * 4f));
    }
}
