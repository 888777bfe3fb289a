/*
 * Pins down the save format of GameData from three sides: the exact bytes of a default record, the
 * starting values behind those bytes, and what survives writing and reading. Expected files are
 * assembled record by record with ExpectedBytes and either compared with the output of
 * GameDataFormat.ToBytes or handed to GameDataFormat.Read. Objects in these files refer to one
 * another by id, so the tests check identity as well as values: a string or level referred to
 * twice must come back as one instance. The last test feeds in a hand-built file with different
 * ids, member order and library name, which the reader has to match by name.
 */
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Progression;

using Pebblewick.Tests.Shared;

namespace Pebblewick.Game.Tests.Progression;

public class GameDataFormatTests
{
    [Fact]
    public void DefaultRecordIsLaidOutRecordByRecord()
    {
        const int lib = SaveRecords.Lib;
        // Object ids are handed out on first reference, breadth first: the root is 1 and the
        // library 2, the root's own objects take 3 to 5, their children 6 and 7, and so on down to
        // the weapons. Strings get theirs when they are written, after the last object id, which
        // is why names begin at 33. Adding an object to the default record shifts the ids that
        // follow it.
        var e = new ExpectedBytes()
            .Header(1)
            .Library(2, GameDataFormat.LibraryName)
            // GameData (1): player, no body description, weapons, episode 0, level 0, episodes.
            .GameDataClass(1).Reference(3).Null().Reference(4).Int(0).Int(0).Reference(5)
            .PlayerDataClass(3).Int(0)
            .WeaponDataClass(4).Int(0).Int(0).Int(0).Reference(6)
            .ClassArray(5, 1, "EpisodeData", lib).Reference(7)
            .ClassArray(6, 2, "WeaponCategoriesData", lib).Reference(8).Reference(9)
            .EpisodeDataClass(7).Int(10).Byte(1).Reference(10)
            .CategoryClass(8).Reference(11)
            .ClassWithId(9, 8).Reference(12)
            .ClassArray(10, 10, "LevelData", lib);
        for (int i = 0; i < 10; i++) e.Reference(13 + i);
        // Array 11 belongs to category 8 and takes weapons 23 to 27; array 12 belongs to category
        // 9 and takes 28 to 32.
        e.ClassArray(11, 5, "WeaponSelectionData", lib);
        for (int i = 0; i < 5; i++) e.Reference(23 + i);
        e.ClassArray(12, 5, "WeaponSelectionData", lib);
        for (int i = 0; i < 5; i++) e.Reference(28 + i);
        // Levels 13..22: the first carries the description, the rest point back to it; names are 33..42.
        e.LevelDataClass(13).String(33, "Level1").Byte(1);
        for (int i = 1; i < 10; i++) e.ClassWithId(13 + i, 13).String(33 + i, "Level" + (i + 1)).Byte(0);
        // Weapons 23..32: one shared "Weapon" string (43), written once; entry 0 of each category unlocked.
        e.SelectionClass(23).String(43, "Weapon").Byte(1);
        // Index 5 is id 28, the first slot of the second category, so it is unlocked just as
        // weapon 23 is.
        for (int i = 1; i < 10; i++) e.ClassWithId(23 + i, 23).Reference(43).Byte((byte)(i == 5 ? 1 : 0));
        e.End();

        ExpectedBytes.AssertSame(e.ToArray(), GameDataFormat.ToBytes(new GameData()));
    }

