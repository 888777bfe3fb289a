/*
 * Looks for objects that outlive their level. The first test plays whole loops through SoakRun and
 * compares the live counts taken at the menu; the second counts once inside a level and once at
 * the menu, which shows that the counts do react to a level.
 */
using Pebblewick.Content.Gameplay;
using Pebblewick.Soak;

namespace Pebblewick.Content.Tests.Reliability;

/// <summary>A short soak: nothing a level makes outlives it, and the counts it reads do see a level's objects.</summary>
public sealed class SoakTests
{
    [Fact]
    public void Short_loops_through_every_level_leave_the_same_live_objects_at_the_main_menu()
    {
        // With no total time to fill, the minimum of 3 loops decides the length.
        var soak = new SoakRun { MinLoops = 3, TotalSeconds = 0f, LevelSeconds = 3f };
        soak.Run(TextWriter.Null);

        Assert.Equal(0, soak.UnhandledExceptions);
        Assert.Empty(soak.ErrorKinds);
        Assert.Equal(3, soak.Loops.Count);
        // The first loop is left out, so things made once and kept do not count as a leak, while
        // growth from the second loop to the third does.
        Assert.Equal(soak.Loops[1].AtMenu, soak.Loops[2].AtMenu);
        // Every level started from the selection, and again for each Restart and Next.
        Assert.True(soak.Starts >= 3 * GameplayLevels.Plans.Length + soak.Restarts + soak.Nexts, $"{soak.Starts} starts");
        Assert.True(soak.Restarts > 0 && soak.Nexts > 0);
    }

    [Fact]
    public void The_live_counts_see_a_level_and_let_it_go_at_the_menu()
    {
        using var game = new HeadlessGame(3, GameplayLevels.Plans[^1].LevelIndex);
        game.StartGameplay();
        for (int i = 0; i < 300; i++) game.Step();
        var inLevel = LiveCounts.Of(game.World);
        game.World.Scenes.LoadScene("MainMenu");
        for (int i = 0; i < 90; i++) game.Step();
        var atMenu = LiveCounts.Of(game.World);

        Assert.True(inLevel.Bodies > 0 && inLevel.Colliders > 0 && inLevel.Animators > 0, $"in the level: {inLevel}");
        // The menu has objects of its own, so these two need only fall; the counts below must
        // reach zero.
        Assert.True(inLevel.Objects > atMenu.Objects && inLevel.Components > atMenu.Components, $"{inLevel} against {atMenu}");
        Assert.Equal(0, atMenu.Bodies);
        Assert.Equal(0, atMenu.Animators);
        Assert.Equal(0, atMenu.Routines);
    }
}
