using System.Text.Json;
using Pebblewick.Engine.Core;

namespace Pebblewick.Desktop.Host;

/// <summary>Reads and writes <see cref="HostSettings"/>; a write goes to a temporary file that is then renamed over the old one.</summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };

    public SettingsStore(string directory) => Directory = directory;

    public string Directory { get; }
    public string FilePath => Path.Combine(Directory, FileName);

    /// <summary>The user's config folder: $XDG_CONFIG_HOME/Pebblewick, else ~/.config/Pebblewick (the platform's folder elsewhere).</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Pebblewick");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Pebblewick");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "Pebblewick");
    }

    /// <summary>The stored settings, or defaults. A file that cannot be read is kept aside as settings.json.bad.</summary>
    public HostSettings Load(Log log)
    {
        var path = FilePath;
        if (!File.Exists(path)) return new HostSettings();
        try
        {
            var s = JsonSerializer.Deserialize<HostSettings>(File.ReadAllText(path), s_json) ?? new HostSettings();
            s.Sanitize();
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"Settings file {path} could not be read ({e.Message}); using defaults.");
            try { File.Move(path, path + ".bad", overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
            return new HostSettings();
        }
    }

    /// <summary>Writes the settings; returns false (with a log line) when the folder cannot be written.</summary>
    public bool Save(HostSettings settings, Log log)
    {
        var path = FilePath;
        var temp = path + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(f, settings, s_json);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings could not be saved to {path}: {e.Message}");
            try { File.Delete(temp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
