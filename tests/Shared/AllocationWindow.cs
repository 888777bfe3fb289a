using System.Runtime;

namespace Pebblewick.Tests.Shared;

/// <summary>
/// Counts what the current thread allocates between <see cref="Start"/> and <see cref="Bytes"/>.
/// A garbage collection in between (set off by tests running on other threads) makes the
/// thread's count jump by the unused rest of its allocation buffer, several kilobytes that were
/// never allocated, so the window runs inside a no-GC region, one window at a time per process.
/// </summary>
public sealed class AllocationWindow : IDisposable
{
    private const long NoGcBudgetBytes = 128L * 1024 * 1024;
    private static readonly object s_gate = new();

    private readonly long _start;
    private readonly bool _region;

    private AllocationWindow()
    {
        Monitor.Enter(s_gate);
        try { _region = GC.TryStartNoGCRegion(NoGcBudgetBytes); }
        catch (ArgumentOutOfRangeException) { _region = false; }
        catch (InvalidOperationException) { _region = false; }
        _start = GC.GetAllocatedBytesForCurrentThread();
    }

    public static AllocationWindow Start() => new();

    /// <summary>Bytes this thread allocated since the window started.</summary>
    public long Bytes => GC.GetAllocatedBytesForCurrentThread() - _start;

    public void Dispose()
    {
        try
        {
            if (_region && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        catch (InvalidOperationException) { }
        finally { Monitor.Exit(s_gate); }
    }
}
