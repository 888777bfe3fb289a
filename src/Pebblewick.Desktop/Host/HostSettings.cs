using Pebblewick.Engine.Core;

namespace Pebblewick.Desktop.Host;

/// <summary>The player's settings, kept as JSON in the user's config folder.</summary>
public sealed class HostSettings
{
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.8f;
    public float EffectsVolume { get; set; } = 1f;
    /// <summary>Degrees of look per pixel of mouse motion, scaled.</summary>
    public float MouseSensitivity { get; set; } = 1f;
    public bool InvertY { get; set; }
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Frames per second at most; 0 follows the game's own target.</summary>
    public int FpsCap { get; set; }
    /// <summary>Vertical field of view in degrees for the gameplay camera.</summary>
    public float FieldOfView { get; set; } = 60f;
    public bool CameraShake { get; set; } = true;
    /// <summary>The phone's on-screen controls, used with the mouse as a finger; off on the desktop, where the mouse looks and fires.</summary>
    public bool ShowTouchControls { get; set; }
    public bool ShowFps { get; set; }
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    /// <summary>Action name to the keys, mouse buttons and gamepad buttons that trigger it.</summary>
    public Dictionary<string, string[]> Bindings { get; set; } = KeyBindings.Defaults();

    /// <summary>Brings every value into its valid range and fills bindings missing from an older file.</summary>
    public void Sanitize(Log? log = null)
    {
        MasterVolume = Clamp01(MasterVolume);
        MusicVolume = Clamp01(MusicVolume);
        EffectsVolume = Clamp01(EffectsVolume);
        MouseSensitivity = float.IsFinite(MouseSensitivity) ? Math.Clamp(MouseSensitivity, 0.05f, 10f) : 1f;
        FpsCap = FpsCap <= 0 ? 0 : Math.Clamp(FpsCap, 15, 1000);
        FieldOfView = float.IsFinite(FieldOfView) ? Math.Clamp(FieldOfView, 40f, 110f) : 60f;
        WindowWidth = Math.Clamp(WindowWidth, 320, 16384);
        WindowHeight = Math.Clamp(WindowHeight, 240, 16384);
        Bindings = KeyBindings.Merge(Bindings, log);
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
