using System.Text;
using System.Text.Json;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Persistence;

/// <summary>
/// The world's persistent integer settings, kept as a small JSON object ("key": value) in
/// the data folder. Values are loaded on first use; changes are written at the end of the
/// frame in which they were made, and when the world closes, through a temporary file and a
/// rename. A file that cannot be read is kept aside, a warning is logged and every key reads
/// its default. Writes that fail stay in memory and are tried again every frame.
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
    private readonly Dictionary<string, int> _runOnly = new(StringComparer.Ordinal);
    private bool _unreadableInPlace;
    private string? _writeProblem;

    /// <summary>A store in the world's <see cref="PersistentData"/> folder.</summary>
    public PreferenceStore() { }

    /// <summary>A store kept in the given file.</summary>
    public PreferenceStore(string filePath) => _path = Path.GetFullPath(filePath);

    /// <summary>Write changes at the end of the frame (the platform persists; the game never has to ask).</summary>
    public bool SaveAtEndOfFrame = true;

    // The folder is made by the first write, so a folder that cannot be made only costs the writes.
    public string FilePath => _path ??= Path.Combine(PersistentData.For(World).Folder, FileName);

    public bool HasUnsavedChanges => _dirty;

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        if (_runOnly.TryGetValue(key, out var r)) return r;
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (_runOnly.ContainsKey(key))
        {
            _runOnly[key] = value;
            return;
        }
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>
    /// Gives <paramref name="key"/> a value for this run only: reads see it, and later writes of
    /// the key change it in memory; the file keeps what it held.
    /// </summary>
    public void SetForThisRun(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        _runOnly[key] = value;
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _runOnly.ContainsKey(key) || _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        _runOnly.Remove(key);
        if (_values.Remove(key)) _dirty = true;
    }

    /// <summary>Writes the values now if anything changed since the last write; a failed write is kept and tried again.</summary>
    public void Save()
    {
        if (!_dirty) return;
        var path = FilePath;
        try
        {
            // An unreadable file that could not be set aside at load is never written over.
            if (_unreadableInPlace)
            {
                if (AtomicFile.ExistsUnreadable(path, out var reason) && AtomicFile.KeepAside(path) == null)
                    throw new IOException($"the unreadable file there could not be set aside ({reason})");
                _unreadableInPlace = false;
            }
            AtomicFile.WriteAllBytes(path, Serialize());
            _dirty = false;
            _writeProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // Kept dirty: the next frame tries again. One line per cause, not one per frame.
            var problem = e.GetType().Name + ": " + e.Message;
            if (problem == _writeProblem) return;
            _writeProblem = problem;
            World?.Log.Warning($"Preferences could not be written to {path}: {e.Message}; changes are kept and written when possible");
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
        if (!EnsureFolder(path)) return;
        AtomicFile.DeleteStaleTemporaries(path);
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            Parse(AtomicFile.ReadAllBytes(path, MaxFileBytes), read);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever made it unreadable, it is moved out of the way, so no write ever replaces it.
            var kept = Directory.Exists(path) ? null : AtomicFile.KeepAside(path);
            _unreadableInPlace = kept == null;
            var where = kept != null ? $"kept as {Path.GetFileName(kept)}" : "left in place and not written over";
            World?.Log.Warning($"Preferences file {path} could not be read ({e.Message}); {where}; using defaults");
            return;
        }
        foreach (var (k, v) in read) _values[k] = v;
    }

    /// <summary>
    /// Makes the data folder; when it cannot be made (a file in its place, no permission) the
    /// store works from defaults, with one warning, and keeps its writes for when it can.
    /// </summary>
    private bool EnsureFolder(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        try
        {
            Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write fails for the same cause; this line stands for it.
            _writeProblem = e.GetType().Name + ": " + e.Message;
            World?.Log.Warning($"Preferences folder {dir} cannot be used ({e.Message}); using defaults, changes are kept and written when possible");
            return false;
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static void Parse(byte[] json, Dictionary<string, int> into)
    {
        // Editors on some systems save with a byte-order mark.
        var span = json.AsMemory();
        if (span.Span.StartsWith(Utf8Bom)) span = span[Utf8Bom.Length..];
        using var doc = JsonDocument.Parse(span, new JsonDocumentOptions { MaxDepth = 4 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // Names that cannot be written back (invalid UTF-16) are refused here rather than when saving.
            var name = p.Name;
            StrictUtf8.GetByteCount(name);
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                throw new InvalidDataException($"\"{name}\" is not a 32-bit integer");
            into[name] = v;
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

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
