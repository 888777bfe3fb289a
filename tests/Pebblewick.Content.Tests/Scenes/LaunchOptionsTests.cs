/*
 * Checks how launch options pick the opening scene and which level numbers they accept.
 */
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;

namespace Pebblewick.Content.Tests.Scenes;

public class LaunchOptionsTests
{
    [Theory]
    [InlineData(null, null, ContentScenes.DefaultScene)]
    [InlineData(null, 1, GameplayScene.Name)]
    [InlineData(null, GameplayLevels.FreeRoam, GameplayScene.Name)]
    [InlineData("Showcase", 1, "Showcase")]
    [InlineData("City", null, "City")]
    public void ALevelAskedForOpensTheGameplaySceneUnlessAnotherSceneIsNamed(string? scene, int? level, string expected)
        => Assert.Equal(expected, LaunchOptions.SceneFor(scene, level));

    [Fact]
    public void TheLaunchLevelsAreFreeRoamAndTheBuiltLevels()
    {
        // Covers -10 to 19, so numbers on both sides of the accepted ones are tried too.
        var accepted = Enumerable.Range(-10, 30).Where(LaunchOptions.IsLaunchLevel).ToArray();
        // Order counts: the accepted numbers come out ascending, so free roam must lie below the
        // built levels and the plans must be in index order.
        Assert.Equal([GameplayLevels.FreeRoam, .. GameplayLevels.Plans.Select(p => p.LevelIndex)], accepted);
        Assert.Equal(GameplayLevels.FreeRoam, LaunchOptions.FirstLevel);
        Assert.Equal(GameplayLevels.Plans.Max(p => p.LevelIndex), LaunchOptions.LastLevel);
    }
}
