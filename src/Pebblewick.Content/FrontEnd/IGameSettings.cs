namespace Pebblewick.Content.FrontEnd;

/// <summary>The host's settings, as a service of the world: read, apply at once, keep in the settings file.</summary>
public interface IGameSettings
{
    /// <summary>A copy of the settings in force.</summary>
    GameSettingsValues Current { get; }

    GameSettingsValues Defaults { get; }

    /// <summary>Counts the changes put in force, so readers look again only after one.</summary>
    int Version { get; }

    /// <summary>Every action that can be bound, in the order the screen lists them.</summary>
    IReadOnlyList<string> Actions { get; }

    /// <summary>Puts the values in force at once (volumes, look, window, frame cap, bindings).</summary>
    void Apply(GameSettingsValues values);

    /// <summary>Writes the settings in force to the settings file.</summary>
    void Save();

    /// <summary>The key, mouse button or pad button pressed this frame, by its binding name; null when none.</summary>
    string? PressedInput();
}
