using System.Globalization;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Game.Mission;

/// <summary>
/// A HUD meter: a filled image and a number, so the reading never depends on colour alone.
/// An optional marker shows while the meter is full (an overheated gun, a charged blast).
/// The label is rebuilt only when the shown number changes.
/// </summary>
public class HudMeter : Behaviour
{
    public Image? Fill;
    public Text? Label;
    /// <summary>Shown while the value is at its maximum.</summary>
    public SceneObject? FullMarker;
    public string Prefix = "";
    public string Suffix = "%";
    /// <summary>The number shown for a full meter.</summary>
    public float Scale = 100f;

    private float _value = -1f;
    private int _shown = int.MinValue;

    /// <summary>The reading, 0..1.</summary>
    public float Value
    {
        get => Math.Max(0f, _value);
        set
        {
            float v = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
            _value = v;
            if (Fill != null) Fill.FillAmount = v;
            int n = (int)MathF.Round(v * Scale, MidpointRounding.AwayFromZero);
            if (Label != null && n != _shown)
            {
                _shown = n;
                Label.Value = Prefix + n.ToString(CultureInfo.InvariantCulture) + Suffix;
            }
            bool full = v >= 1f;
            if (FullMarker != null && FullMarker.ActiveSelf != full) FullMarker.SetActive(full);
        }
    }

    protected override void Awake()
    {
        if (_value < 0f) Value = Fill?.FillAmount ?? 0f;
    }
}