    [Fact]
    public void DefaultRecordHoldsWhatANewGameStartsWith()
    {
        var d = new GameData();
        Assert.Equal(0, d.m_PlayerData.PlayerCoins);
        Assert.Null(d.m_CharacterData);
        Assert.Equal((0, 0, 0), (d.m_WeaponData.CurrentLightWeapon, d.m_WeaponData.CurrentHeavyWeapon, d.m_WeaponData.CurrentRangedWeapon));
        Assert.Equal(2, d.m_WeaponData.m_Weapons.Length);
        // Both categories start alike, with the first weapon unlocked and the other four locked.
        foreach (var c in d.m_WeaponData.m_Weapons)
            Assert.Equal([true, false, false, false, false], c!.Weapon.Select(w => w!.unlock));
        Assert.All(d.m_WeaponData.m_Weapons.SelectMany(c => c!.Weapon), w => Assert.Equal("Weapon", w!.Name));
        var episode = Assert.Single(d.m_EpisodeData)!;
        Assert.Equal((10, true), (episode.EpisodeTotalLevel, episode.Unlock));
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "Level" + i), episode.m_LevelData.Select(l => l!.LevelSceneName));
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], episode.m_LevelData.Select(l => l!.Unlock));
        // The sized constructors make arrays of empty slots; the filled levels and weapons checked
        // above come from the default GameData.
        Assert.Equal(new EpisodeData(3, false).m_LevelData, new LevelData?[3]);
        Assert.Equal(new WeaponCategoriesData(4).Weapon, new WeaponSelectionData?[4]);
    }

    /// <summary>
    /// Changes the default record at the awkward spots (negative and maximal ints, null entries, a
    /// null string, a long array), then compares both the values read back and the bytes of a
    /// second write.
    /// </summary>
    [Fact]
    public void RoundTripKeepsEveryValueAndWritesTheSameBytes()
    {
        var d = new GameData { CurrentEpisode = 1, CurrentLevel = 2 };
        d.m_PlayerData.PlayerCoins = -12345;
        d.m_WeaponData.CurrentHeavyWeapon = 3;
        d.m_WeaponData.CurrentRangedWeapon = int.MaxValue;
        d.m_WeaponData.m_Weapons[1]!.Weapon[4]!.unlock = true;
        // A gap between filled slots: the entries after it must keep their index.
        d.m_WeaponData.m_Weapons[0]!.Weapon[2] = null;
        // These characters take more than one byte each in UTF-8, so a length counted in
        // characters would not match the stored bytes.
        d.m_WeaponData.m_Weapons[0]!.Weapon[3]!.Name = "Ünïcødé ✓";
        // The 299 empty slots before the filled one form a run too long for a single byte to
        // count.
        var second = new EpisodeData(300, false); // 300 empty slots but the last
        second.m_LevelData[299] = new LevelData { LevelSceneName = null, Unlock = true };
        d.m_EpisodeData = [d.m_EpisodeData[0], second, null];
        d.m_CharacterData = new Pebblewick.Game.Player.CharacterData(); // the slot is never stored

        var bytes = GameDataFormat.ToBytes(d);
        var back = GameDataFormat.Read(bytes);

        Assert.Equal((1, 2, -12345), (back.CurrentEpisode, back.CurrentLevel, back.m_PlayerData.PlayerCoins));
        Assert.Null(back.m_CharacterData);
        Assert.Equal((0, 3, int.MaxValue), (back.m_WeaponData.CurrentLightWeapon, back.m_WeaponData.CurrentHeavyWeapon, back.m_WeaponData.CurrentRangedWeapon));
        Assert.True(back.m_WeaponData.m_Weapons[1]!.Weapon[4]!.unlock);
        Assert.Null(back.m_WeaponData.m_Weapons[0]!.Weapon[2]);
        Assert.Equal("Ünïcødé ✓", back.m_WeaponData.m_Weapons[0]!.Weapon[3]!.Name);
        Assert.Equal(3, back.m_EpisodeData.Length);
        Assert.Equal("Level7", back.m_EpisodeData[0]!.m_LevelData[6]!.LevelSceneName);
        var b2 = back.m_EpisodeData[1]!;
        Assert.Equal((300, false, 300), (b2.EpisodeTotalLevel, b2.Unlock, b2.m_LevelData.Length));
        Assert.All(b2.m_LevelData.Take(299), Assert.Null);
        // Slot 299 proves that the run of nulls was skipped by its exact length, and that a null
        // name stays null instead of turning into an empty string.
        Assert.Equal((null, true), (b2.m_LevelData[299]!.LevelSceneName, b2.m_LevelData[299]!.Unlock));
        Assert.Null(back.m_EpisodeData[2]);

        // Shared string instances come back shared, so writing again gives the same file.
        Assert.Same(back.m_WeaponData.m_Weapons[0]!.Weapon[0]!.Name, back.m_WeaponData.m_Weapons[1]!.Weapon[4]!.Name);
        ExpectedBytes.AssertSame(bytes, GameDataFormat.ToBytes(back));
    }

    /// <summary>
    /// Shows that class names, ids and member order are the writer's own choice: the namespace
    /// prefix, library and numbering all differ from what ToBytes produces, and the data must still
    /// land in the right members.
    /// </summary>
    [Fact]
    public void ReadsAFileFromAnotherWriterByClassAndMemberName()
    {
        const int lib = 5;
        const string p = "Old.Save.";
        // Values follow in the order in which the member names were listed, so the root reads
        // CurrentLevel 1, episodes 20, CurrentEpisode 0, weapons 30, player 10, no character data,
        // Extra 99. The root refers to 20, 30 and 10 before any of them has appeared, and they
        // arrive as 30, 10, 20, so references can be resolved only once their targets have been
        // read.
        var bytes = new ExpectedBytes()
            .Header(1)
            .Library(lib, "Another.Assembly, Version=2.0.0.0, Culture=neutral, PublicKeyToken=null")
            // The root's members in another order, plus one this game does not know.
            .Byte(5).Int(1).Str(p + "GameData").Int(7)
            .Str("CurrentLevel").Str("m_EpisodeData").Str("CurrentEpisode").Str("m_WeaponData").Str("m_PlayerData").Str("m_CharacterData").Str("Extra")
            .Byte(0).Byte(4).Byte(0).Byte(4).Byte(4).Byte(4).Byte(0)
            .Byte(8).Str(p + "EpisodeData[]").Int(lib).Byte(8).Str(p + "WeaponData").Int(lib).Str(p + "PlayerData").Int(lib).Str(p + "CharacterData").Int(lib).Byte(8)
            .Int(lib)
            .Int(1).Reference(20).Int(0).Reference(30).Reference(10).Null().Int(99)
            // Objects in an order of this writer's own, with ids of its own.
            .WeaponDataClass(30, lib, p).Int(1).Int(2).Int(3).Reference(31)
            .PlayerDataClass(10, lib, p).Int(250)
            .ClassArray(20, 1, p + "EpisodeData", lib).Reference(21)
            .ClassArray(31, 1, p + "WeaponCategoriesData", lib).Reference(32)
            .EpisodeDataClass(21, lib, p).Int(3).Byte(1).Reference(22)
            .CategoryClass(32, lib, p).Reference(33)
            // Slot 2 refers to the same level as slot 0.
            .ClassArray(22, 3, p + "LevelData", lib).Reference(23).Reference(24).Reference(23)
            .ClassArray(33, 2, p + "WeaponSelectionData", lib).Reference(34).Reference(35)
            // LevelData with its members swapped; the second level reuses the description and the first one's name.
            .Byte(5).Int(23).Str(p + "LevelData").Int(2).Str("Unlock").Str("LevelSceneName").Byte(0).Byte(1).Byte(1).Int(lib)
            .Byte(1).String(40, "Alpha")
            .ClassWithId(24, 23).Byte(0).Reference(40)
            .SelectionClass(34, lib, p).String(41, "Blaster").Byte(1)
            .ClassWithId(35, 34).Reference(40).Byte(0)
            .End().ToArray();

        var d = GameDataFormat.Read(bytes);

        // The 1 was written first, under CurrentLevel; finding it in CurrentEpisode would mean
        // members were matched by position.
        Assert.Equal((0, 1, 250), (d.CurrentEpisode, d.CurrentLevel, d.m_PlayerData.PlayerCoins));
        Assert.Equal((1, 2, 3), (d.m_WeaponData.CurrentLightWeapon, d.m_WeaponData.CurrentHeavyWeapon, d.m_WeaponData.CurrentRangedWeapon));
        var levels = Assert.Single(d.m_EpisodeData)!.m_LevelData;
        Assert.Equal(3, levels.Length);
        Assert.Equal(("Alpha", true), (levels[0]!.LevelSceneName, levels[0]!.Unlock));
        // Level 24 borrows the description of level 23, including its swapped members: the byte 0
        // is Unlock and reference 40 is the name.
        Assert.Equal(("Alpha", false), (levels[1]!.LevelSceneName, levels[1]!.Unlock));
        Assert.Same(levels[0], levels[2]);
        var weapons = Assert.Single(d.m_WeaponData.m_Weapons)!.Weapon;
        Assert.Equal(("Blaster", true), (weapons[0]!.Name, weapons[0]!.unlock));
        Assert.Equal(("Alpha", false), (weapons[1]!.Name, weapons[1]!.unlock));
        // String 40 was defined inside a level and is referred to from a weapon, so sharing has to
        // work across classes.
        Assert.Same(levels[0]!.LevelSceneName, weapons[1]!.Name);
    }
}
