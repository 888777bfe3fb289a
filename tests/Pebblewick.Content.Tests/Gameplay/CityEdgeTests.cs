/*
 * Checks that the City keeps what is in it: the jet is held inside the bounds, and a robot or
 * loose body far below the ground is brought back with a log line. The tests build a fresh
 * FreeRoamScene, put something near or past the limit, step the world for a few seconds and read
 * where it came to rest. The City is centred on the origin, so one half size bounds X and Z on
 * both sides.
 */
using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Content.Tests.Gameplay;

/// <summary>The edge of the world: nothing leaves the City, nothing falls for ever.</summary>
public class CityEdgeTests
{
    private static float Edge => CityBounds.HalfSize(CityScene.Layout);

    // Heading of a flight from near the middle of an edge, and which axis crosses it.
    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(0f)]
    [InlineData(180f)]
    public void TheFlyingFormCannotLeaveTheCity(float heading)
    {
        using var s = new FreeRoamScene();
        s.Input.TapKey(KeyCode.Alpha2);
        s.World.StepSeconds(0.5f);
        var out_ = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, heading, 0f));
        // Starts 15 m inside the edge and 8 m up, facing outwards, so anything faster than 3.75
        // m/s would cross the edge within the four seconds flown below.
        s.Place(out_ * (Edge - 15f) + new Vector3(0f, 8f, 0f), heading);
        s.Input.TapButton(InputNames.Run);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.World.StepSeconds(4f);
        var p = s.Position;
        Assert.True(MathF.Abs(p.X) < Edge && MathF.Abs(p.Z) < Edge, $"the jet flew out to {p}");

        // Back in the robot there, it lands on the road.
        s.Input.SetAxis(InputNames.Vertical, 0f);
        s.Input.TapKey(KeyCode.Alpha1);
        s.World.StepSeconds(4f);
        Assert.True(s.Controller.m_IsGrounded, $"the robot stands (at {s.Position})");
        Assert.InRange(s.Position.Y, -0.05f, 0.2f);
    }

    [Fact]
    public void TheRobotBelowTheWorldIsPutBackOnTheNearestStreetWithALogLine()
    {
        using var s = new FreeRoamScene();
        s.Place(new Vector3(276f, -348f, 10f));
        s.World.StepSeconds(3f);
        var p = s.Position;
        Assert.True(MathF.Abs(p.X) < Edge && MathF.Abs(p.Z) < Edge, $"still outside at {p}");
        Assert.True(s.Controller.m_IsGrounded, $"standing on the ground at {p}");
        Assert.InRange(p.Y, -0.05f, 0.05f);
        var line = Assert.Single(s.Capture.Messages, m => m.Contains("fell out of the City"));
        // The Y value is matched only up to its decimal point, since the robot can drop a little
        // further before its position is logged.
        Assert.StartsWith("'Player' fell out of the City at (276.0, -348.", line);
    }

    [Fact]
    public void ALooseBodyThatFallsBelowTheWorldComesBackToo()
    {
        using var s = new FreeRoamScene();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, -60f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = ball.AddComponent<RigidBody>();
        body.Velocity = new Vector3(0f, -30f, 0f);
        s.World.StepSeconds(2f);
        // A ball of radius 0.4 resting on ground at height 0 has its centre at 0.4, inside this
        // range.
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.6f);
        Assert.True(body.Velocity.Length() < 0.5f);
        Assert.Contains(s.Capture.Messages, m => m.StartsWith("'Ball' fell out of the City"));
    }
}
