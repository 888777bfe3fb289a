using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;

namespace Pebblewick.Game.Progression;

/// <summary>
/// Writes and reads the save file "Pebblewick.Data" in the world's data folder. Writes go
/// through a temporary file and a rename, so a crash mid-write leaves the old file whole. A
/// file that exists but cannot be read (damaged, no permission, not a regular file) is
/// renamed aside and never overwritten, with an error line naming where it went.
/// </summary>
public static class SaveLoadData
{
    public const string FileName = "Pebblewick.Data";

    /// <summary>A save file larger than this is not read (the default record is 1,412 bytes).</summary>
    public const int MaxFileBytes = 1 << 20;

    public static string FilePath => PathIn(GameWorld.Current);

    public static string PathIn(GameWorld world) => Path.Combine(PersistentData.For(world).Folder, FileName);

    /// <summary>
    /// Creates or replaces the save file with <paramref name="data"/>; false (and an error line)
    /// when it could not be written. A file there that cannot be read is kept aside first, and
    /// never written over.
    /// </summary>
    public static bool SaveData(GameData data) => SaveData(data, GameWorld.Current);

    /// <summary>As <see cref="SaveData(GameData)"/>, in the data folder of <paramref name="world"/>.</summary>
    public static bool SaveData(GameData data, GameWorld world)
    {
        var path = PathIn(world);
        try
        {
            if (AtomicFile.ExistsUnreadable(path, out var reason))
            {
                var kept = AtomicFile.KeepAside(path);
                if (kept == null)
                {
                    world.Log.Error($"Save file {path} could not be written: the unreadable file there ({reason}) could not be set aside and is not written over; the record is kept in memory");
                    return false;
                }
                world.Log.Error($"Save file could not be read ({reason}); kept as {Path.GetFileName(kept)}");
            }
            var bytes = GameDataFormat.ToBytes(data);
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            world.Log.Error($"Save file {path} could not be written: {e.Message}; the record is kept in memory");
            return false;
        }
    }

    /// <summary>Removes what saves that were cut short left behind.</summary>
    public static void CleanUp(GameWorld world) => AtomicFile.DeleteStaleTemporaries(PathIn(world));

    /// <summary>The record in the save file, or null when there is none or it cannot be read.</summary>
    public static GameData? LoadData() => LoadData(out _);

    public static GameData? LoadData(out SaveFileStatus status) => LoadData(GameWorld.Current, out status);

    /// <summary>
    /// As <see cref="LoadData()"/>, from the data folder of <paramref name="world"/>, telling what
    /// it found. A record that does not fit (indices out of range, empty episodes) is repaired,
    /// with a warning.
    /// </summary>
    public static GameData? LoadData(GameWorld world, out SaveFileStatus status)
    {
        var path = PathIn(world);
        var log = world.Log;
        if (!File.Exists(path))
        {
            log.Error("No File Found");
            status = SaveFileStatus.Missing;
            return null;
        }
        string reason;
        try
        {
            var data = GameDataFormat.Read(AtomicFile.ReadAllBytes(path, MaxFileBytes));
            var repairs = GameDataRepair.Repair(data);
            if (repairs.Count > 0) log.Warning("Save file record repaired: " + string.Join("; ", repairs));
            status = SaveFileStatus.Loaded;
            return data;
        }
        catch (FileNotFoundException)
        {
            log.Error("No File Found");
            status = SaveFileStatus.Missing;
            return null;
        }
        catch (SaveFormatException e) { reason = e.Message; }
        catch (InvalidDataException e) { reason = e.Message; }
        // No permission, not a regular file: the content was never seen, so it is kept whole.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reason = e.Message; }

        var kept = AtomicFile.KeepAside(path);
        if (kept != null)
        {
            log.Error($"Save file could not be read ({reason}); kept as {Path.GetFileName(kept)}");
            status = SaveFileStatus.KeptAside;
        }
        else
        {
            log.Error($"Save file could not be read ({reason}); left in place and not written over");
            status = SaveFileStatus.Unreadable;
        }
        return null;
    }

    public static bool FileCheck() => File.Exists(FilePath);

    public static bool FileCheck(GameWorld world) => File.Exists(PathIn(world));
}
