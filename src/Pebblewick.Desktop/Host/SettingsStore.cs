using System.Text.Json;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;

namespace Pebblewick.Desktop.Host;

/// <summary>Reads and writes <see cref="HostSettings"/>; a write goes to a temporary file that is then renamed over the old one.</summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>A settings file larger than this is not read (a full one is a few kilobytes).</summary>
    public const int MaxFileBytes = 1 << 20;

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

    /// <summary>
    /// The stored settings, or defaults. A file that cannot be read at all is kept aside as
    /// settings.json.damaged-&lt;UTC time&gt;; a field that does not read keeps its default, with a
    /// warning naming it, and every other field is kept.
    /// </summary>
    public HostSettings Load(Log log)
    {
        var path = FilePath;
        AtomicFile.DeleteStaleTemporaries(path);
        if (!File.Exists(path)) return new HostSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(AtomicFile.ReadAllBytes(path, MaxFileBytes), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (FileNotFoundException) { return new HostSettings(); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidDataException)
        {
            return Damaged(path, e.Message, log);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Damaged(path, "it is not a JSON object", log);
            var s = new HostSettings();
            foreach (var field in doc.RootElement.EnumerateObject())
            {
                var property = FindProperty(field.Name);
                if (property == null) continue;
                try
                {
                    property.SetValue(s, field.Value.Deserialize(property.PropertyType, s_json));
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
                {
                    log.Warning($"Settings field \"{field.Name}\" in {path} could not be read ({e.Message}); it keeps its default.");
                }
            }
            s.Sanitize(log);
            return s;
        }
    }

    private static System.Reflection.PropertyInfo? FindProperty(string name)
    {
        foreach (var p in typeof(HostSettings).GetProperties())
            if (p.CanWrite && string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }

    private static HostSettings Damaged(string path, string reason, Log log)
    {
        var kept = AtomicFile.KeepAside(path);
        log.Warning(kept != null
            ? $"Settings file {path} could not be read ({reason}); kept as {kept}; using defaults."
            : $"Settings file {path} could not be read ({reason}) nor moved aside; using defaults.");
        return new HostSettings();
    }

    /// <summary>
    /// Writes the settings through a temporary file of its own, renamed over the old one, so two
    /// runs saving at once each land whole; returns false (with a log line) when it cannot be written.
    /// </summary>
    public bool Save(HostSettings settings, Log log)
    {
        var path = FilePath;
        try
        {
            AtomicFile.Write(path, f => JsonSerializer.Serialize(f, settings, s_json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings could not be saved to {path}: {e.Message}");
            return false;
        }
    }
}
