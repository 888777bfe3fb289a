/*
 * Puts SettingsStore in front of files it cannot parse, folders it cannot write to and a second
 * writer on the same file. Make creates one bad file per name from BadFiles, and the load test
 * then checks for defaults, one warning, a kept copy of full length and a small memory cost.
 * Warnings reach the assertions through a capture sink that the constructor attaches to the log.
 * The last test reads in a loop while two tasks save, and treats any warning as a torn file.
 */
using System.Text;
using Pebblewick.Desktop.Host;
using Pebblewick.Engine.Core;
using Pebblewick.Tests.Shared;

namespace Pebblewick.Desktop.Tests;

/// <summary>Settings files that cannot be read at all, writes that fail, and two writers at once.</summary>
public sealed class SettingsBadFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pebblewick-settings-bad-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly CaptureSink _capture = new();

    public SettingsBadFileTests()
    {
        _log.AddSink(_capture);
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    /// <summary>
    /// 104,857,600 bytes, 25 times the memory that the load test allows.
    /// </summary>
    public const long Huge = 100L << 20;

    /// <summary>
    /// Each name selects a case in Make. A name added here without its own case there falls to the
    /// default branch and silently repeats the string root file.
    /// </summary>
    public static TheoryData<string> BadFiles() => new() { "empty", "truncated", "random", "huge", "array root", "number root", "string root" };

    private void Make(string what)
    {
        switch (what)
        {
            case "empty": File.WriteAllBytes(FilePath, []); break;
            // Ends in the middle of a number with no closing brace. InvertY is already readable as
            // true, so a loader that kept partial results would be caught by the False assertion
            // in the test.
            case "truncated": File.WriteAllText(FilePath, """{"InvertY": true, "FpsCap": 14"""); break;
            case "random":
                var bytes = new byte[4096];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(FilePath, bytes);
                break;
            case "huge":
                // Sparse: a valid start, then 100 MB of nothing a reader would have to hold.
                using (var f = new FileStream(FilePath, FileMode.CreateNew))
                {
                    // Opens a string that is never closed; SetLength then extends the file with
                    // zero bytes up to the full length.
                    f.Write(Encoding.UTF8.GetBytes("""{"InvertY": true, "Pad": " """));
                    f.SetLength(Huge);
                }
                break;
            case "array root": File.WriteAllText(FilePath, "[1, 2, 3]"); break;
            case "number root": File.WriteAllText(FilePath, "42"); break;
            default: File.WriteAllText(FilePath, "\"settings\""); break;
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_gives_defaults_a_warning_and_is_kept_whole(string what)
    {
        Make(what);
        // Has to be read before the load, which moves the file to another name.
        long length = new FileInfo(FilePath).Length;

        long allocated = 0;
        var s = SpecialFiles.Within(10, () =>
        {
            // The counter belongs to the current thread, so both readings are taken inside the
            // callback, on the thread that runs Load.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var loaded = new SettingsStore(_dir).Load(_log);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return loaded;
        });

        Assert.False(s.InvertY);
        Assert.Equal(new HostSettings().FpsCap, s.FpsCap);
        var warning = Assert.Single(_capture.MessagesAt(LogLevel.Warning));
        Assert.Contains("could not be read", warning);
        Assert.Contains("using defaults", warning);
        var kept = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(length, new FileInfo(kept).Length);
        // The limit is 4 MB, so reading the 100 MB file into memory before rejecting it would fail
        // here.
        Assert.True(allocated < 4 << 20, $"reading a {length}-byte file allocated {allocated} bytes");
    }

    [Fact]
    public void A_write_that_fails_says_so_and_keeps_the_settings_already_saved()
    {
        var store = new SettingsStore(_dir);
        // Puts a good file in place first. The failing saves below go to other folders, and the
        // end of the test loads this file again to show that it survived.
        Assert.True(store.Save(new HostSettings { InvertY = true, FpsCap = 144 }, _log));
        // A folder where the file should be: the rename over it fails after the new file was written.
        var blockedDir = Path.Combine(_dir, "blocked");
        // The inner folder keeps the blocking folder from being empty, so a rename cannot simply
        // replace it.
        Directory.CreateDirectory(Path.Combine(blockedDir, SettingsStore.FileName, "inside"));
        Assert.False(new SettingsStore(blockedDir).Save(new HostSettings(), _log));
        // A file where the folder should be: nothing can be made.
        Assert.False(new SettingsStore(Path.Combine(FilePath, "sub")).Save(new HostSettings(), _log));
        Assert.Equal(2, _capture.MessagesAt(LogLevel.Warning).Count(w => w.StartsWith("Settings could not be saved to ")));
        // This listing includes folders, and only the blocking one is left: the new file written
        // before the failed rename has been cleaned up.
        Assert.Equal([SettingsStore.FileName], Directory.GetFileSystemEntries(Path.Combine(blockedDir)).Select(Path.GetFileName));

        var s = store.Load(_log);
        Assert.True(s.InvertY);
        Assert.Equal(144, s.FpsCap);
    }

    [Fact]
    public async Task Two_writers_at_once_never_leave_a_file_that_does_not_read()
    {
        // Two game processes on one config folder: each write must land whole or not at all.
        var a = new SettingsStore(_dir);
        var b = new SettingsStore(_dir);
        // Makes sure the reader finds a file from its first pass. A missing file would give the
        // default cap, which is not among the three accepted values.
        Assert.True(a.Save(new HostSettings { FpsCap = 60 }, _log));
        using var stop = new CancellationTokenSource();
        Task Writer(SettingsStore store, int cap) => Task.Run(() =>
        {
            // Each writer has a log of its own, which keeps its messages out of the reader's
            // capture.
            var log = new Log();
            for (int i = 0; i < 400 && !stop.IsCancellationRequested; i++) store.Save(new HostSettings { FpsCap = cap }, log);
        });
        var writers = Task.WhenAll(Writer(a, 144), Writer(b, 240));
        var readLog = new Log();
        var readCapture = new CaptureSink();
        readLog.AddSink(readCapture);
        while (!writers.IsCompleted)
        {
            var s = new SettingsStore(_dir).Load(readLog);
            // Load replaces a torn file with defaults and reports it as a warning, so the warning
            // is the sign to look for. It is checked on each pass to stop at the first bad read.
            Assert.Empty(readCapture.MessagesAt(LogLevel.Warning));
            Assert.Contains(s.FpsCap, new[] { 60, 144, 240 });
        }
        await writers;
        // A load that had given up on the file would have left a renamed copy behind.
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
    }
}
