using System.Text.Json;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Persistence;

/// <summary>
/// The world's persistent integer settings, kept as a small JSON object ("key": value) in
/// the data folder. Values are loaded on first use; changes are written at the end of the
/// frame in which they were made, and when the world closes, through a temporary file and a
/// rename. A file that cannot be read is kept aside, a warning is logged and every key reads
/// its default.
/// </summary>
public sealed class PreferenceStore : WorldSystem
{
    public const string FileName = "preferences.json";

    /// <summary>A preferences file larger than this is not read.</summary>
    public const long MaxFileBytes = 256 * 1024;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private string? _path;
    private bool _loaded;
    private bool _dirty;

    /// <summary>A store in the world's <see cref="PersistentData"/> folder.</summary>
    public PreferenceStore() { }

    /// <summary>A store kept in the given file.</summary>
    public PreferenceStore(string filePath) => _path = Path.GetFullPath(filePath);

    /// <summary>Write changes at the end of the frame (the platform persists; the game never has to ask).</summary>
    public bool SaveAtEndOfFrame = true;

    public string FilePath => _path ??= PersistentData.For(World).FilePath(FileName);

    public bool HasUnsavedChanges => _dirty;

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the values now if anything changed since the last write.</summary>
    public void Save()
    {
        if (!_dirty) return;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept dirty: the next frame tries again.
            World?.Log.Warning($"Preferences could not be written to {FilePath}: {e.Message}");
        }
    }

    public override int Order => SystemOrder.Preferences;

    protected internal override void EndFrame()
    {
        if (_dirty && SaveAtEndOfFrame) Save();
    }

    protected internal override void OnDisposed() => Save();

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            Parse(AtomicFile.ReadAllBytes(path, MaxFileBytes), _values);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            // A locked or unreadable file is left alone; one with bad content is moved out of the way.
            var kept = e is JsonException or InvalidDataException ? AtomicFile.KeepAside(path) : null;
            var where = kept != null ? $"kept as {Path.GetFileName(kept)}" : "left in place";
            World?.Log.Warning($"Preferences file {path} could not be read ({e.Message}); {where}; using defaults");
        }
    }

    private static void Parse(byte[] json, Dictionary<string, int> into)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                throw new InvalidDataException($"\"{p.Name}\" is not a 32-bit integer");
            into[p.Name] = v;
        }
    }

    private byte[] Serialize()
    {
        var keys = new List<string>(_values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var k in keys) w.WriteNumber(k, _values[k]);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
