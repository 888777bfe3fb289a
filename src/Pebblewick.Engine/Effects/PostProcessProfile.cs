using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Effects;

public sealed class ColorGradingSettings
{
    public bool Enabled = true;
    /// <summary>Exposure change in stops (EV); +1 doubles the light.</summary>
    public float PostExposure;
    /// <summary>-100 grey .. 0 unchanged .. 100 doubled.</summary>
    public float Saturation;
    /// <summary>-100 flat .. 0 unchanged .. 100 doubled.</summary>
    public float Contrast;
    /// <summary>Multiplied into the picture.</summary>
    public Color ColorFilter = Color.White;
}

public sealed class VignetteSettings
{
    public bool Enabled;
    /// <summary>0 none .. 1 edges fully darkened.</summary>
    public float Intensity;
    /// <summary>Softness of the edge, 0..1.</summary>
    public float Smoothness = 0.4f;
    public Color Color = Color.Black;
}

public sealed class BloomSettings
{
    public bool Enabled;
    /// <summary>Strength of the glow added around bright and emissive parts.</summary>
    public float Intensity;
    /// <summary>Brightness above which the picture glows.</summary>
    public float Threshold = 1f;
}

/// <summary>A look for the whole picture: colour grading, vignette and glow. Shared by reference between volumes and cutscene clips.</summary>
public sealed class PostProcessProfile
{
    public PostProcessProfile(string name = "Profile") => Name = name;

    public string Name { get; set; }
    public ColorGradingSettings ColorGrading { get; } = new();
    public VignetteSettings Vignette { get; } = new();
    public BloomSettings Bloom { get; } = new();
}
