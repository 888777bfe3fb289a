using Pebblewick.Engine.Core;

namespace Pebblewick.Soak;

/// <summary>The world's log lines as game events: frame, level and text, in the order they came.</summary>
public sealed class EventLog : ILogSink
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public int Errors { get; private set; }

    public int Warnings { get; private set; }

    /// <summary>The error lines, for the soak's report.</summary>
    public List<string> ErrorLines { get; } = new();

    public void Write(in LogEntry entry)
    {
        int frame = GameWorld.CurrentOrNull?.Clock.FrameCount ?? -1;
        string line = $"{frame} {entry.Level} {entry.Message}" + (entry.Context is null ? "" : $" ({entry.Context})");
        _lines.Add(line);
        if (entry.Level == LogLevel.Error) { Errors++; ErrorLines.Add(line); }
        else if (entry.Level == LogLevel.Warning) Warnings++;
    }

    /// <summary>Adds a line of the runner's own (a sample of the game's state).</summary>
    public void Note(string line) => _lines.Add(line);

    public void Clear() => _lines.Clear();
}
