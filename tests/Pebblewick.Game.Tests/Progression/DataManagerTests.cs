/*
 * Runs DataManager against real save files in a temporary folder and checks its record in memory,
 * the file on disk and the log. A test first calls NewWorld, which points a fresh GameWorld at the
 * folder, and then Create, which adds a manager to the current world; adding it loads the save
 * file or writes a default one. Reading the file back through GameDataFormat shows which
 * operations save by themselves and which wait for Save. The folder outlives the worlds, so a
 * second world can stand for a later start of the game.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Progression;

using Pebblewick.Tests.Shared;

namespace Pebblewick.Game.Tests.Progression;

public sealed class DataManagerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The name is spelled out here and not taken from SaveLoadData, so a change of the constant,
    /// which would orphan existing saves, shows up as a failure.
    /// </summary>
    private string SavePath => _folder.File("Pebblewick.Data");

    private (GameWorld World, CaptureSink Log) NewWorld()
    {
        var w = new GameWorld();
        var log = new CaptureSink();
        w.Log.AddSink(log);
        w.SetService(new PersistentData(_folder.Path));
        return (w, log);
    }

    /// <summary>
    /// No world is passed, so the object joins the current one; call this after the world it
    /// belongs to has been created.
    /// </summary>
    private static DataManager Create(string name = "Data") => new SceneObject(name).AddComponent<DataManager>();

    [Fact]
    public void FirstStartWritesTheDefaultRecordAndTheNextLoadsIt()
    {
        var (w1, log1) = NewWorld();
        // The first world is disposed at the end of this block, before the second opens the same
        // folder, as when the game is closed and started again.
        using (w1)
        {
            var dm = Create();
            Assert.Equal(["Default"], log1.Messages);
            Assert.True(File.Exists(SavePath));
            ExpectedBytes.AssertSame(GameDataFormat.ToBytes(new GameData()), File.ReadAllBytes(SavePath));
            Assert.Same(dm, DataManager.Instance);
            Assert.Equal("Level1", dm.CurrentLevelScene());
        }
        var (w2, log2) = NewWorld();
        using (w2)
        {
            var dm = Create();
            Assert.Equal(["Load From file"], log2.Messages);
            // A new record has the first level of the first episode open and the second locked.
            Assert.True(dm.LevelIsUnlock(0, 0));
            Assert.False(dm.LevelIsUnlock(0, 1));
        }
    }

    [Fact]
    public void SetCoinsAddsShowsTheTotalAndStoresIt()
    {
        var (w, _) = NewWorld();
        using var _w = w;
        var dm = Create();
        var label = new SceneObject("coins").AddComponent<Text>();

        dm.SetCoins(50, label);
        Assert.Equal("X50", label.Value);
        Assert.Equal(50, dm.GetCoins());
        Assert.Equal(50, GameDataFormat.Read(File.ReadAllBytes(SavePath)).m_PlayerData.PlayerCoins);

        // Held to show that SetCoins swaps the record object, so a reference to Data kept across
        // the call goes stale.
        var before = dm.Data;
        dm.SetCoins(-20, label);
        Assert.Equal("X30", label.Value);
        Assert.Equal(30, dm.GetCoins());
        // Saved, then replaced by a fresh copy read from the file.
        Assert.NotSame(before, dm.Data);
        Assert.Equal(30, GameDataFormat.Read(File.ReadAllBytes(SavePath)).m_PlayerData.PlayerCoins);

        // The amount is added to the total: 50 - 20 + 5 = 35. Without a label the total still
        // changes, while the old text stays X30.
        dm.SetCoins(5, null);
        Assert.Equal(35, dm.GetCoins());
        Assert.Equal("X30", label.Value);
    }

    [Fact]
    public void UnlockAllWeaponsUnlocksEveryEntryAndWritesTheFile()
    {
        var (w, _) = NewWorld();
        using var _w = w;
        var dm = Create();
        dm.UnlockAllWeapons();
        var stored = GameDataFormat.Read(File.ReadAllBytes(SavePath));
        // Checks the record in memory and the one on disk, since either could be updated without
        // the other.
        foreach (var d in new[] { dm.Data!, stored })
        {
            var flags = d.m_WeaponData.m_Weapons.SelectMany(c => c!.Weapon).Select(x => x!.unlock).ToArray();
            // The count guards the next check, which would pass on an empty list.
            Assert.Equal(10, flags.Length);
            Assert.All(flags, Assert.True);
        }
    }

    [Fact]
    public void LevelUnlocks()
    {
        var (w, _) = NewWorld();
        using var _w = w;
        var dm = Create();

        dm.UnlockNextLevel();
        Assert.True(dm.LevelIsUnlock(0, 1));
        // In memory only until saved.
        Assert.False(GameDataFormat.Read(File.ReadAllBytes(SavePath)).m_EpisodeData[0]!.m_LevelData[1]!.Unlock);
        dm.Save();
        Assert.True(GameDataFormat.Read(File.ReadAllBytes(SavePath)).m_EpisodeData[0]!.m_LevelData[1]!.Unlock);

        // The index counts from zero, so 9 gives Level10. From there UnlockNextLevel has to leave
        // the flags as they are and not fail.
        dm.Data!.CurrentLevel = 9;
        Assert.Equal("Level10", dm.CurrentLevelScene());
        // ToArray fixes the flags as they are now; a lazy query would run after the call and
        // compare the list with itself.
        var before = dm.Data.m_EpisodeData[0]!.m_LevelData.Select(l => l!.Unlock).ToArray();
        dm.UnlockNextLevel();
        Assert.Equal(before, dm.Data.m_EpisodeData[0]!.m_LevelData.Select(l => l!.Unlock));

        // Unlike UnlockNextLevel, this reaches the file without a call to Save.
        dm.UnlockAllLevels(0);
        Assert.All(dm.Data!.m_EpisodeData[0]!.m_LevelData, l => Assert.True(l!.Unlock));
        Assert.All(GameDataFormat.Read(File.ReadAllBytes(SavePath)).m_EpisodeData[0]!.m_LevelData, l => Assert.True(l!.Unlock));
    }

    [Fact]
    public void ASecondManagerInALaterSceneDestroysItselfAndTheFirstSurvives()
    {
        var (w, log) = NewWorld();
        using var _w = w;
        DataManager? first = null, second = null;
        w.Scenes.Register("MainMenu", _ => first = Create("Data A"));
        w.Scenes.Register("LevelSelection", _ => second = Create("Data B"));
        w.Scenes.LoadNow("MainMenu");
        first!.SetCoins(7, null);
        var record = first.Data;

        w.Scenes.LoadNow("LevelSelection");
        // A frame is run before the checks, so it makes no difference whether the duplicate goes
        // at once or at the end of a frame.
        w.Step(1f / 60f);

        Assert.False(first.IsDestroyed);
        Assert.True(second!.IsDestroyed);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, DataManager.Instance);
        Assert.Same(record, first.Data);
        Assert.Equal(7, DataManager.Instance!.GetCoins());
        Assert.Equal(1, log.Count("Default"));
        // SetCoins above reloaded the record without logging this line, so a count of zero means
        // the second manager did not load the file on its way out.
        Assert.Equal(0, log.Count("Load From file"));
    }

    [Fact]
    public void InstanceFindsAManagerBeforeItsOwnStartUp()
    {
        var (w, _) = NewWorld();
        using var _w = w;
        Assert.Null(DataManager.Instance);
        var o = new SceneObject("Data");
        // Done before the component is added, so that the manager starts out inactive and the
        // lookup has to pass it over.
        o.SetActive(false);
        var dm = o.AddComponent<DataManager>();
        Assert.Null(DataManager.Instance); // inactive objects are not found
        o.SetActive(true);
        Assert.Same(dm, DataManager.Instance);
        Assert.NotNull(dm.Data);
    }

    [Fact]
    public void ReloadWithoutAFileLogsAndLeavesNoRecord()
    {
        var (w, log) = NewWorld();
        using var _w = w;
        var dm = Create();
        File.Delete(SavePath);
        dm.Load();
        // A missing file clears the record; the old one is not kept.
        Assert.Null(dm.Data);
        Assert.Equal(["No File Found"], log.MessagesAt(LogLevel.Error));
        Assert.Null(SaveLoadData.LoadData());
        Assert.False(SaveLoadData.FileCheck());
        // Operations on a missing record warn instead of failing.
        Assert.Equal(0, dm.GetCoins());
        dm.UnlockAllWeapons();
        // Unlocking without a record must not bring a save file into being.
        Assert.False(SaveLoadData.FileCheck());
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 11 })]
    [InlineData(new byte[] { 0x7B, 0x22, 0x63, 0x6F, 0x69, 0x6E, 0x73, 0x22, 0x3A, 0x31, 0x7D })]
    public void AnUnreadableFileIsKeptAsideAndTheGameGoesOnWithTheDefault(byte[] damaged)
    {
        // Written before the manager exists, because adding the manager is what reads it. The
        // first case is an empty file.
        File.WriteAllBytes(SavePath, damaged);
        var (w, log) = NewWorld();
        using var _w = w;
        var dm = Create();

        var error = Assert.Single(log.MessagesAt(LogLevel.Error));
        Assert.StartsWith("Save file could not be read", error);
        // The same line as on a first start: after setting the file aside, the manager takes the
        // path for a missing save.
        Assert.Equal(["Default"], log.MessagesAt(LogLevel.Info));
        Assert.Equal(0, dm.GetCoins());
        // The damaged file is kept byte for byte under another name; a fresh default file took its place.
        var kept = Directory.GetFiles(_folder.Path, "Pebblewick.Data.damaged-*");
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(kept)));
        // The error names the copy, so the player can find it.
        Assert.Contains(Path.GetFileName(kept[0]), error);
        ExpectedBytes.AssertSame(GameDataFormat.ToBytes(new GameData()), File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void AFileDamagedBetweenSaveAndReloadIsKeptAsideToo()
    {
        var (w, log) = NewWorld();
        using var _w = w;
        var dm = Create();
        dm.SetCoins(40, null);
        var good = File.ReadAllBytes(SavePath);
        // Drops the last ten bytes, so the coins are probably still in the file. The 0 below shows
        // that a partly readable record is not used.
        File.WriteAllBytes(SavePath, good[..^10]);
        dm.Load();
        // A damaged file gives a default record on reload, whereas a missing one leaves Data null.
        Assert.NotNull(dm.Data);
        Assert.Equal(0, dm.GetCoins());
        Assert.Single(log.MessagesAt(LogLevel.Error));
        Assert.Single(Directory.GetFiles(_folder.Path, "Pebblewick.Data.damaged-*"));
    }

    [Fact]
    public void SavesLeaveNoTemporaryFiles()
    {
        var (w, _) = NewWorld();
        using var _w = w;
        var dm = Create();
        for (int i = 0; i < 5; i++) dm.SetCoins(1, null);
        // The whole folder is listed, so a leftover damaged copy would fail this as well as a
        // temporary file.
        Assert.Equal(["Pebblewick.Data"], _folder.FileNames());
        Assert.Equal(5, dm.GetCoins());
    }

    [Fact]
    public void WorldsSideBySideKeepTheirOwnFiles()
    {
        // Declared first and so disposed last, after the world that saves into it.
        using var otherFolder = new TempFolder();
        var (a, _) = NewWorld();
        using var _a = a;
        var dmA = Create();
        using var b = new GameWorld();
        b.SetService(new PersistentData(otherFolder.Path));
        // The world is passed by hand, so this manager's home does not depend on which world is
        // current.
        var dmB = new SceneObject(b, "Data", null).AddComponent<DataManager>();

        // World b is current now; a's manager still writes a's file.
        dmA.SetCoins(11, null);
        dmB.SetCoins(22, null);
        Assert.Equal(11, GameDataFormat.Read(File.ReadAllBytes(SavePath)).m_PlayerData.PlayerCoins);
        Assert.Equal(22, GameDataFormat.Read(File.ReadAllBytes(otherFolder.File("Pebblewick.Data"))).m_PlayerData.PlayerCoins);
    }

    [Fact]
    public void ASaveThatCannotBeWrittenIsLoggedAndPlayGoesOn()
    {
        // The data folder's path is taken by a plain file, so nothing can be written there.
        var blocked = _folder.File("blocked");
        File.WriteAllText(blocked, "");
        using var w = new GameWorld();
        var log = new CaptureSink();
        w.Log.AddSink(log);
        w.SetService(new PersistentData(blocked));

        var dm = Create();
        Assert.NotNull(dm.Data);
        Assert.Contains(log.MessagesAt(LogLevel.Error), m => m.StartsWith("Save file") && m.Contains("could not be written"));
        Assert.Equal(["Default"], log.MessagesAt(LogLevel.Info));
        // A further frame shows that the failed write left nothing behind that throws during play.
        w.Step(1f / 60f);
    }
}
