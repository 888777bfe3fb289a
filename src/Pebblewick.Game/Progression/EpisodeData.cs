namespace Pebblewick.Game.Progression;

public sealed class EpisodeData
{
    public int EpisodeTotalLevel;
    public bool Unlock;
    public LevelData?[] m_LevelData;

    /// <summary>An episode of <paramref name="totalLevel"/> empty level slots.</summary>
    public EpisodeData(int totalLevel, bool unlock)
    {
        EpisodeTotalLevel = totalLevel;
        Unlock = unlock;
        m_LevelData = new LevelData[totalLevel];
    }
}
