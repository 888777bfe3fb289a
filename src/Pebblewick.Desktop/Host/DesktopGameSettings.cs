/*
 * Connects a settings screen to the host's live HostSettings. Current and Defaults build detached
 * value sets through From, which a caller can change freely. Apply copies such a set into the
 * HostSettings instance the host also holds, sanitizes it, raises Version and calls the host's
 * callback. Nothing reaches the settings file from here until Save is called. PressedInput polls
 * the devices and returns a name that KeyBindings can parse back.
 */
using Pebblewick.Content.FrontEnd;
using Pebblewick.Engine.Core;
using Raylib_cs;

namespace Pebblewick.Desktop.Host;

/// <summary>The settings screen's view of the host's settings: values copied in and out, put in force by the host, written to the settings file.</summary>
internal sealed class DesktopGameSettings : IGameSettings
{
    private static readonly string[] s_actions =
    [
        KeyBindings.MoveForward, KeyBindings.MoveBack, KeyBindings.MoveLeft, KeyBindings.MoveRight,
        KeyBindings.Jump, KeyBindings.Run, KeyBindings.Fire, KeyBindings.Blast,
        KeyBindings.Body1, KeyBindings.Body2, KeyBindings.Body3, KeyBindings.Body4,
        KeyBindings.Pause, KeyBindings.Test,
    ];

    /// <summary>
    /// Filtering through KeyBindings.IsValid drops Null and F12, so PressedInput cannot return a
    /// key that a binding would refuse.
    /// </summary>
    private static readonly KeyboardKey[] s_keys = Array.FindAll(Enum.GetValues<KeyboardKey>(), k => KeyBindings.IsValid(k.ToString()));
    private static readonly GamepadButton[] s_padButtons = Array.FindAll(Enum.GetValues<GamepadButton>(), b => b != GamepadButton.Unknown);

    private readonly HostSettings _settings;
    private readonly SettingsStore _store;
    private readonly Log _log;
    private readonly Action<HostSettings> _apply;

    public DesktopGameSettings(HostSettings settings, SettingsStore store, Log log, Action<HostSettings> apply)
    {
        _settings = settings;
        _store = store;
        _log = log;
        _apply = apply;
    }

    public IReadOnlyList<string> Actions => s_actions;

    public int Version { get; private set; }

    public GameSettingsValues Current => From(_settings);

    /// <summary>
    /// Built from a fresh HostSettings on each read, so the default values are written down in one
    /// place.
    /// </summary>
    public GameSettingsValues Defaults => From(new HostSettings());

    public void Apply(GameSettingsValues v)
    {
        _settings.MasterVolume = v.MasterVolume;
        _settings.MusicVolume = v.MusicVolume;
        _settings.EffectsVolume = v.EffectsVolume;
        _settings.MouseSensitivity = v.MouseSensitivity;
        _settings.InvertY = v.InvertY;
        _settings.FieldOfView = v.FieldOfView;
        _settings.CameraShake = v.CameraShake;
        _settings.Fullscreen = v.Fullscreen;
        _settings.FpsCap = v.FpsCap;
        var bindings = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (action, inputs) in v.Bindings) bindings[action] = (string[])inputs.Clone();
        _settings.Bindings = bindings;
        // Runs after the copy, so Current can differ from what was passed in: an FpsCap of 5
        // becomes 15, and an action with only invalid names returns to its default inputs, while
        // an empty list stays empty.
        _settings.Sanitize(_log);
        // Raised before the callback, so code run by it already sees the new number.
        Version++;
        _apply(_settings);
    }

    public void Save() => _store.Save(_settings, _log);

    /// <summary>The first key, mouse button or pad button pressed this frame, by its binding name.</summary>
    public string? PressedInput()
    {
        // Key states rather than the pressed-key queue, which other readers of the keyboard drain.
        foreach (var key in s_keys)
            if (Raylib.IsKeyPressed(key)) return key.ToString();
        // Devices are tried in a fixed order, keyboard, mouse, then pads 0 to 3, so a key wins
        // when several are pressed in the same frame.
        foreach (var b in (ReadOnlySpan<MouseButton>)[MouseButton.Left, MouseButton.Right, MouseButton.Middle])
            if (Raylib.IsMouseButtonPressed(b)) return "Mouse:" + b;
        for (int pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var b in s_padButtons)
                if (Raylib.IsGamepadButtonPressed(pad, b)) return "Pad:" + b;
        }
        return null;
    }

    public static GameSettingsValues From(HostSettings s)
    {
        var v = new GameSettingsValues
        {
            MasterVolume = s.MasterVolume,
            MusicVolume = s.MusicVolume,
            EffectsVolume = s.EffectsVolume,
            MouseSensitivity = s.MouseSensitivity,
            InvertY = s.InvertY,
            FieldOfView = s.FieldOfView,
            CameraShake = s.CameraShake,
            Fullscreen = s.Fullscreen,
            FpsCap = s.FpsCap,
        };
        // Cloned, as in Apply, because a shared array would let an edit to the returned values
        // change the live bindings.
        foreach (var (action, inputs) in s.Bindings) v.Bindings[action] = (string[])inputs.Clone();
        return v;
    }
}
