using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Rendering;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Tests.Gameplay;

/// <summary>The gameplay camera against the City's buildings.</summary>
public class CameraObstacleTests
{
    private static Building FirstBuilding() => CityScene.Layout.Blocks.First(b => b.Kind == BlockKind.Buildings).Buildings[0];

    private static bool PlayerDrawn(FreeRoamScene s) => s.Player.GetComponentsInChildren<MeshRenderer>().Any(r => r.Enabled);

    // Metres between the robot and the wall behind it; whether the camera ends so close that the robot is hidden.
    [Theory]
    [InlineData(2f, false)]
    [InlineData(1.2f, false)]
    [InlineData(0.5f, true)]
    public void BackedAgainstAWallTheCameraPullsInFrontOfItAndHidesTheRobotOnlyWhenTooClose(float gap, bool hidden)
    {
        using var s = new FreeRoamScene();
        var b = FirstBuilding();
        float face = b.Centre.Y - b.Size.Y / 2f; // the south wall; the robot faces south, away from it
        s.Place(new Vector3(b.Centre.X, CityLayout.KerbHeight, face - gap), 180f);
        s.World.StepSeconds(0.5f);
        var orbit = CameraManager.Instance!.MainCamera[0];
        var camera = CameraManager.Instance.CameraBrain!.Transform.Position;
        Assert.True(orbit.IsCollided);
        Assert.True(camera.Z <= face - orbit.CameraRadius + 0.01f, $"the camera at z {camera.Z:0.00} is in the wall at {face:0.00}");
        Assert.Equal(hidden, CameraManager.Instance.PlayerHidden);
        Assert.Equal(!hidden, PlayerDrawn(s));

        // Away from the wall the camera eases back out and the robot shows again.
        s.Place(new Vector3(b.Centre.X, CityLayout.KerbHeight, face - 12f), 180f);
        s.World.StepSeconds(2f);
        Assert.False(orbit.IsCollided);
        Assert.True(orbit.Distance > 4f);
        Assert.True(PlayerDrawn(s));
    }
}
