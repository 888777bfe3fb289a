namespace Pebblewick.Engine.Core;

/// <summary>
/// Keeps a component that throws on every call from flooding the log: the first fault of a
/// kind (source type, callback, exception type) is written in full with its stack, later ones
/// are counted and summed up in one line per source type at the end of the frame.
/// </summary>
internal sealed class FaultReport
{
    private readonly HashSet<(Type Source, string What, Type Exception)> _reported = new();
    // Per frame, one entry per faulty source type: bounded by the number of types, cleared each frame.
    private readonly List<Pending> _pending = new();

    private sealed class Pending
    {
        public Type Source = null!;
        public string FirstName = "";
        public string What = "";
        public Exception Last = null!;
        public int Count;
        public EngineObject? Context;
    }

    private readonly Stack<Pending> _pool = new();

    /// <summary>Faults seen since the world started, counted or written.</summary>
    public long Total { get; private set; }

    public void Report(Log log, Type source, string? objectName, string what, Exception e, EngineObject? context)
    {
        Total++;
        if (_reported.Add((source, what, e.GetType())))
        {
            log.Error($"{what} of {source.Name} on '{objectName}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", context);
            return;
        }
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Source != source) continue;
            p.Count++;
            p.What = what;
            p.Last = e;
            return;
        }
        var n = _pool.Count > 0 ? _pool.Pop() : new Pending();
        n.Source = source;
        n.FirstName = objectName ?? "";
        n.What = what;
        n.Last = e;
        n.Count = 1;
        n.Context = context;
        _pending.Add(n);
    }

    /// <summary>Writes this frame's repeated faults, one line per source type.</summary>
    public void EndFrame(Log log)
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            string times = p.Count == 1 ? "once" : $"{p.Count} times";
            log.Error($"{p.Source.Name} on '{p.FirstName}' threw {times} this frame; last: {p.What} threw {p.Last.GetType().Name}: {p.Last.Message}", p.Context);
            p.Last = null!;
            p.Context = null;
            _pool.Push(p);
        }
        _pending.Clear();
    }
}
