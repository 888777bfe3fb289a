namespace Pebblewick.Game.Mission;

/// <summary>One entry of the level list: the activity started for a value of the "Activity" preference.</summary>
public sealed class ActivityData
{
    public int LevelIndex;
    public Activity? m_Activity;

    public ActivityData() { }

    public ActivityData(int levelIndex, Activity activity)
    {
        LevelIndex = levelIndex;
        m_Activity = activity;
    }
}
