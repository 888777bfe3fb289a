/*
 * Carries diagnostic lines from game code to the attached outputs. The level methods go through
 * Log.Write, which reduces the context object to its name, builds one LogEntry and hands it to the
 * sinks in the order they were added. CaptureSink stores entries, ConsoleSink filters and prints
 * them, and FileSink puts a time stamp before the same text, taken from ConsoleSink.Format.
 */
namespace Pebblewick.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, string? Context);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The world's diagnostic log: plain lines at three levels, fanned out to sinks.</summary>
public sealed class Log
{
    private ILogSink[] _sinks = Array.Empty<ILogSink>();

    /// <summary>
    /// Builds a new array instead of changing the old one, so a Write already looping keeps its
    /// list and a sink added during it gets only later entries.
    /// </summary>
    public void AddSink(ILogSink sink) => _sinks = [.. _sinks, sink];

    public void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, context);
    public void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);
    public void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    public void Write(LogLevel level, string message, EngineObject? context = null)
    {
        var entry = new LogEntry(level, message, context?.Name);
        var sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            // The try sits inside the loop so later sinks still get the entry; exceptions other
            // than IOException reach the caller.
            try { sinks[i].Write(entry); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }
}

/// <summary>Keeps every line in memory, for tests that assert the exact lines the game writes.</summary>
public sealed class CaptureSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    public IEnumerable<string> MessagesAt(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string message) => _entries.Exists(e => e.Message == message);

    public int Count(string message) => _entries.Count(e => e.Message == message);

    public void Clear() => _entries.Clear();

    public void Write(in LogEntry entry) => _entries.Add(entry);
}

public sealed class ConsoleSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        // Relies on the order of the enum: a minimum of Warning drops Info and keeps Warning and
        // Error.
        if (entry.Level < MinimumLevel) return;
        var w = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(Format(entry));
    }

    internal static string Format(in LogEntry e)
    {
        string level = e.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        return e.Context is null ? $"[{level}] {e.Message}" : $"[{level}] {e.Message} ({e.Context})";
    }
}

/// <summary>Appends lines to a file, flushing each one so a crash keeps the tail.</summary>
public sealed class FileSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileSink(string path)
    {
        // A bare file name has no directory part, so the path is made absolute first.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // An existing file is emptied; other processes may read it while it is open.
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry) => _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {ConsoleSink.Format(entry)}");

    public void Dispose() => _writer.Dispose();
}
