using Pebblewick.Game.Progression;

namespace Pebblewick.Content.Levels;

/// <summary>A won level's reward in the save: its coins, and the next level unlocked.</summary>
public static class LevelReward
{
    public static void Give(int level, int coins)
    {
        var data = SaveDataObject.Ensure();
        if (data.Data?.m_EpisodeData is { Length: > 0 } episodes && episodes[0] is { } episode)
        {
            int next = level + 1;
            if (next >= 0 && next < episode.m_LevelData.Length && episode.m_LevelData[next] is { } l) l.Unlock = true;
        }
        // Adds the coins and saves the whole record, the unlock with it.
        data.SetCoins(coins, null);
    }
}
