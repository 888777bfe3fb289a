/*
 * Checks how SettingsStore.Load treats files that are only partly usable. A wrong field or key
 * name costs just that entry, while a file that is not valid JSON is moved aside whole. The tests
 * write raw text to the settings path, load it, and compare both the resulting values and the
 * warnings caught by the sink attached in the constructor.
 */
using Pebblewick.Desktop.Host;
using Pebblewick.Engine.Core;

namespace Pebblewick.Desktop.Tests;

/// <summary>Settings files that are partly wrong or damaged: what reads is kept, what does not is named, nothing is lost.</summary>
public sealed class SettingsFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pebblewick-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly CaptureSink _capture = new();

    public SettingsFaultTests()
    {
        _log.AddSink(_capture);
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    [Theory]
    [InlineData("""{"MasterVolume": "loud", "InvertY": true, "FpsCap": 144}""", "MasterVolume")]
    [InlineData("""{"InvertY": true, "FpsCap": "fast", "MasterVolume": 0.25}""", "FpsCap")]
    [InlineData("""{"InvertY": true, "FpsCap": 144, "MasterVolume": 0.25, "Bindings": 7}""", "Bindings")]
    public void One_field_of_the_wrong_type_keeps_every_other_field_and_the_warning_names_it(string json, string field)
    {
        File.WriteAllText(FilePath, json);

        var s = new SettingsStore(_dir).Load(_log);

        Assert.True(s.InvertY);
        // The broken field falls back to its default, 0 for the cap and 1 for the master volume,
        // and the others keep the 144 and 0.25 from the file.
        Assert.Equal(field == "FpsCap" ? 0 : 144, s.FpsCap);
        Assert.Equal(field == "MasterVolume" ? 1f : 0.25f, s.MasterVolume);
        // None of the three files holds a usable binding, so Jump keeps its default inputs in each
        // case.
        Assert.Equal(["Space", "Pad:RightFaceDown"], s.Bindings[KeyBindings.Jump]);
        var warning = Assert.Single(_capture.MessagesAt(LogLevel.Warning));
        Assert.Contains($"\"{field}\"", warning);
    }

    [Fact]
    public void Each_damaged_file_is_kept_with_its_own_time_stamp()
    {
        var store = new SettingsStore(_dir);
        // The load that follows moves this file away, which leaves the path free for the second
        // one. The two loads run back to back, so the kept names must differ even when the clock
        // has hardly moved.
        File.WriteAllText(FilePath, "{ first damaged file");
        store.Load(_log);
        File.WriteAllText(FilePath, "{ second damaged file");
        store.Load(_log);

        var kept = Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*").Order().ToArray();
        Assert.Equal(2, kept.Length);
        // Sorted by content, so the result does not depend on how the two time stamps sort.
        Assert.Equal(["{ first damaged file", "{ second damaged file"], kept.Select(File.ReadAllText).Order());
        Assert.False(File.Exists(FilePath));
        Assert.All(_capture.MessagesAt(LogLevel.Warning), w => Assert.Contains(".damaged-", w));
    }

    [Fact]
    public void An_unknown_key_name_warns_and_keeps_that_actions_default()
    {
        // Covers both outcomes: Jump has no valid input left and returns to its default, while
        // Fire still has F and keeps only that, without its default inputs being added.
        File.WriteAllText(FilePath, """{"Bindings": {"Jump": ["NoSuchKey"], "Fire": ["F", "Bogus"]}}""");

        var s = new SettingsStore(_dir).Load(_log);

        Assert.Equal(KeyBindings.Defaults()[KeyBindings.Jump], s.Bindings[KeyBindings.Jump]);
        // An action with at least one good input keeps it; the bad one is named.
        Assert.Equal(["F"], s.Bindings[KeyBindings.Fire]);
        var warnings = _capture.MessagesAt(LogLevel.Warning).ToArray();
        // Both bad names get a warning of their own, which carries the name in quotes and the
        // action it was listed under.
        Assert.Equal(2, warnings.Length);
        Assert.Contains(warnings, w => w.Contains("\"NoSuchKey\"") && w.Contains("Jump"));
        Assert.Contains(warnings, w => w.Contains("\"Bogus\"") && w.Contains("Fire"));
    }
}
