namespace Pebblewick.Engine.Persistence;

/// <summary>
/// File writes that never leave half a file behind, and the keeping aside of a file that
/// could not be read, so a reader never silently throws a player's data away.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes to a temporary file in the same folder, flushes it to disk, then renames it over <paramref name="path"/>.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) TryDelete(temp);
        }
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(path, s => s.Write(copy));
    }

    /// <summary>
    /// Renames an unreadable file to "&lt;name&gt;.damaged-&lt;UTC time&gt;" (with a counter when that
    /// name is taken) and returns the new path, or null when the file could not be moved.
    /// </summary>
    public static string? KeepAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target, overwrite: false);
            return target;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Reads a whole regular file (without blocking on a pipe), refusing one larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var fs = RegularFile.OpenRead(path);
        long length = fs.Length;
        if (length > maxBytes) throw new InvalidDataException($"the file is {length} bytes, more than the {maxBytes} allowed");
        var buffer = new byte[length];
        fs.ReadExactly(buffer);
        return buffer;
    }

    /// <summary>A temporary file untouched for this long belongs to a write that was cut short.</summary>
    public static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(1);

    /// <summary>Whether a file exists at <paramref name="path"/> but cannot be read (no permission, not a regular file).</summary>
    public static bool ExistsUnreadable(string path, out string reason)
    {
        reason = "";
        if (!File.Exists(path) && !Directory.Exists(path)) return false;
        try
        {
            using var _ = RegularFile.OpenRead(path);
            return false;
        }
        catch (FileNotFoundException) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return true;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left behind when they
    /// were cut short (a crash, a power cut), and returns how many went. Recent ones are left:
    /// another run may be writing.
    /// </summary>
    public static int DeleteStaleTemporaries(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return 0;
        int deleted = 0;
        try
        {
            var cutoff = DateTime.UtcNow - StaleTempAge;
            foreach (var temp in Directory.EnumerateFiles(dir, $".{Path.GetFileName(full)}.*.tmp"))
            {
                if (File.GetLastWriteTimeUtc(temp) > cutoff) continue;
                if (TryDelete(temp)) deleted++;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return deleted;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
