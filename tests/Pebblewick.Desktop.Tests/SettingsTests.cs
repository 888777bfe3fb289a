/*
 * Covers the normal life of the settings file: defaults without a file, a save and load round
 * trip, repair of values out of range, and the choice of config folder. Each test works in a temp
 * folder with a random name and usually loads through a new SettingsStore, so the values must come
 * from disk. The capture sink shows whether a load was silent or gave a warning. The last tests
 * check which input names KeyBindings accepts, including its own defaults.
 */
using Pebblewick.Desktop.Host;
using Pebblewick.Engine.Core;

namespace Pebblewick.Desktop.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Only named here, not created. Loading copes with the missing folder and Save makes it, but a
    /// test that writes the file itself has to create the folder first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pebblewick-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly CaptureSink _capture = new();

    public SettingsTests() => _log.AddSink(_capture);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_fresh_install_looks_and_fires_with_the_mouse_and_keeps_the_touch_controls_hidden()
    {
        // Nothing has been saved yet, so these are the values a new player starts with.
        var loaded = new SettingsStore(_dir).Load(_log);
        Assert.False(loaded.ShowTouchControls);
        Assert.Contains("Mouse:Left", loaded.Bindings[KeyBindings.Fire]);
        Assert.Contains("Mouse:Right", loaded.Bindings[KeyBindings.Blast]);
    }

    [Fact]
    public void Saved_settings_load_back_and_no_temporary_file_is_left()
    {
        var store = new SettingsStore(_dir);
        var s = new HostSettings { MasterVolume = 0.3f, InvertY = true, FpsCap = 144, FieldOfView = 75f, ShowTouchControls = false, WindowWidth = 1600, WindowHeight = 900 };
        // Changes a single action. MoveForward is left alone and must come back with its default W
        // and Up.
        s.Bindings[KeyBindings.Jump] = ["J", "Pad:RightFaceRight"];
        Assert.True(store.Save(s, _log));

        var loaded = new SettingsStore(_dir).Load(_log);
        Assert.Equal(0.3f, loaded.MasterVolume);
        Assert.True(loaded.InvertY);
        Assert.Equal(144, loaded.FpsCap);
        Assert.Equal(75f, loaded.FieldOfView);
        Assert.False(loaded.ShowTouchControls);
        Assert.Equal((1600, 900), (loaded.WindowWidth, loaded.WindowHeight));
        Assert.Equal(["J", "Pad:RightFaceRight"], loaded.Bindings[KeyBindings.Jump]);
        Assert.Equal(["W", "Up"], loaded.Bindings[KeyBindings.MoveForward]);
        // The exact list proves that nothing but the settings file remains after the save.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        // Looks at the captured entries of all levels, not just warnings: a clean save and load
        // logs nothing.
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void A_missing_file_gives_defaults_silently()
    {
        var s = new SettingsStore(_dir).Load(_log);
        Assert.Equal(1280, s.WindowWidth);
        // Both sides are sorted because only the set of actions matters, not the order of the
        // dictionary.
        Assert.Equal(KeyBindings.Defaults().Keys.Order(), s.Bindings.Keys.Order());
        Assert.Empty(_capture.Entries);
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    public void An_unreadable_file_is_kept_aside_and_defaults_are_used(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllText(path, content);

        var s = new SettingsStore(_dir).Load(_log);

        Assert.Equal(1f, s.MasterVolume);
        // The copy must match the damaged text exactly, so a player can still recover settings
        // from it by hand.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*"))));
        // The damaged file has left its usual path, so the next load finds no file and does not
        // warn again.
        Assert.False(File.Exists(path));
        var warning = Assert.Single(_capture.MessagesAt(LogLevel.Warning));
        Assert.Contains("could not be read", warning);
    }

    [Fact]
    public void Out_of_range_values_and_bad_bindings_are_repaired_on_load()
    {
        Directory.CreateDirectory(_dir);
        // Each number lies outside its range and is moved to the nearest limit: 7 to 1, -1 to 0, 0
        // to 0.05, 5 to 15, 400 to 110, 10 to 320 and 99999 to 16384.
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), """
            {
              "MasterVolume": 7, "MusicVolume": -1, "MouseSensitivity": 0, "FpsCap": 5, "FieldOfView": 400,
              "WindowWidth": 10, "WindowHeight": 99999,
              "Bindings": { "Fire": ["F12", "Mouse:Left", "NoSuchKey", "Pad:RightTrigger2"], "Dance": ["X"] }
            }
            """);

        var s = new SettingsStore(_dir).Load(_log);

        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(0f, s.MusicVolume);
        Assert.Equal(0.05f, s.MouseSensitivity);
        Assert.Equal(15, s.FpsCap);
        Assert.Equal(110f, s.FieldOfView);
        Assert.Equal((320, 16384), (s.WindowWidth, s.WindowHeight));
        // F12 and the unknown name are removed, and the remaining inputs keep their order from the
        // file.
        Assert.Equal(["Mouse:Left", "Pad:RightTrigger2"], s.Bindings[KeyBindings.Fire]);
        // An action the game does not know is dropped, even with an input listed for it.
        Assert.False(s.Bindings.ContainsKey("Dance"));
        // Jump is missing from the file, so its default is filled in.
        Assert.Equal(["Space", "Pad:RightFaceDown"], s.Bindings[KeyBindings.Jump]);
    }

    [Fact]
    public void Config_folder_follows_xdg_config_home()
    {
        // The environment is shared by the whole process, so the old value is put back in the
        // finally block even after a failed assertion.
        var saved = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/Pebblewick", SettingsStore.DefaultDirectory());
            // A relative path is ignored and the folder falls back to .config. Only the end of the
            // result is compared because the part before it depends on the machine.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/path");
            Assert.EndsWith(Path.Combine(".config", "Pebblewick"), SettingsStore.DefaultDirectory());
        }
        finally { Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved); }
    }

    /// <summary>
    /// The lower-case space shows that case is ignored. The refused group includes a bare number,
    /// which .NET's enum parsing would accept, and F12, a real key that the game does not allow as
    /// a binding.
    /// </summary>
    [Theory]
    [InlineData("W", true)]
    [InlineData("space", true)]
    [InlineData("LeftShift", true)]
    [InlineData("Mouse:Right", true)]
    [InlineData("Pad:LeftFaceUp", true)]
    [InlineData("F12", false)]
    [InlineData("Null", false)]
    [InlineData("87", false)]
    [InlineData("Mouse:Nose", false)]
    [InlineData("Pad:Unknown", false)]
    [InlineData("", false)]
    public void Binding_names_are_checked(string input, bool valid) => Assert.Equal(valid, KeyBindings.IsValid(input));

    [Fact]
    public void Every_default_action_has_a_valid_binding() =>
        Assert.All(KeyBindings.Defaults(), kv => Assert.All(kv.Value, i => Assert.True(KeyBindings.IsValid(i), $"{kv.Key}: {i}")));
}
