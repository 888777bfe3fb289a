using System.Runtime.InteropServices;

namespace Pebblewick.Tests.Shared;

/// <summary>Files that are not regular files, for tests of readers that must refuse them without blocking.</summary>
internal static partial class SpecialFiles
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Whether named pipes can be made here (not on Windows).</summary>
    public static bool CanMakeFifo => !OperatingSystem.IsWindows();

    /// <summary>Makes a named pipe at <paramref name="path"/>; opening it for reading blocks until a writer comes.</summary>
    public static void MakeFifo(string path)
    {
        if (MkFifo(path, 0x1B6 /* 0666 */) != 0)
            throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeErrorMessage()}");
    }

    /// <summary>Runs <paramref name="action"/> on another thread and fails if it has not returned within <paramref name="seconds"/> (a hang guard, not a timing check).</summary>
    public static T Within<T>(double seconds, Func<T> action)
    {
        var task = Task.Factory.StartNew(action, TaskCreationOptions.LongRunning);
        if (!task.Wait(TimeSpan.FromSeconds(seconds))) throw new TimeoutException("the call blocked");
        return task.Result;
    }
}
