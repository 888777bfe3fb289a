/*
 * Pairs a level's scene name with whether it is unlocked.
 */
namespace Pebblewick.Game.Progression;

public sealed class LevelData
{
    public string? LevelSceneName;
    public bool Unlock;
}
