namespace Pebblewick.Engine.Persistence;

/// <summary>
/// An advisory lock on a data folder, held for the whole run, so a second run on the same
/// folder learns of the first before either writes over the other's progress. The lock is the
/// open file itself: the system lets it go when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Pebblewick.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file, string path)
    {
        _file = file;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>The lock on <paramref name="folder"/>, or null with a message for the player when another run holds it or it cannot be taken.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string problem)
    {
        problem = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive, non-blocking lock on the open file (flock on Unix).
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                file.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                file.Write(pid);
                file.Flush();
            }
            catch (IOException) { /* the pid is for people reading the folder; the lock holds without it */ }
            return new DataFolderLock(file, path);
        }
        catch (IOException e) when (File.Exists(path))
        {
            problem = $"Another Pebblewick is already running on the data folder {folder} ({e.Message}). Close it first: two games on one folder would write over each other's progress.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The data folder {folder} cannot be used ({e.Message}).";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
