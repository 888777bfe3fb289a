using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Pebblewick.Engine.Persistence;

/// <summary>
/// Opens a file for reading only when it is a regular file, and never blocks doing so: a
/// named pipe in a data file's place would otherwise hang the game at start.
/// </summary>
public static partial class RegularFile
{
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    private const int EPERM = 1, ENOENT = 2, EACCES = 13, ENOTDIR = 20;

    /// <summary>Read-only, non-blocking, closed on exec, for the systems whose values we know.</summary>
    private static int ReadFlags()
    {
        if (OperatingSystem.IsLinux()) return 0x800 | 0x80000;
        if (OperatingSystem.IsMacOS()) return 0x4 | 0x1000000;
        if (OperatingSystem.IsFreeBSD()) return 0x4 | 0x100000;
        return -1;
    }

    /// <summary>
    /// A read stream on <paramref name="path"/>. Throws <see cref="FileNotFoundException"/> when
    /// there is nothing there, <see cref="UnauthorizedAccessException"/> when reading is not
    /// allowed, and <see cref="IOException"/> when it is not a regular file or cannot be opened.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
        int flags = ReadFlags();
        if (flags < 0) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int fd = Open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                ENOENT or ENOTDIR => new FileNotFoundException($"{path}: {why}", path),
                EACCES or EPERM => new UnauthorizedAccessException($"{path}: {why}"),
                _ => new IOException($"{path}: {why}"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream stream;
        try { stream = new FileStream(handle, FileAccess.Read, bufferSize: 0); }
        catch
        {
            handle.Dispose();
            throw;
        }
        // Pipes, sockets and terminals cannot seek; regular files can.
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new IOException($"{path} is not a regular file");
    }
}
