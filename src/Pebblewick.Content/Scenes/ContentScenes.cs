using Pebblewick.Content.Showcase;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.Scenes;

/// <summary>Registers every scene recipe of the game with a world's scene manager.</summary>
public static class ContentScenes
{
    /// <summary>The scene the host opens when none is asked for.</summary>
    public const string DefaultScene = ShowcaseScene.Name;

    public static void Register(SceneManager scenes)
    {
        ShowcaseScene.Register(scenes);
    }
}
