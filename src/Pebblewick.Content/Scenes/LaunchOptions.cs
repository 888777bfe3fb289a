using System.Globalization;
using Pebblewick.Content.Gameplay;

namespace Pebblewick.Content.Scenes;

/// <summary>
/// What the player asked for when starting the game (command line and settings), put in the
/// world's services by the host before the first scene loads, for scenes that care.
/// </summary>
public sealed class LaunchOptions
{
    private bool _levelTaken;

    /// <summary>Level index to start, when one was asked for: a built level, or <see cref="GameplayLevels.FreeRoam"/>. Played for this run only.</summary>
    public int? Level { get; init; }

    /// <summary>
    /// <see cref="Level"/> the first time it is asked for, then null: the level asked for at
    /// launch is the one the first gameplay scene starts; later loads (Next, Restart) follow
    /// the saved choice as usual.
    /// </summary>
    public int? TakeLevel()
    {
        if (_levelTaken) return null;
        _levelTaken = true;
        return Level;
    }
    /// <summary>The autoplay bot plays instead of the player.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The player's preferred gameplay field of view, degrees.</summary>
    public float FieldOfView { get; init; } = 60f;
    /// <summary>Whether camera shakes are wanted.</summary>
    public bool CameraShake { get; init; } = true;

    /// <summary>The lowest level a launch may ask for: the city without a mission.</summary>
    public static int FirstLevel => GameplayLevels.FreeRoam;

    /// <summary>The highest level index built.</summary>
    public static int LastLevel
    {
        get
        {
            int last = GameplayLevels.FreeRoam;
            foreach (var p in GameplayLevels.Plans) last = Math.Max(last, p.LevelIndex);
            return last;
        }
    }

    /// <summary>Whether a launch may ask for <paramref name="level"/>: free roam or a level that is built.</summary>
    public static bool IsLaunchLevel(int level)
    {
        if (level == GameplayLevels.FreeRoam) return true;
        foreach (var p in GameplayLevels.Plans)
            if (p.LevelIndex == level) return true;
        return false;
    }

    /// <summary>The scene a launch opens: the one named, else the gameplay scene when a level was asked for, else the usual start.</summary>
    public static string SceneFor(string? scene, int? level) => scene ?? (level != null ? GameplayScene.Name : ContentScenes.DefaultScene);

    /// <summary>The range of launch levels, as the command line reports it.</summary>
    public static string LevelRangeText => string.Create(CultureInfo.InvariantCulture,
        $"--level must be between {FirstLevel} and {LastLevel} ({GameplayLevels.FreeRoam}: the city without a mission).");
}
