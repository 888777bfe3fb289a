namespace Pebblewick.Game.Progression;

/// <summary>
/// Makes a record read from a file fit what the game expects of it: the indices point at a
/// level that exists, and every episode and level slot holds something. What is missing is
/// taken from the default record; what is there is kept.
/// </summary>
public static class GameDataRepair
{
    /// <summary>Repairs <paramref name="data"/> in place and tells what was changed (empty when it already fitted).</summary>
    public static List<string> Repair(GameData data)
    {
        var notes = new List<string>();
        var defaults = new GameData();
        if (data.m_EpisodeData.Length == 0)
        {
            data.m_EpisodeData = defaults.m_EpisodeData;
            notes.Add("no episodes, the default one added");
        }
        for (int e = 0; e < data.m_EpisodeData.Length; e++)
        {
            var episode = data.m_EpisodeData[e];
            if (episode == null)
            {
                data.m_EpisodeData[e] = episode = DefaultEpisode(unlocked: e == 0);
                notes.Add($"episode {e} was empty, filled from the default");
            }
            if (episode.m_LevelData.Length == 0)
            {
                episode.m_LevelData = DefaultEpisode(e == 0).m_LevelData;
                episode.EpisodeTotalLevel = episode.m_LevelData.Length;
                notes.Add($"episode {e} had no levels, the default ones added");
            }
            for (int l = 0; l < episode.m_LevelData.Length; l++)
            {
                if (episode.m_LevelData[l] != null) continue;
                episode.m_LevelData[l] = DefaultLevel(l);
                notes.Add($"level {l} of episode {e} was empty, filled from the default");
            }
        }
        int episodeIndex = Math.Clamp(data.CurrentEpisode, 0, data.m_EpisodeData.Length - 1);
        if (episodeIndex != data.CurrentEpisode)
        {
            notes.Add($"episode index {data.CurrentEpisode} set to {episodeIndex}");
            data.CurrentEpisode = episodeIndex;
        }
        int levels = data.m_EpisodeData[episodeIndex]!.m_LevelData.Length;
        int levelIndex = Math.Clamp(data.CurrentLevel, 0, levels - 1);
        if (levelIndex != data.CurrentLevel)
        {
            notes.Add($"level index {data.CurrentLevel} set to {levelIndex}");
            data.CurrentLevel = levelIndex;
        }
        return notes;
    }

    private static EpisodeData DefaultEpisode(bool unlocked)
    {
        var episode = new EpisodeData(GameData.DefaultLevelCount, unlocked);
        for (int i = 0; i < GameData.DefaultLevelCount; i++) episode.m_LevelData[i] = DefaultLevel(i);
        return episode;
    }

    /// <summary>The default record's level <paramref name="index"/>: "Level1" onward, only the first unlocked.</summary>
    private static LevelData DefaultLevel(int index) => new() { LevelSceneName = "Level" + (index + 1), Unlock = index == 0 };
}
