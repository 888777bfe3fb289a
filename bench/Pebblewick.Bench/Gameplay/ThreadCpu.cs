using System.Globalization;

namespace Pebblewick.Bench.Gameplay;

/// <summary>
/// CPU time the calling thread has run, in nanoseconds (Linux: /proc/thread-self/schedstat), or
/// -1 where that is not available. On a shared machine a frame's wall time includes the time the
/// thread waited for a core; its CPU time does not, so before/after comparisons use both.
/// </summary>
public static class ThreadCpu
{
    public static long Nanoseconds()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            int space = text.IndexOf(' ');
            return long.Parse(space < 0 ? text : text[..space], CultureInfo.InvariantCulture);
        }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }
}
