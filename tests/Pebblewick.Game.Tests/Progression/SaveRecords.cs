/*
 * Builds save files byte by byte, independently of the game's own writer, so that tests can feed
 * the reader known input. Each extension method appends one class description to an ExpectedBytes
 * chain and returns it, and the caller must then append that object's values in the order of the
 * listed members. Record ids link the parts, so every reference written needs a record with the
 * same id. The lib and prefix arguments let a test vary the library id and the class names.
 */
using Pebblewick.Game.Progression;

using Pebblewick.Tests.Shared;

namespace Pebblewick.Game.Tests.Progression;

/// <summary>Class records of the save classes as any writer of the format spells them, for hand-made files.</summary>
public static class SaveRecords
{
    public const int Lib = 2;
    public const string LibName = GameDataFormat.LibraryName;

    /// <summary>
    /// The layout is id, class name, member count and names, then one byte per member, then details
    /// for those that need them. Here the six bytes are 4, 4, 4, 0, 0, 4: each 4 is followed later
    /// by a class name and library id, each 0 by a single 8. These details must keep the member
    /// order.
    /// </summary>
    public static ExpectedBytes GameDataClass(this ExpectedBytes e, int id, int lib = Lib, string prefix = "")
        => e.Byte(5).Int(id).Str(prefix + "GameData").Int(6)
            .Str("m_PlayerData").Str("m_CharacterData").Str("m_WeaponData").Str("CurrentEpisode").Str("CurrentLevel").Str("m_EpisodeData")
            .Byte(4).Byte(4).Byte(4).Byte(0).Byte(0).Byte(4)
            .Str(prefix + "PlayerData").Int(lib).Str(prefix + "CharacterData").Int(lib).Str(prefix + "WeaponData").Int(lib)
            .Byte(8).Byte(8).Str(prefix + "EpisodeData[]").Int(lib)
            .Int(lib);

    public static ExpectedBytes PlayerDataClass(this ExpectedBytes e, int id, int lib = Lib, string prefix = "")
        => e.Byte(5).Int(id).Str(prefix + "PlayerData").Int(1).Str("PlayerCoins").Byte(0).Byte(8).Int(lib);

    public static ExpectedBytes WeaponDataClass(this ExpectedBytes e, int id, int lib = Lib, string prefix = "")
        => e.Byte(5).Int(id).Str(prefix + "WeaponData").Int(4)
            .Str("CurrentLightWeapon").Str("CurrentHeavyWeapon").Str("CurrentRangedWeapon").Str("m_Weapons")
            .Byte(0).Byte(0).Byte(0).Byte(4).Byte(8).Byte(8).Byte(8).Str(prefix + "WeaponCategoriesData[]").Int(lib)
            .Int(lib);

    public static ExpectedBytes EpisodeDataClass(this ExpectedBytes e, int id, int lib = Lib, string prefix = "")
        => e.Byte(5).Int(id).Str(prefix + "EpisodeData").Int(3).Str("EpisodeTotalLevel").Str("Unlock").Str("m_LevelData")
            .Byte(0).Byte(0).Byte(4).Byte(8).Byte(1).Str(prefix + "LevelData[]").Int(lib)
            .Int(lib);

    public static ExpectedBytes CategoryClass(this ExpectedBytes e, int id, int lib = Lib, string prefix = "")
        => e.Byte(5).Int(id).Str(prefix + "WeaponCategoriesData").Int(1).Str("Weapon").Byte(4).Str(prefix + "WeaponSelectionData[]").Int(lib).Int(lib);

    /// <summary>
    /// The string member has byte 1 and takes no further detail, so the single 1 after the two
    /// member bytes belongs to Unlock.
    /// </summary>
    public static ExpectedBytes LevelDataClass(this ExpectedBytes e, int id, int lib = Lib, string prefix = "")
        => e.Byte(5).Int(id).Str(prefix + "LevelData").Int(2).Str("LevelSceneName").Str("Unlock").Byte(1).Byte(0).Byte(1).Int(lib);

    public static ExpectedBytes SelectionClass(this ExpectedBytes e, int id, int lib = Lib, string prefix = "")
        => e.Byte(5).Int(id).Str(prefix + "WeaponSelectionData").Int(2).Str("Name").Str("unlock").Byte(1).Byte(0).Byte(1).Int(lib);

    /// <summary>A minimal valid file: the root, a player, weapons with one empty category array, and the episode array given by <paramref name="episodes"/> (its record id is 5).</summary>
    public static byte[] WithEpisodes(Action<ExpectedBytes> episodes)
    {
        // Ids in use are 1 for the root, 2 for the library, 3 for the player, 4 for the weapons, 5
        // for the episodes and 6 for the categories. The six values after GameDataClass follow its
        // member order, with null for m_CharacterData.
        var e = new ExpectedBytes().Header(1).Library(Lib, LibName)
            .GameDataClass(1).Reference(3).Null().Reference(4).Int(0).Int(0).Reference(5)
            .PlayerDataClass(3).Int(0)
            .WeaponDataClass(4).Int(0).Int(0).Int(0).Reference(6);
        // The callback must write a record with id 5, which the root already refers to, and must
        // not reuse the other ids.
        episodes(e);
        return e.ClassArray(6, 0, "WeaponCategoriesData", Lib).End().ToArray();
    }
}
