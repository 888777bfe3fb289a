/*
 * Converts a GameData record to and from the bytes of the binary remoting format. For writing, a
 * fresh Graph walks the record from the root down, turns each object into an NrbfObject bound to
 * one of the layouts, and hands the root to NrbfWriter. For reading, Read decodes the payload,
 * checks the root class, and the Read helpers fill new objects member by member through
 * NrbfReader. A layout gives member order to the writing side, while the reading side repeats the
 * names as strings, so a changed member has to be edited in the layout, in Graph and in its
 * reader.
 */
using System.Formats.Nrbf;
using Pebblewick.Engine.Persistence;

namespace Pebblewick.Game.Progression;

/// <summary>
/// How the save record is laid out in the binary remoting format: bare class names, members
/// in declaration order. Writing maps the record onto the engine's writer (shared objects and
/// shared string instances stay shared); reading maps decoded records back by class and
/// member name and creates only these classes.
/// </summary>
public static class GameDataFormat
{
    /// <summary>The library the classes are credited to in new files (readers ignore it).</summary>
    public const string LibraryName = "Pebblewick.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// The values in Graph.Of are passed by position, so this order and the argument order there
    /// must change together. Read finds members by name, so a renamed entry here also needs the new
    /// name there.
    /// </summary>
    public static readonly NrbfClassLayout GameDataLayout = new("GameData",
        new("m_PlayerData", NrbfMemberKind.Class, "PlayerData"),
        new("m_CharacterData", NrbfMemberKind.Class, "CharacterData"),
        new("m_WeaponData", NrbfMemberKind.Class, "WeaponData"),
        new("CurrentEpisode", NrbfMemberKind.Int32),
        new("CurrentLevel", NrbfMemberKind.Int32),
        new("m_EpisodeData", NrbfMemberKind.Class, "EpisodeData[]"));

    public static readonly NrbfClassLayout PlayerDataLayout = new("PlayerData",
        new NrbfMember("PlayerCoins", NrbfMemberKind.Int32));

    public static readonly NrbfClassLayout WeaponDataLayout = new("WeaponData",
        new("CurrentLightWeapon", NrbfMemberKind.Int32),
        new("CurrentHeavyWeapon", NrbfMemberKind.Int32),
        new("CurrentRangedWeapon", NrbfMemberKind.Int32),
        new("m_Weapons", NrbfMemberKind.Class, "WeaponCategoriesData[]"));

    /// <summary>
    /// The class name with "[]" belongs with the element name Graph gives to Array, here
    /// "WeaponSelectionData"; keep the two the same.
    /// </summary>
    public static readonly NrbfClassLayout WeaponCategoriesDataLayout = new("WeaponCategoriesData",
        new NrbfMember("Weapon", NrbfMemberKind.Class, "WeaponSelectionData[]"));

    public static readonly NrbfClassLayout WeaponSelectionDataLayout = new("WeaponSelectionData",
        new("Name", NrbfMemberKind.String),
        new("unlock", NrbfMemberKind.Boolean));

    public static readonly NrbfClassLayout EpisodeDataLayout = new("EpisodeData",
        new("EpisodeTotalLevel", NrbfMemberKind.Int32),
        new("Unlock", NrbfMemberKind.Boolean),
        new("m_LevelData", NrbfMemberKind.Class, "LevelData[]"));

    public static readonly NrbfClassLayout LevelDataLayout = new("LevelData",
        new("LevelSceneName", NrbfMemberKind.String),
        new("Unlock", NrbfMemberKind.Boolean));

    // ---- Writing ------------------------------------------------------------------------

    public static void Write(Stream output, GameData data) => NrbfWriter.Write(output, new Graph().Of(data), LibraryName);

    /// <summary>
    /// A new Graph for each call matters: reusing one would return objects built for an earlier
    /// write, without changes made to the record since.
    /// </summary>
    public static byte[] ToBytes(GameData data) => NrbfWriter.ToBytes(new Graph().Of(data), LibraryName);

