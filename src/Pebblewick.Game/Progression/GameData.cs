using Pebblewick.Game.Player;

namespace Pebblewick.Game.Progression;

/// <summary>
/// The progress record kept in the save file. A new one is the default record: no coins,
/// the first weapon of each category unlocked, one episode of ten levels with only the first
/// unlocked.
/// </summary>
public sealed class GameData
{
    public const int DefaultLevelCount = 10;

    public PlayerData m_PlayerData;
    /// <summary>The body-description slot; the game never fills it and it is always written as null.</summary>
    public CharacterData? m_CharacterData;
    public WeaponData m_WeaponData;
    public int CurrentEpisode;
    public int CurrentLevel;
    public EpisodeData?[] m_EpisodeData;

    public GameData()
    {
        m_PlayerData = new PlayerData();
        m_CharacterData = null;
        m_WeaponData = new WeaponData();
        CurrentEpisode = 0;
        CurrentLevel = 0;
        var episode = new EpisodeData(DefaultLevelCount, true);
        for (int i = 0; i < DefaultLevelCount; i++)
            episode.m_LevelData[i] = new LevelData { LevelSceneName = "Level" + (i + 1), Unlock = i == 0 };
        m_EpisodeData = [episode];
    }
}
