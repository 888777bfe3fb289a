using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Progression;

/// <summary>A plain level button handler: stores the level and loads the gameplay scene at once, without a loading screen.</summary>
public class LevelScript : Behaviour
{
    public void Select(int i)
    {
        Prefs.SetInt(ActivityManager.ActivityKey, i);
        World.Scenes.LoadScene(UIManager.GameplaySceneName);
    }
}
