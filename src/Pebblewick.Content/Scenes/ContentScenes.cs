using Pebblewick.Content.City;
using Pebblewick.Content.Combat;
using Pebblewick.Content.Cutscenes;
using Pebblewick.Content.Enemies;
using Pebblewick.Content.FrontEnd;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Guidance;
using Pebblewick.Content.Looks;
using Pebblewick.Content.Showcase;
using Pebblewick.Content.Spawning;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.Scenes;

/// <summary>Registers every scene recipe of the game with a world's scene manager.</summary>
public static class ContentScenes
{
    /// <summary>The scene the host opens when none is asked for.</summary>
    public const string DefaultScene = SplashScene.Name;

    /// <summary>Hands the controls to the autoplay bot, which plays from <paramref name="firstLevel"/> to the last built level in order.</summary>
    public static AutoplayBot StartAutoplay(GameWorld world, int firstLevel = 0)
    {
        var bot = AutoplayBot.Attach(world);
        bot.PlaysInOrder = true;
        bot.NextLevel = firstLevel;
        bot.LastLevel = LaunchOptions.LastLevel;
        return bot;
    }

    public static void Register(SceneManager scenes)
    {
        SplashScene.Register(scenes);
        MainMenuScene.Register(scenes);
        LevelSelectionScene.Register(scenes);
        SettingsScene.Register(scenes);
        GameplayScene.Register(scenes);
        CrowdScene.Register(scenes);
        CutsceneTestScene.Register(scenes);
        GuidanceTestScene.Register(scenes);
        CityScene.Register(scenes);
        ShowcaseScene.Register(scenes);
        CombatScenes.Register(scenes);
        EnemyTestScene.Register(scenes);
        LookScenes.Register(scenes);
        SpawnerTestScene.Register(scenes);
    }
}
