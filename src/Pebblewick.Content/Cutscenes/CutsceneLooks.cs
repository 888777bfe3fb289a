using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;

namespace Pebblewick.Content.Cutscenes;

/// <summary>The picture grades cutscenes switch between.</summary>
public static class CutsceneLooks
{
    /// <summary>Red alert: a red-filtered, contrasty picture with dark edges.</summary>
    public static PostProcessProfile Alarm() => Make("Alarm", new Color(1.12f, 0.78f, 0.74f), -0.1f, -15f, 22f, 0.62f, 0f);

    /// <summary>Cold and grey: most colour gone, a little darker.</summary>
    public static PostProcessProfile Cold() => Make("Cold", new Color(0.86f, 0.95f, 1.08f), -0.2f, -55f, 12f, 0.5f, 0f);

    /// <summary>Dusk: teal shadows and a warm, heavier picture.</summary>
    public static PostProcessProfile Dusk() => Make("Dusk", new Color(1.08f, 0.9f, 0.8f), -0.15f, 10f, 18f, 0.55f, 0.4f);

    /// <summary>Threat: cool, flat and vignetted.</summary>
    public static PostProcessProfile Threat() => Make("Threat", new Color(0.82f, 0.92f, 1.05f), -0.25f, -35f, 20f, 0.7f, 0f);

    /// <summary>Victory: golden light with a strong glow.</summary>
    public static PostProcessProfile Golden() => Make("Golden", new Color(1.15f, 1f, 0.78f), 0.2f, 18f, 8f, 0.4f, 1.6f);

    private static PostProcessProfile Make(string name, Color filter, float exposure, float saturation, float contrast, float vignette, float bloom)
    {
        var p = new PostProcessProfile(name);
        p.ColorGrading.ColorFilter = filter;
        p.ColorGrading.PostExposure = exposure;
        p.ColorGrading.Saturation = saturation;
        p.ColorGrading.Contrast = contrast;
        p.Vignette.Enabled = true;
        p.Vignette.Intensity = vignette;
        p.Bloom.Enabled = bloom > 0f;
        p.Bloom.Intensity = bloom;
        return p;
    }
}
