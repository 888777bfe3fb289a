using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Game.Progression;

/// <summary>
/// Holds the progress record for the whole run: loads it (or creates the default) when it is
/// created, and survives scene switches. Its operations are targets for hooks and buttons.
/// </summary>
public sealed class DataManager : Behaviour
{
    private static readonly WorldSlot<DataManager> _Instance = new();

    public GameData? Data;

    /// <summary>The stored manager, or else the first one in the loaded scenes.</summary>
    public static DataManager? Instance => _Instance.GetOrFind();

    protected override void Awake()
    {
        var stored = _Instance.Stored;
        if (stored != null && stored != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _Instance.Stored = this;
        SceneObject.KeepAcrossScenes(SceneObject);

        SaveLoadData.CleanUp(World);
        if (SaveLoadData.FileCheck(World))
        {
            Data = SaveLoadData.LoadData(World, out _);
            if (Data != null)
            {
                World.Log.Info("Load From file", SceneObject);
                return;
            }
            // Unreadable: it has been kept aside (and logged); carry on as on a fresh install.
        }
        Data = new GameData();
        // The save never writes over a file that could not be read.
        SaveLoadData.SaveData(Data, World);
        World.Log.Info("Default", SceneObject);
    }

    /// <summary>Adds <paramref name="coins"/> (which may be negative), shows "X" and the new total, then saves and reloads.</summary>
    public void SetCoins(int coins, Text? text)
    {
        if (!HasData()) return;
        var player = Data!.m_PlayerData;
        // Saturates at the ends of the range rather than wrapping round to the other end.
        player.PlayerCoins = (int)Math.Clamp((long)player.PlayerCoins + coins, int.MinValue, int.MaxValue);
        if (text != null) text.Value = "X" + player.PlayerCoins;
        SaveAndLoad();
    }

    public int GetCoins() => HasData() ? Data!.m_PlayerData.PlayerCoins : 0;

    public void Save() => TrySave();

    private bool TrySave() => HasData() && SaveLoadData.SaveData(Data!, World);

    public void Load()
    {
        Data = SaveLoadData.LoadData(World, out var status);
        // A file that turned out unreadable has been kept aside; go on with a fresh record rather than none.
        if (status is SaveFileStatus.KeptAside or SaveFileStatus.Unreadable) Data = new GameData();
    }

    /// <summary>Saves, then reloads; a save that failed keeps the record in memory instead (the failure is logged).</summary>
    public void SaveAndLoad()
    {
        if (TrySave()) Load();
    }

    public bool LevelIsUnlock(int Episodeindex, int Levelindex)
        => HasData() && Data!.m_EpisodeData[Episodeindex]?.m_LevelData[Levelindex] is { Unlock: true };

    public string? CurrentLevelScene()
    {
        if (!HasData()) return null;
        return Data!.m_EpisodeData[Data.CurrentEpisode]?.m_LevelData[Data.CurrentLevel]?.LevelSceneName;
    }

    /// <summary>Unlocks the level after the current one, in memory only; nothing changes after the last level.</summary>
    public void UnlockNextLevel()
    {
        if (!HasData()) return;
        var episode = Data!.m_EpisodeData[Data.CurrentEpisode];
        int next = Data.CurrentLevel + 1;
        if (episode == null || next < 0 || next >= episode.m_LevelData.Length) return;
        var level = episode.m_LevelData[next];
        if (level != null) level.Unlock = true;
    }

    public void UnlockAllLevels(int episode)
    {
        if (!HasData()) return;
        var e = Data!.m_EpisodeData[episode];
        if (e != null)
            foreach (var level in e.m_LevelData)
                if (level != null) level.Unlock = true;
        SaveAndLoad();
    }

    public void UnlockAllWeapons()
    {
        if (!HasData()) return;
        foreach (var category in Data!.m_WeaponData.m_Weapons)
        {
            if (category == null) continue;
            foreach (var weapon in category.Weapon)
                if (weapon != null) weapon.unlock = true;
        }
        SaveAndLoad();
    }

    private bool HasData()
    {
        if (Data != null) return true;
        World.Log.Warning("DataManager has no record loaded", SceneObject);
        return false;
    }
}
