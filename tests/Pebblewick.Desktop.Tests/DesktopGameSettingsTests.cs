/*
 * Follows one settings bridge through edit, apply and save. Current hands out a separate copy,
 * Apply brings the edited values into range and puts them into the HostSettings object the bridge
 * was built with, and the callback then receives that same object. The disk stays untouched until
 * Save, after which a second store reads the file back.
 */
using Pebblewick.Desktop.Host;
using Pebblewick.Engine.Core;

namespace Pebblewick.Desktop.Tests;

public sealed class DesktopGameSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pebblewick-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AppliedValuesReachTheHostSettingsInRangeAndAreSavedOnlyWhenAsked()
    {
        var log = new Log();
        var settings = new HostSettings();
        var store = new SettingsStore(_dir);
        var applied = new List<HostSettings>();
        var bridge = new DesktopGameSettings(settings, store, log, applied.Add);
        Assert.Equal(KeyBindings.Defaults().Keys.Order(), bridge.Actions.Order());

        var v = bridge.Current;
        v.MusicVolume = 0.25f;
        // Above the range, so it comes back as 1; the other numbers set here are within range and
        // come back unchanged.
        v.EffectsVolume = 2f;
        v.FieldOfView = 85f;
        v.InvertY = true;
        v.FpsCap = 144;
        // The unknown name is dropped and the valid one stays, which leaves just J.
        v.Bindings[KeyBindings.Jump] = ["J", "NoSuchKey"];
        bridge.Apply(v);

        Assert.Same(settings, Assert.Single(applied));
        Assert.Equal(1, bridge.Version);
        Assert.Equal((0.25f, 1f, 85f, true, 144), (settings.MusicVolume, settings.EffectsVolume, settings.FieldOfView, settings.InvertY, settings.FpsCap));
        Assert.Equal(["J"], settings.Bindings[KeyBindings.Jump]);
        // The copy handed out is the screen's own: changing it changes nothing until applied.
        bridge.Current.Bindings[KeyBindings.Jump] = ["K"];
        Assert.Equal(["J"], settings.Bindings[KeyBindings.Jump]);
        // Checked after Apply and before Save, so it shows that applying alone writes no file.
        Assert.False(File.Exists(store.FilePath));

        bridge.Save();
        var loaded = new SettingsStore(_dir).Load(log);
        Assert.Equal(0.25f, loaded.MusicVolume);
        Assert.Equal(["J"], loaded.Bindings[KeyBindings.Jump]);
        // Defaults must not follow the applied values: the music volume is 0.25 by now, yet
        // Defaults still reports that of a new HostSettings.
        Assert.Equal(new HostSettings().MusicVolume, bridge.Defaults.MusicVolume);
    }
}