    /// <summary>Builds the writer's objects, one per record object, so references shared in memory stay shared in the file.</summary>
    private sealed class Graph
    {
        /// <summary>
        /// Maps each record object or array already converted to its NrbfObject or NrbfArray. Keys
        /// compare by reference, so two separate levels with equal contents stay two objects in the
        /// file.
        /// </summary>
        private readonly Dictionary<object, object> _made = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// The arguments follow GameDataLayout one for one; the literal null fills the
        /// m_CharacterData position, whatever the field holds.
        /// </summary>
        public NrbfObject Of(GameData d) => Once(d, () => new NrbfObject(GameDataLayout,
            Of(d.m_PlayerData), null, Of(d.m_WeaponData), d.CurrentEpisode, d.CurrentLevel,
            Array("EpisodeData", d.m_EpisodeData, Of)));

        private NrbfObject? Of(PlayerData? p) => p is null ? null : Once(p, () => new NrbfObject(PlayerDataLayout, p.PlayerCoins));

        private NrbfObject? Of(WeaponData? w) => w is null ? null : Once(w, () => new NrbfObject(WeaponDataLayout,
            w.CurrentLightWeapon, w.CurrentHeavyWeapon, w.CurrentRangedWeapon,
            Array("WeaponCategoriesData", w.m_Weapons, Of)));

        private NrbfObject? Of(WeaponCategoriesData? c) => c is null ? null : Once(c, () => new NrbfObject(WeaponCategoriesDataLayout,
            Array("WeaponSelectionData", c.Weapon, Of)));

        private NrbfObject? Of(WeaponSelectionData? s) => s is null ? null : Once(s, () => new NrbfObject(WeaponSelectionDataLayout, s.Name, s.unlock));

        private NrbfObject? Of(EpisodeData? e) => e is null ? null : Once(e, () => new NrbfObject(EpisodeDataLayout,
            e.EpisodeTotalLevel, e.Unlock, Array("LevelData", e.m_LevelData, Of)));

        private NrbfObject? Of(LevelData? l) => l is null ? null : Once(l, () => new NrbfObject(LevelDataLayout, l.LevelSceneName, l.Unlock));

        /// <summary>
        /// Converts an array and its elements, keeping null slots at their index and a null array
        /// as null. Two episodes holding the same m_LevelData array get the same NrbfArray back,
        /// since the second request is answered from _made.
        /// </summary>
        private NrbfArray? Array<T>(string elementClass, T?[]? items, Func<T?, NrbfObject?> of) where T : class
        {
            if (items is null) return null;
            if (_made.TryGetValue(items, out var known)) return (NrbfArray)known;
            var converted = new NrbfObject?[items.Length];
            // The element slots are filled after this object is made, so it has to keep this very
            // array for the loop below to reach it.
            var array = new NrbfArray(elementClass, converted);
            _made.Add(items, array);
            for (int i = 0; i < items.Length; i++) converted[i] = of(items[i]);
            return array;
        }

        /// <summary>
        /// Returns the object already made for this source, or makes and records it. The source is
        /// recorded only after its children are built, which works because the classes nest one way
        /// (game, episode, level) and no record can lead back to itself.
        /// </summary>
        private NrbfObject Once(object source, Func<NrbfObject> make)
        {
            if (_made.TryGetValue(source, out var known)) return (NrbfObject)known;
            var made = make();
            _made.Add(source, made);
            return made;
        }
    }

    // ---- Reading ------------------------------------------------------------------------

    /// <summary>The record held by a payload; a <see cref="SaveFormatException"/> for anything else.</summary>
    public static GameData Read(byte[] payload)
    {
        var reader = NrbfReader.Decode(payload);
        // Both a root that is not a class record and one of another class end here. The message
        // gives the class name, or the record type when there is no class name.
        if (reader.Root is not ClassRecord root || !NrbfReader.IsClass(root, "GameData"))
            throw new SaveFormatException($"the root object is a {NrbfReader.ClassName(reader.Root) ?? reader.Root.RecordType.ToString()}, not a GameData");
        // The fill step assigns each field of GameData, so none of the constructor's defaults,
        // such as the ten levels, outlive it.
        return reader.Map(root, "GameData", static () => new GameData(), (r, d) =>
        {
            // The player and weapon records are mandatory: a null one raises SaveFormatException,
            // so a record without them is never returned.
            d.m_PlayerData = ReadPlayer(reader, Required(NrbfReader.Class(r, "m_PlayerData"), "m_PlayerData"));
            // The body-description slot is never filled by the game; whatever a file holds there is dropped.
            d.m_CharacterData = null;
            d.m_WeaponData = ReadWeapons(reader, Required(NrbfReader.Class(r, "m_WeaponData"), "m_WeaponData"));
            // Both indices are taken as stored, with no range check. With one episode, a stored 7
            // passes through here, and it is GameDataRepair.Repair that clamps it to 0.
            d.CurrentEpisode = NrbfReader.Int32(r, "CurrentEpisode");
            d.CurrentLevel = NrbfReader.Int32(r, "CurrentLevel");
            d.m_EpisodeData = ReadArray(reader, r, "m_EpisodeData", ReadEpisode);
        });
    }

