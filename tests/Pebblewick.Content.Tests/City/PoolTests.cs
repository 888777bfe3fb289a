/*
 * Drops the player into the city's pool and follows the splash component through entry, standing
 * still, wading and leaving. The phases build on each other: the spray has to fall to zero while
 * the player stands, or the particles counted during wading could be left over from the entry
 * splash.
 */
using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Tests.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Xunit;

namespace Pebblewick.Content.Tests.City;

public class PoolTests
{
    private static Vector2 PoolCentre()
    {
        var b = CityScene.Layout.Blocks.First(k => k.Kind == BlockKind.Water);
        // The layout is flat, so the Y of this midpoint is world Z, as the placing of the player
        // uses it.
        return (b.Min + b.Max) / 2f;
    }

    [Fact]
    public void DroppingIntoThePoolSplashesAndWadingKeepsSprayingUntilTheBodyLeaves()
    {
        using var s = new FreeRoamScene();
        var splashes = s.World.FindFirst<WaterSplashes>()!;
        var spray = splashes.Spray!;
        var c = PoolCentre();
        s.Place(new Vector3(c.X, CityBuilder.PoolFloorHeight + 3f, c.Y));
        s.World.StepSeconds(0.8f);
        Assert.Equal(1, splashes.Inside);
        Assert.True(spray.ParticleCount > 10, $"entry splash of {spray.ParticleCount}");

        // Standing still the spray dies down; moving through the water it keeps coming.
        s.World.StepSeconds(1.5f);
        Assert.Equal(0, spray.ParticleCount);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.World.StepSeconds(1f);
        Assert.True(spray.ParticleCount > 0, "no spray while wading");

        s.Input.SetAxis(InputNames.Vertical, 0f);
        s.Place(GameplayScene.StartPosition);
        s.World.StepSeconds(0.5f);
        // Leaving has to undo the entry that raised this count to 1.
        Assert.Equal(0, splashes.Inside);
    }
}
