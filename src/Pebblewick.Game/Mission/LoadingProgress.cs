using System.Globalization;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Mission;

/// <summary>
/// How a scene load's progress is shown: a load reports 0.9 once its scene is built and
/// only waits for activation, so 0.9 already reads as complete.
/// </summary>
public static class LoadingProgress
{
    private static readonly string[] s_texts = BuildTexts();

    /// <summary>The bar's value, 0..1.</summary>
    public static float Display(float progress) => Mathx.Clamp01(progress / 0.9f);

    /// <summary>The display value in whole percent, rounded as fixed-point formatting with no decimals does (halves to even).</summary>
    public static int Percent(float progress) => (int)MathF.Round(Display(progress) * 100f, MidpointRounding.ToEven);

    /// <summary>The percentage text, e.g. "45%" (shared strings, so a frame's update builds none).</summary>
    public static string Text(float progress) => s_texts[Percent(progress)];

    private static string[] BuildTexts()
    {
        var t = new string[101];
        for (int i = 0; i <= 100; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return t;
    }
}
