using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Content.Tests.Gameplay;

/// <summary>The crosshair at the screen's centre looks past the robot at the street ahead, as a shooter needs.</summary>
public sealed class CameraAimTests
{
    [Fact]
    public void TheScreenCentreLooksPastThePlayerAndLevelWithTheStreet()
    {
        using var s = new FreeRoamScene();
        s.World.StepSeconds(2f);
        var camera = SceneObject.FindWithTag(Tags.MainCamera)!.GetComponent<Camera>()!;
        // The centre of the screen is straight along the camera's forward axis.
        var origin = camera.Transform.Position;
        var direction = camera.Transform.Forward;

        // Nothing of the player's own body is on the line of fire.
        Assert.False(Physics.Raycast(origin, direction, out var own, 60f, LayerMask.Of(Layers.Player), QueryTriggerInteraction.Ignore),
            $"the centre ray hits the player at {own.Point}");

        // And it runs far enough before meeting the street to reach an enemy's chest 20 m ahead.
        var player = s.Position;
        var along = Vector3.Dot(new Vector3(player.X - origin.X, 0f, player.Z - origin.Z), Vector3.Normalize(new Vector3(direction.X, 0f, direction.Z)));
        float flat = new Vector2(direction.X, direction.Z).Length();
        float atTwenty = origin.Y + direction.Y / flat * (along + 20f);
        Assert.True(atTwenty is > 0.6f and < 2.6f, $"at 20 m ahead the ray is {atTwenty:0.00} m up (camera {origin}, player {player}, direction {direction}, yaxis {s.World.FindFirst<OrbitCamera>()!.YAxis.Value})");
    }
}