    private static PlayerData ReadPlayer(NrbfReader reader, ClassRecord record)
        => reader.Map(record, "PlayerData", static () => new PlayerData(), static (r, p) => p.PlayerCoins = NrbfReader.Int32(r, "PlayerCoins"));

    private static WeaponData ReadWeapons(NrbfReader reader, ClassRecord record)
        => reader.Map(record, "WeaponData", static () => new WeaponData(), (r, w) =>
        {
            w.CurrentLightWeapon = NrbfReader.Int32(r, "CurrentLightWeapon");
            w.CurrentHeavyWeapon = NrbfReader.Int32(r, "CurrentHeavyWeapon");
            w.CurrentRangedWeapon = NrbfReader.Int32(r, "CurrentRangedWeapon");
            w.m_Weapons = ReadArray(reader, r, "m_Weapons", ReadCategory);
        });

    /// <summary>
    /// Weapon is replaced by the array read, so its length comes from the file and not from the 0
    /// given to the constructor.
    /// </summary>
    private static WeaponCategoriesData ReadCategory(NrbfReader reader, ClassRecord record)
        => reader.Map(record, "WeaponCategoriesData", static () => new WeaponCategoriesData(0),
            (r, c) => c.Weapon = ReadArray(reader, r, "Weapon", ReadSelection));

    private static WeaponSelectionData ReadSelection(NrbfReader reader, ClassRecord record)
        => reader.Map(record, "WeaponSelectionData", static () => new WeaponSelectionData(false), static (r, s) =>
        {
            s.Name = NrbfReader.String(r, "Name");
            s.unlock = NrbfReader.Boolean(r, "unlock");
        });

    /// <summary>
    /// EpisodeTotalLevel and the length of m_LevelData are read independently and not compared
    /// here.
    /// </summary>
    private static EpisodeData ReadEpisode(NrbfReader reader, ClassRecord record)
        => reader.Map(record, "EpisodeData", static () => new EpisodeData(0, false), (r, e) =>
        {
            e.EpisodeTotalLevel = NrbfReader.Int32(r, "EpisodeTotalLevel");
            e.Unlock = NrbfReader.Boolean(r, "Unlock");
            e.m_LevelData = ReadArray(reader, r, "m_LevelData", ReadLevel);
        });

    private static LevelData ReadLevel(NrbfReader reader, ClassRecord record)
        => reader.Map(record, "LevelData", static () => new LevelData(), static (r, l) =>
        {
            l.LevelSceneName = NrbfReader.String(r, "LevelSceneName");
            l.Unlock = NrbfReader.Boolean(r, "Unlock");
        });

    /// <summary>
    /// Reads an array member and maps its elements with readElement. The result has the file's
    /// length and order, because levels and episodes are addressed by index: a record, a null and a
    /// record give slots 0 and 2 filled and slot 1 null. A null array raises SaveFormatException,
    /// while an empty one gives an empty result.
    /// </summary>
    private static T?[] ReadArray<T>(NrbfReader reader, ClassRecord owner, string member, Func<NrbfReader, ClassRecord, T> readElement) where T : class
    {
        var records = reader.ClassArray(owner, member) ?? throw new SaveFormatException($"{NrbfReader.ClassName(owner)}.{member} is null");
        var result = new T?[records.Length];
        for (int i = 0; i < records.Length; i++)
        {
            var element = records[i];
            // A null slot is legal and stays null; GameDataRepair fills such episode and level
            // slots.
            if (element is null) continue;
            if (element is not ClassRecord c) throw new SaveFormatException($"{member}[{i}] is not an object");
            result[i] = readElement(reader, c);
        }
        return result;
    }

    /// <summary>
    /// Turns a null member into a SaveFormatException that names it, so the mapping code gets a
    /// non-null record.
    /// </summary>
    private static ClassRecord Required(ClassRecord? record, string member)
        => record ?? throw new SaveFormatException($"{member} is null");
}
