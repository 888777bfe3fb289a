namespace Pebblewick.Content.FrontEnd;

/// <summary>The player's settings as the settings screen edits them; the host keeps and applies them.</summary>
public sealed class GameSettingsValues
{
    public float MasterVolume = 1f;
    public float MusicVolume = 0.8f;
    public float EffectsVolume = 1f;
    public float MouseSensitivity = 1f;
    public bool InvertY;
    /// <summary>Vertical field of view of the gameplay camera, degrees.</summary>
    public float FieldOfView = 60f;
    public bool CameraShake = true;
    public bool Fullscreen;
    /// <summary>Frames per second at most; 0 follows the game's own target.</summary>
    public int FpsCap;
    /// <summary>Action name to its inputs, in the host's binding names ("W", "Mouse:Left", "Pad:RightFaceDown").</summary>
    public Dictionary<string, string[]> Bindings = new(StringComparer.Ordinal);

    public GameSettingsValues Clone()
    {
        var c = (GameSettingsValues)MemberwiseClone();
        c.Bindings = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (action, inputs) in Bindings) c.Bindings[action] = (string[])inputs.Clone();
        return c;
    }
}
