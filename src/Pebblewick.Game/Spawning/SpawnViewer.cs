using System.Globalization;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Game.Spawning;

/// <summary>
/// A test readout on a spawner's object: its unit level, its mode and the time to the next
/// wave, with buttons that switch the mode and start the waves over.
/// </summary>
public class SpawnViewer : Behaviour
{
    /// <summary>Top left of the readout on screen, pixels, and its row width.</summary>
    public float ScreenX = 10f;
    public float ScreenY = 10f;
    public float Width = 360f;

    private Spawner? spawn;

    private static readonly string[] s_levelLabels = Labels<UnitLevels>("Current unit level: ");
    private static readonly string[] s_modeLabels = Labels<SpawnModes>("Current mode: ");
    private static readonly (string Text, SpawnModes Mode, UnitLevels Level)[] s_buttons =
    [
        ("Change Mode: Normal", SpawnModes.Normal, UnitLevels.Easy),
        ("Change Mode: Once", SpawnModes.Once, UnitLevels.Medium),
        ("Change Mode: Wave", SpawnModes.Wave, UnitLevels.Hard),
        ("Change Mode: TimedWave", SpawnModes.TimedWave, UnitLevels.Boss),
        ("Change Mode: TimeSplitWave", SpawnModes.TimeSplitWave, UnitLevels.Easy),
    ];

    // The timer label is rebuilt only when its shown tenth changes.
    private int _shownTenths = -1;
    private string _timerLabel = "";

    protected override void Start() => spawn = GetComponent<Spawner>();

    protected override void Update()
    {
        if (spawn == null) return;
        DebugUI.Begin(ScreenX, ScreenY, Width);
        DebugUI.Label(Label(s_levelLabels, (int)spawn.unitLevel, "Current unit level: ", spawn.unitLevel));
        DebugUI.Label(Label(s_modeLabels, (int)spawn.spawnType, "Current mode: ", spawn.spawnType));
        var mode = spawn.spawnType;
        float till = spawn.TimeTillWave;
        if (mode == SpawnModes.TimeSplitWave || (mode == SpawnModes.TimedWave && till != 0f))
            DebugUI.Label(TimerLabel(till));
        foreach (var b in s_buttons)
        {
            if (!DebugUI.Button(b.Text)) continue;
            spawn.spawnType = b.Mode;
            spawn.unitLevel = b.Level;
            spawn.Reset();
            spawn.EnableViaTrigger();
        }
        DebugUI.End();
    }

    private string TimerLabel(float seconds)
    {
        // Same rounding as "F1", so the text matches a formatted value exactly.
        int tenths = (int)Math.Round(seconds * 10.0, MidpointRounding.AwayFromZero);
        if (tenths != _shownTenths)
        {
            _shownTenths = tenths;
            _timerLabel = "Time till next wave: " + seconds.ToString("F1", CultureInfo.InvariantCulture);
        }
        return _timerLabel;
    }

    private static string Label<T>(string[] cache, int index, string prefix, T value) where T : struct, Enum
        => index >= 0 && index < cache.Length ? cache[index] : prefix + value.ToString();

    private static string[] Labels<T>(string prefix) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var labels = new string[values.Length];
        for (int i = 0; i < values.Length; i++) labels[i] = prefix + values[i].ToString();
        return labels;
    }
}
