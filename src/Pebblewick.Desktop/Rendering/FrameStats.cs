/*
 * Gathers frame times, update times and draw calls, and reports them as one line of text.
 * BeginFrame clears the per-frame counters, drawing code adds to DrawCalls, and EndFrame stores
 * the results once the warm-up is over. UpdateMs must be set before EndFrame, because BeginFrame
 * does not clear it and an old value would be stored again.
 */
namespace Pebblewick.Desktop.Rendering;

/// <summary>Per-frame timings and draw-call counts, summarised when the host exits.</summary>
internal sealed class FrameStats
{
    /// <summary>
    /// The three arrays run in parallel: index i is the same frame in each, so they must grow
    /// together.
    /// </summary>
    private double[] _frameMs = new double[4096];
    private int[] _drawCalls = new int[4096];
    private double[] _updateMs = new double[4096];
    private int _count;

    /// <summary>Draw calls issued so far in the frame being drawn.</summary>
    public int DrawCalls;
    public int Instances;

    /// <summary>Frames at the start that are not counted (shader compilation, first uploads).</summary>
    public int WarmupFrames = 10;
    private int _seen;

    public int LastDrawCalls { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        Instances = 0;
    }

    /// <summary>Milliseconds the world's update took in the frame being measured.</summary>
    public double UpdateMs;

    /// <summary>
    /// -1 means that no allocation baseline has been taken yet.
    /// </summary>
    private long _allocStart = -1;
    private long _allocEnd;

    public void EndFrame(double frameMs)
    {
        LastDrawCalls = DrawCalls;
        // Warm-up frames still update LastDrawCalls but are not stored.
        if (_seen++ < WarmupFrames) return;
        _allocEnd = GC.GetAllocatedBytesForCurrentThread();
        // The first frame after warm-up only sets the allocation baseline and is not stored. With
        // 10 warm-up frames, the twelfth is the first one recorded.
        if (_allocStart < 0) { _allocStart = _allocEnd; return; }
        if (_count == _frameMs.Length)
        {
            Array.Resize(ref _frameMs, _count * 2);
            Array.Resize(ref _drawCalls, _count * 2);
            Array.Resize(ref _updateMs, _count * 2);
        }
        _updateMs[_count] = UpdateMs;
        _frameMs[_count] = frameMs;
        _drawCalls[_count] = DrawCalls;
        _count++;
    }

    public int Count => _count;

    public static double Percentile(double[] sorted, int count, double p)
    {
        if (count == 0) return 0;
        // Interpolates between neighbouring ranks in ascending data: 4 values at p = 99 give rank
        // 2.97, which is 97% of the way from sorted[2] to sorted[3].
        double rank = p / 100.0 * (count - 1);
        int lo = (int)Math.Floor(rank), hi = Math.Min(count - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public string Summary()
    {
        if (_count == 0) return "frame stats: no frames measured";
        // The range makes a copy, so sorting leaves the stored frame order alone.
        var ms = _frameMs[.._count];
        Array.Sort(ms);
        int max = 0;
        long sum = 0;
        for (int i = 0; i < _count; i++) { sum += _drawCalls[i]; max = Math.Max(max, _drawCalls[i]); }
        var up = _updateMs[.._count];
        Array.Sort(up);
        return $"frame stats: {_count} frames, frame time p50 {Percentile(ms, _count, 50):F2} ms, p99 {Percentile(ms, _count, 99):F2} ms " +
               $"(world update p50 {Percentile(up, _count, 50):F2} ms), draw calls per frame mean {(double)sum / _count:F1}, max {max}, " +
               $"managed allocation {(double)(_allocEnd - _allocStart) / Math.Max(1, _count - 1):F0} B per frame";
    }
}
