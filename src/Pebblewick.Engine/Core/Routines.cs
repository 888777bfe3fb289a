using System.Collections;

namespace Pebblewick.Engine.Core;

/// <summary>Base of the things a routine can wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of seconds of scaled time (halted while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    /// <summary>A shared wait of this length, so a routine started often allocates no wait of its own.</summary>
    public static WaitForSeconds Of(float seconds) => WaitCache<WaitForSeconds>.Get(seconds, static s => new WaitForSeconds(s));
}

/// <summary>Waits a number of real seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    /// <summary>A shared wait of this length (see <see cref="WaitForSeconds.Of"/>).</summary>
    public static WaitForSecondsRealtime Of(float seconds) => WaitCache<WaitForSecondsRealtime>.Get(seconds, static s => new WaitForSecondsRealtime(s));
}

/// <summary>Immutable waits by length, shared by every world; bounded, so lengths that vary without end still work.</summary>
internal static class WaitCache<T> where T : YieldInstruction
{
    private const int MaxLengths = 512;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, T> s_byLength = new();

    public static T Get(float seconds, Func<float, T> create)
    {
        if (s_byLength.TryGetValue(seconds, out var wait)) return wait;
        if (s_byLength.Count >= MaxLengths || float.IsNaN(seconds)) return create(seconds);
        return s_byLength.GetOrAdd(seconds, create);
    }
}

/// <summary>Resumes after everything of this frame, drawing included.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

internal enum WaitKind { NextFrame, ScaledTime, RealTime, EndOfFrame, Until, While, Operation, Routine }

/// <summary>
/// A handle to a started routine. The routine's own state is pooled by the world, so a
/// handle kept after its routine ended reads as stopped and never reaches a later routine.
/// </summary>
public readonly struct Routine
{
    private readonly RoutineRun? _run;
    private readonly int _generation;

    internal Routine(RoutineRun run)
    {
        _run = run;
        _generation = run.Generation;
    }

    internal RoutineRun? Run => _run != null && _run.Generation == _generation ? _run : null;

    internal Component? Owner => Run?.Owner;

    public bool IsRunning => Run?.IsRunning ?? false;

    public void Stop() => Run?.Stop();
}

/// <summary>The state of one running routine: a C# iterator stepped by the world once per frame; reused once it ends.</summary>
internal sealed class RoutineRun
{
    private IEnumerator? _current;
    private Stack<IEnumerator>? _stack;

    /// <summary>Advanced each time the run is reused, so old handles no longer match.</summary>
    internal int Generation;
    internal Component Owner = null!;
    internal string? MethodName;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int YieldFrame;
    internal Func<bool>? Condition;
    internal AsyncOperation? Operation;
    internal Routine Other;

    public bool IsRunning { get; private set; }

    internal void Begin(Component owner, IEnumerator body, string? methodName)
    {
        Owner = owner;
        _current = body;
        MethodName = methodName;
        IsRunning = true;
    }

    /// <summary>Forgets the finished routine, ready for the next start.</summary>
    internal void Recycle()
    {
        Generation++;
        IsRunning = false;
        _current = null;
        _stack?.Clear();
        Owner = null!;
        MethodName = null;
        Condition = null;
        Operation = null;
        Other = default;
        Kind = WaitKind.NextFrame;
    }

    public void Stop() => IsRunning = false;

    internal bool Ready(Clock clock)
    {
        if (clock.FrameCount <= YieldFrame && Kind != WaitKind.Operation) return false;
        switch (Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.ScaledTime: return clock.Time >= ResumeAt - Clock.DueTolerance;
            case WaitKind.RealTime: return clock.UnscaledTime >= ResumeAt - Clock.DueTolerance;
            case WaitKind.Until: return Condition!();
            case WaitKind.While: return !Condition!();
            case WaitKind.Operation: return Operation!.IsDone && clock.FrameCount > YieldFrame;
            case WaitKind.Routine: return !Other.IsRunning;
            default: return false;
        }
    }

    /// <summary>Runs the iterator to its next wait. Returns false when the routine has finished.</summary>
    internal bool Advance(Clock clock)
    {
        while (true)
        {
            bool moved = _current!.MoveNext();
            if (!IsRunning) return false;
            if (!moved)
            {
                if (_stack == null || _stack.Count == 0) { IsRunning = false; return false; }
                _current = _stack.Pop();
                continue;
            }
            var y = _current.Current;
            YieldFrame = clock.FrameCount;
            switch (y)
            {
                case null:
                    Kind = WaitKind.NextFrame; return true;
                case WaitForSeconds s:
                    Kind = WaitKind.ScaledTime; ResumeAt = clock.Time + s.Seconds; return true;
                case WaitForSecondsRealtime r:
                    Kind = WaitKind.RealTime; ResumeAt = clock.UnscaledTime + r.Seconds; return true;
                case WaitForEndOfFrame:
                    Kind = WaitKind.EndOfFrame; return true;
                case WaitUntil u:
                    Kind = WaitKind.Until; Condition = u.Condition; return true;
                case WaitWhile w:
                    Kind = WaitKind.While; Condition = w.Condition; return true;
                case AsyncOperation op:
                    Kind = WaitKind.Operation; Operation = op; return true;
                case Routine other:
                    Kind = WaitKind.Routine; Other = other; return true;
                case IEnumerator inner:
                    (_stack ??= new Stack<IEnumerator>()).Push(_current);
                    _current = inner;
                    continue;
                default:
                    Kind = WaitKind.NextFrame; return true;
            }
        }
    }
}

/// <summary>A call scheduled after a delay of scaled time.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component owner, Action action, double due)
    {
        Owner = owner; Action = action; Due = due;
    }

    internal Component Owner { get; }
    internal Action Action { get; }
    internal readonly double Due;

    public bool IsPending { get; internal set; } = true;

    public void Cancel() => IsPending = false;
}

/// <summary>An asynchronous scene load: progress from 0 to 1, done once the scene is in place.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    /// <summary>0..0.9 while the scene is built, 1 once it is activated.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false, the load stops at 0.9 and the scene is not activated.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? Completed;

    /// <summary>Done without its scene: a later direct load replaced it before it was in place.</summary>
    public bool IsSuperseded { get; private set; }

    /// <summary>Done without its scene: there was no such scene to load.</summary>
    public bool IsFailed { get; private set; }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }

    /// <summary>Ends a load that will never put its scene in place, so nothing waits on it for ever.</summary>
    internal void EndWithoutScene(bool superseded)
    {
        IsSuperseded = superseded;
        IsFailed = !superseded;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
