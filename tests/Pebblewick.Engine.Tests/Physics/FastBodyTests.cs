/*
 * Checks that fast movement is tested along its whole path and not only at the positions where
 * fixed steps end. Solid walls must stop a ball, and triggers must report one enter and one exit
 * when something crosses them, even by teleport. The speed tests repeat each throw from several
 * starting points, because a single throw could happen to end a step on the obstacle and pass by
 * luck. The last test guards the other side: a near miss must report nothing.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Engine.Tests.Physics;

/// <summary>Bodies and triggers at the speeds of bolts and cars: nothing may pass between two fixed steps.</summary>
public class FastBodyTests
{
    /// <summary>
    /// Also the number of parts into which one step's travel is divided, so raising it makes the
    /// spacing of the starting points finer.
    /// </summary>
    private const int Trials = 10;

    /// <summary>
    /// Gravity is off so the ball keeps a straight line and a miss cannot come from falling.
    /// Velocity is set once the body has been added.
    /// </summary>
    private static (SceneObject Ball, RigidBody Body) Ball(PhysicsScene s, Vector3 at, float radius, Vector3 velocity)
    {
        var o = s.Sphere("Ball", at, radius);
        var rb = o.AddComponent<RigidBody>(r => { r.UseGravity = false; r.Mass = 0.2f; });
        rb.Velocity = velocity;
        return (o, rb);
    }

    /// <summary>Ten throws, each starting a little further back, so the wall falls at every point between two steps.</summary>
    [Theory]
    [InlineData(0.05f, 0.1f, 10f)]
    [InlineData(0.05f, 1f, 40f)]
    [InlineData(0.05f, 0.1f, 120f)]
    [InlineData(0.2f, 0.3f, 60f)]
    public void AFastBallNeverPassesThroughAWall(float radius, float wallThickness, float speed)
    {
        int through = 0;
        for (int i = 0; i < Trials; i++)
        {
            using var s = new PhysicsScene();
            s.Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, wallThickness));
            float back = speed * s.World.Clock.FixedDeltaTime * i / Trials;
            var (ball, _) = Ball(s, new Vector3(0f, 0f, -back), radius, new Vector3(0f, 0f, speed));
            s.World.StepSeconds(1f, 0.02f);
            // The wall is centred on z = 5. Even the slowest throw, at 10, would cover 10 units in
            // the second simulated, so a ball that was not stopped would end well beyond it.
            // Counting, not asserting at once, shows how many of the throws got through.
            if (ball.Transform.Position.Z > 5f) through++;
        }
        Assert.Equal(0, through);
    }

    /// <summary>Into a corner at 45°: after the first wall the bounce meets the second in the same step.</summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(80f)]
    public void AFastBallThrownIntoACornerStaysInside(float speed)
    {
        int escaped = 0;
        for (int i = 0; i < Trials; i++)
        {
            using var s = new PhysicsScene();
            // Centred at 5.05 and 0.1 thick, so the inner face lies at exactly 5, as does that of
            // the east wall. That is the limit checked at the end.
            s.Box("North", new Vector3(0f, 0f, 5.05f), new Vector3(12f, 4f, 0.1f));
            s.Box("East", new Vector3(5.05f, 0f, 0f), new Vector3(0.1f, 4f, 12f));
            float back = speed * s.World.Clock.FixedDeltaTime * i / Trials;
            var dir = Vector3.Normalize(new Vector3(1f, 0f, 1f));
            var (ball, body) = Ball(s, -dir * back, 0.05f, dir * speed);
            // At speed 30 the ball would travel 15 units, about 10.6 along each axis, so it has
            // time to reach both walls and leave if they failed.
            s.World.StepSeconds(0.5f, 0.02f);
            var p = ball.Transform.Position;
            if (p.X > 5f || p.Z > 5f) escaped++;
        }
        Assert.Equal(0, escaped);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(120f)]
    [InlineData(400f)]
    public void AFastBodyAlwaysEntersAndLeavesATriggerItCrosses(float speed)
    {
        for (int i = 0; i < Trials; i++)
        {
            using var s = new PhysicsScene();
            var zone = s.Box("Zone", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.5f), trigger: true);
            var log = zone.AddComponent<TriggerLog>();
            float back = speed * s.World.Clock.FixedDeltaTime * i / Trials;
            Ball(s, new Vector3(0f, 0f, -back), 0.1f, new Vector3(0f, 0f, speed));
            s.World.StepSeconds(1f, 0.02f);
            // Comparing the whole list also rules out repeated or reversed calls. At 400 the ball
            // moves 8 units in a 0.02 s frame, while it overlaps the zone for only 0.7: the depth
            // of 0.5 plus a radius at each end.
            Assert.Equal(["Zone:Enter:Ball", "Zone:Exit:Ball"], log.Calls);
        }
    }

    [Fact]
    public void ATeleportAcrossATriggerEntersAndLeavesIt()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.5f), trigger: true);
        var log = zone.AddComponent<TriggerLog>();
        // With no velocity, the change of position below is the only thing that can carry the ball
        // across.
        var (ball, _) = Ball(s, new Vector3(0f, 0f, 0f), 0.1f, Vector3.Zero);
        // Lets the scene settle with the ball at its start, so the jump has a known position to
        // begin from.
        s.World.StepFrames(3, 0.02f);
        ball.Transform.Position = new Vector3(0f, 0f, 10f);
        s.World.StepFrames(3, 0.02f);
        Assert.Equal(["Zone:Enter:Ball", "Zone:Exit:Ball"], log.Calls);
    }

    /// <summary>
    /// Swaps the roles: the moving sphere is the trigger and the wall is solid. The wall must still
    /// be told, and must not stop the bolt, or the exit would be missing.
    /// </summary>
    [Fact]
    public void AFastTriggerOnABodyFindsTheWallItCrosses()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.2f));
        var log = wall.AddComponent<TriggerLog>();
        var bolt = s.Sphere("Bolt", Vector3.Zero, 0.1f, trigger: true);
        var rb = bolt.AddComponent<RigidBody>(r => r.UseGravity = false);
        rb.Velocity = new Vector3(0f, 0f, 90f);
        s.World.StepSeconds(0.5f, 0.02f);
        Assert.Equal(["Wall:Enter:Bolt", "Wall:Exit:Bolt"], log.Calls);
    }

    /// <summary>
    /// The zone reaches x = 1 and the ball's near side runs at 1.15 - 0.1 = 1.05. A sweep that
    /// widened the path by more than that gap would report a false enter.
    /// </summary>
    [Fact]
    public void ASlowBodyBesideATriggerDoesNotTouchIt()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.5f), trigger: true);
        var log = zone.AddComponent<TriggerLog>();
        // Passes 0.05 m beside the volume at speed: its path never touches it.
        Ball(s, new Vector3(1.15f, 0f, 0f), 0.1f, new Vector3(0f, 0f, 100f));
        s.World.StepSeconds(0.5f, 0.02f);
        Assert.Empty(log.Calls);
    }
}
