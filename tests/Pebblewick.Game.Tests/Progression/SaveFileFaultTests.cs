/*
 * Exercises DataManager against a real temporary folder, with bad files and blocked paths prepared
 * on disk or in a record. The usual path is to prepare the folder, build a world whose
 * PersistentData service points at it, then create the DataManager, which loads at once. The world
 * must come first, since Create names no world and relies on the current one. Results are read
 * from three places: the manager's memory, the bytes on disk and the captured log lines. The
 * temporary folder lasts for one test and is removed by Dispose.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Player;
using Pebblewick.Game.Progression;

using Pebblewick.Tests.Shared;

namespace Pebblewick.Game.Tests.Progression;

/// <summary>The save file never loses what it holds: unreadable files, failed writes and records that do not fit.</summary>
public sealed class SaveFileFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string SavePath => _folder.File(SaveLoadData.FileName);

    /// <summary>
    /// The PersistentData service has to be set before a DataManager is created, because creation
    /// already reads and writes the folder. Passing a folder points saves at a subfolder instead of
    /// the temporary root.
    /// </summary>
    private (GameWorld World, CaptureSink Log) NewWorld(string? folder = null)
    {
        var w = new GameWorld();
        var log = new CaptureSink();
        w.Log.AddSink(log);
        w.SetService(new PersistentData(folder ?? _folder.Path));
        return (w, log);
    }

    private static DataManager Create() => new SceneObject("Data").AddComponent<DataManager>();

    /// <summary>
    /// Matches entries of any kind, so a renamed pipe is found as well as a regular file.
    /// </summary>
    private string[] KeptAside() => Directory.GetFileSystemEntries(_folder.Path, SaveLoadData.FileName + ".damaged-*");

    [Fact]
    public void AFileThatCannotBeReadIsKeptAsideBeforeAnythingIsWritten()
    {
        // Where named pipes cannot be made, the test ends here without checking anything.
        if (!SpecialFiles.CanMakeFifo) return;
        // A named pipe: it exists, but no record can be read from it (as with a file without read permission).
        SpecialFiles.MakeFifo(SavePath);
        var (w, log) = NewWorld();
        using var _w = w;
        // Opening a pipe that has no writer can block forever, so the load gets a limit of 20
        // seconds. The world is made current inside the delegate and again after it, because both
        // places depend on it.
        var dm = SpecialFiles.Within(20, () =>
        {
            w.MakeCurrent();
            return Create();
        });
        w.MakeCurrent();
        dm.SetCoins(1, null);

        var kept = Assert.Single(KeptAside());
        Assert.Contains(log.MessagesAt(LogLevel.Error), m => m.StartsWith("Save file could not be read") && m.Contains(Path.GetFileName(kept)));
        // The new file took the path; the unreadable one was never written over.
        Assert.Equal(1, GameDataFormat.Read(File.ReadAllBytes(SavePath)).m_PlayerData.PlayerCoins);
        Assert.True(AtomicFile.ExistsUnreadable(kept, out _));
    }

    [Fact]
    public void AFolderAtTheSavePathIsNeverReplacedAndTheRecordStaysInMemory()
    {
        // A folder with a file inside stands where the save should go; the file's text later shows
        // that the folder was neither replaced nor emptied.
        Directory.CreateDirectory(SavePath);
        File.WriteAllText(Path.Combine(SavePath, "inside"), "mine");
        var (w, log) = NewWorld();
        using var _w = w;
        var dm = Create();
        dm.SetCoins(40, null);

        Assert.Equal(40, dm.GetCoins());
        Assert.Equal("mine", File.ReadAllText(Path.Combine(SavePath, "inside")));
        Assert.Contains(log.MessagesAt(LogLevel.Error), m => m.Contains("kept in memory"));
    }

    /// <summary>
    /// The text picks the branch in the test that breaks the path, so the strings here and the
    /// comparison there must agree.
    /// </summary>
    public static TheoryData<string> FailingSaves() => new() { "a folder at the save path", "a file in place of the data folder" };

    [Theory]
    [MemberData(nameof(FailingSaves))]
    public void AFailedSaveKeepsTheChangeInMemoryAndSaysSo(string how)
    {
        var dataFolder = _folder.File("data");
        // Saves go to a subfolder so that it can be deleted and replaced by a file without
        // disturbing the temporary root.
        Directory.CreateDirectory(dataFolder);
        var (w, log) = NewWorld(dataFolder);
        using var _w = w;
        var dm = Create();
        dm.SetCoins(40, null);
        var path = Path.Combine(dataFolder, SaveLoadData.FileName);
        // The first save must succeed, which proves that the later failure comes from the damage
        // done below.
        Assert.Equal(40, GameDataFormat.Read(File.ReadAllBytes(path)).m_PlayerData.PlayerCoins);

        if (how == "a folder at the save path")
        {
            File.Delete(path);
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.Delete(dataFolder, recursive: true);
            File.WriteAllText(dataFolder, "");
        }
        // Holding the reference shows that a failed save does not swap in a reloaded or fresh
        // record. SetCoins adds to the balance, so 40 and then 5 must give 45.
        var before = dm.Data;
        dm.SetCoins(5, null);
        dm.UnlockAllWeapons();

        Assert.Same(before, dm.Data);
        Assert.Equal(45, dm.GetCoins());
        Assert.All(dm.Data!.m_WeaponData.m_Weapons.SelectMany(c => c!.Weapon), x => Assert.True(x!.unlock));
        var errors = log.MessagesAt(LogLevel.Error).ToArray();
        // One error for SetCoins and one for UnlockAllWeapons: each failed save reports itself
        // once.
        Assert.Equal(2, errors.Length);
        Assert.All(errors, m => Assert.Contains("kept in memory", m));
        Assert.DoesNotContain("No File Found", errors);
    }

    /// <summary>
    /// Each row holds a label, the damage, then the expected episode, level and scene. Indexes are
    /// brought to the nearest valid value: level 99 becomes 9, the last of ten, and -3 becomes 0.
    /// Scene names count from one, so index 9 is "Level10". An empty level slot keeps its index, so
    /// 3 stays 3 and is refilled as "Level4".
    /// </summary>
    public static TheoryData<string, Action<GameData>, int, int, string> MisfitRecords() => new()
    {
        { "episode index past the end", d => d.CurrentEpisode = 5, 0, 0, "Level1" },
        { "negative episode index", d => d.CurrentEpisode = -1, 0, 0, "Level1" },
        { "level index past the end", d => d.CurrentLevel = 99, 0, 9, "Level10" },
        { "negative level index", d => d.CurrentLevel = -3, 0, 0, "Level1" },
        { "no episodes", d => d.m_EpisodeData = [], 0, 0, "Level1" },
        { "an episode with no levels", d => d.m_EpisodeData[0] = new EpisodeData(0, true), 0, 0, "Level1" },
        { "an empty episode slot", d => d.m_EpisodeData[0] = null, 0, 0, "Level1" },
        { "an empty level slot", d => { d.CurrentLevel = 3; d.m_EpisodeData[0]!.m_LevelData[3] = null; }, 0, 3, "Level4" },
    };

    [Theory]
    [MemberData(nameof(MisfitRecords))]
    public void ARecordThatDoesNotFitIsRepairedOnLoadWithAWarning(string what, Action<GameData> damage, int episode, int level, string scene)
    {
        var record = new GameData();
        // The 12 coins tell a repaired record from a newly made one, which would have lost them.
        record.m_PlayerData.PlayerCoins = 12;
        damage(record);
        File.WriteAllBytes(SavePath, GameDataFormat.ToBytes(record));
        var (w, log) = NewWorld();
        using var _w = w;
        var dm = Create();

        Assert.Equal(["Load From file"], log.MessagesAt(LogLevel.Info));
        Assert.Contains(log.MessagesAt(LogLevel.Warning), m => m.StartsWith("Save file record repaired"));
        Assert.Equal(12, dm.GetCoins());
        Assert.Equal((episode, level), (dm.Data!.CurrentEpisode, dm.Data.CurrentLevel));
        Assert.Equal(scene, dm.CurrentLevelScene());
        // Moving on to the next level must also work on the repaired record, not just reading it;
        // the label names the failing row.
        dm.UnlockNextLevel();
        Assert.True(dm.LevelIsUnlock(0, 0), what);
    }

    [Fact]
    public void AFittingRecordLoadsWithoutARepair()
    {
        // Level index 9 is the last valid one, so this guards the edge against a needless repair.
        var record = new GameData { CurrentLevel = 9 };
        File.WriteAllBytes(SavePath, GameDataFormat.ToBytes(record));
        var (w, log) = NewWorld();
        using var _w = w;
        var dm = Create();
        Assert.Empty(log.MessagesAt(LogLevel.Warning));
        Assert.Equal("Level10", dm.CurrentLevelScene());
    }

    /// <summary>
    /// The first two rows overshoot the int range by 5 and stop at the limit, and the third
    /// overshoots by far more. The last row starts at the limit and subtracts 1, which must still
    /// work as plain addition.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, -1, int.MaxValue - 1)]
    public void SetCoinsSaturatesInsteadOfWrapping(int start, int add, int expected)
    {
        var (w, _) = NewWorld();
        using var _w = w;
        var dm = Create();
        // The start value is written straight into the record, so SetCoins is tested by a single
        // call.
        dm.Data!.m_PlayerData.PlayerCoins = start;
        dm.SetCoins(add, null);
        Assert.Equal(expected, dm.GetCoins());
    }

    [Fact]
    public void TheBodyDescriptionSlotHoldsABodyDescription()
        => Assert.Equal(typeof(CharacterData), typeof(GameData).GetField(nameof(GameData.m_CharacterData))!.FieldType);

    [Fact]
    public void TemporaryFilesOfInterruptedSavesAreCleanedAtStart()
    {
        // The name has the shape of a save's temporary file: a dot, the save name, 32 hex digits
        // and .tmp. Its write time is set back two hours, so it does not look like a save still in
        // progress.
        var stale = _folder.File("." + SaveLoadData.FileName + ".0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(stale, "half");
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-2));
        var (w, _) = NewWorld();
        using var _w = w;
        Create();
        // The save file is the one name left: the stale file is gone, and creating the manager in
        // a folder without a save wrote one.
        Assert.Equal([SaveLoadData.FileName], _folder.FileNames());
    }
}
