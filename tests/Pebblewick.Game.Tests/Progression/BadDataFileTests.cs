/*
 * Puts a damaged file in a temporary folder, starts a GameWorld on that folder and checks what the
 * game logs, keeps and allocates. Make writes the file, NewWorld ties a world and a log sink to
 * the folder, and Allocated measures the first read. The order matters: the file has to be there
 * before the DataManager is added or the first preference is read, because that is when it is
 * loaded.
 */
using System.Text;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Progression;
using Pebblewick.Tests.Shared;

namespace Pebblewick.Game.Tests.Progression;

/// <summary>
/// The save file and the preferences file, each empty, truncated, random, huge or of the wrong
/// type: the game starts with defaults, says why, keeps the bad file whole beside the new one,
/// and never reads a huge file into memory.
/// </summary>
public sealed class BadDataFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// 100 × 1,048,576 = 104,857,600 bytes, over twelve times the 8 MiB that the tests let a start
    /// allocate.
    /// </summary>
    private const long Huge = 100L << 20;

    public static TheoryData<string> Kinds() => new() { "empty", "truncated", "random", "huge", "wrong type" };

    private static byte[] Valid(bool save) => save
        ? GameDataFormat.ToBytes(new GameData())
        : Encoding.UTF8.GetBytes("""{ "UnlockLevel": 4, "Activity": 2 }""");

    private void Make(string path, string kind, bool save)
    {
        switch (kind)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "truncated": var v = Valid(save); File.WriteAllBytes(path, v[..(v.Length * 2 / 3)]); break;
            case "random":
                var bytes = new byte[2048];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "huge":
                using (var f = new FileStream(path, FileMode.CreateNew))
                {
                    f.Write(Valid(save));
                    // SetLength stretches the file past its valid opening bytes, so a check of the
                    // beginning alone would not expose it.
                    f.SetLength(Huge);
                }
                break;
            default:
                // A preferences file in the save's place, and a save file in the preferences' place.
                File.WriteAllBytes(path, Valid(!save));
                break;
        }
    }

    private (GameWorld World, CaptureSink Log) NewWorld()
    {
        var w = new GameWorld();
        var log = new CaptureSink();
        w.Log.AddSink(log);
        w.SetService(new PersistentData(_folder.Path));
        return (w, log);
    }

    /// <summary>
    /// Counts what the calling thread allocates, so the action has to do its reading on this thread
    /// for the figure to mean anything.
    /// </summary>
    private static long Allocated(Action a)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_bad_save_file_gives_a_new_record_an_error_line_and_is_kept_whole(string kind)
    {
        var path = _folder.File(SaveLoadData.FileName);
        Make(path, kind, save: true);
        long length = new FileInfo(path).Length;
        var (w, log) = NewWorld();
        using var _ = w;

        DataManager dm = null!;
        long allocated = Allocated(() => dm = new SceneObject("Data").AddComponent<DataManager>());
        // Saving after the bad start proves that the damaged file no longer blocks its path: the
        // 25 coins are read back from a new file there.
        dm.SetCoins(25, null);

        Assert.Contains(log.MessagesAt(LogLevel.Error), m => m.StartsWith("Save file could not be read (") && m.Contains(".damaged-"));
        var kept = Assert.Single(Directory.GetFiles(_folder.Path, SaveLoadData.FileName + ".damaged-*"));
        // An equal length shows the file was set aside without being cut, also for the huge one.
        Assert.Equal(length, new FileInfo(kept).Length);
        Assert.Equal(25, GameDataFormat.Read(File.ReadAllBytes(path)).m_PlayerData.PlayerCoins);
        Assert.True(allocated < 8 << 20, $"starting on a {length}-byte save file allocated {allocated} bytes");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_bad_preferences_file_gives_defaults_a_warning_and_is_kept_whole(string kind)
    {
        var path = _folder.File(PreferenceStore.FileName);
        Make(path, kind, save: false);
        long length = new FileInfo(path).Length;
        var (w, log) = NewWorld();
        using var _ = w;

        // Starting at -1 makes the later 0 a real answer from GetInt. The valid text holds
        // UnlockLevel 4, so 0 also shows that nothing was salvaged from the truncated or huge
        // file.
        int unlocked = -1;
        long allocated = Allocated(() => unlocked = Prefs.GetInt("UnlockLevel"));
        Prefs.SetInt("UnlockLevel", 3);
        w.StepFrames(2);

        Assert.Equal(0, unlocked);
        // Checked after a write and two more frames, so a warning repeated by later use would fail
        // here.
        Assert.Single(log.MessagesAt(LogLevel.Warning));
        var kept = Assert.Single(Directory.GetFiles(_folder.Path, PreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(length, new FileInfo(kept).Length);
        Assert.True(allocated < 8 << 20, $"reading a {length}-byte preferences file allocated {allocated} bytes");
    }
}
