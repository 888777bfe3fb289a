/*
 * Pins down what the physics queries report: which colliders they find, in what order, at what
 * distance, and for which body. QueryTests calls the static query functions against small scenes
 * whose distances can be worked out by hand, often from the shared row built by Walls. Several
 * tests change a collider, transform or layer between queries, and whether a step, a
 * SyncTransforms call or nothing at all stands in between is part of what they check.
 * PhysicsServesOtherSystemsTests covers the same physics reached through the world's Queries
 * property, including the case where the host has already set its own.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using P = Pebblewick.Engine.Physics.Physics;

namespace Pebblewick.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>A row of walls across +Z: a trigger at z 2, an "Ignore Raycast" wall at 4, a wall at 6 and an enemy wall at 8.</summary>
    private static PhysicsScene Walls()
    {
        // Each wall is 0.5 thick, so seen from the origin the near faces stand at z 1.75, 3.75,
        // 5.75 and 7.75. The caller owns the returned scene and must dispose it.
        var s = new PhysicsScene();
        s.Box("Trigger", new Vector3(0, 0, 2), new Vector3(4, 4, 0.5f), Layers.Default, trigger: true);
        s.Box("Ignored", new Vector3(0, 0, 4), new Vector3(4, 4, 0.5f), Layers.IgnoreRaycast);
        s.Box("Wall", new Vector3(0, 0, 6), new Vector3(4, 4, 0.5f), Layers.Default);
        s.Box("EnemyWall", new Vector3(0, 0, 8), new Vector3(4, 4, 0.5f), Layers.Enemy);
        return s;
    }

    /// <summary>
    /// A null collider means that the ray must hit nothing. The two length rows bracket the wall's
    /// near face at 5.75: 5.7 stops short of it and 5.8 gets there.
    /// </summary>
    public static TheoryData<string, float, int, QueryTriggerInteraction, bool, string?> RayCases => new()
    {
        // name, max distance, mask, trigger handling, hits triggers globally, expected collider
        { "default mask skips Ignore Raycast, global default hits the trigger", 100f, P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true, "Trigger" },
        { "global default off", 100f, P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false, "Wall" },
        { "ignore triggers", 100f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true, "Wall" },
        { "collide overrides the global default", 100f, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide, false, "Trigger" },
        { "every layer", 100f, P.AllLayers, QueryTriggerInteraction.Ignore, true, "Ignored" },
        { "enemy layer only", 100f, 1 << Layers.Enemy, QueryTriggerInteraction.Ignore, true, "EnemyWall" },
        { "too short for the wall", 5.7f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true, null },
        { "just reaches the wall", 5.8f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true, "Wall" },
        { "empty mask", 100f, 0, QueryTriggerInteraction.Collide, true, null },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void RaysHonourMasksTriggersAndLength(string why, float maxDistance, int mask, QueryTriggerInteraction q, bool global, string? expected)
    {
        using var s = Walls();
        // This setting matters only to the rows that pass UseGlobal; the others must give the same
        // answer whatever it is.
        s.Physics.QueriesHitTriggers = global;
        // The direction has length 3 on purpose: the maximum distance must count world units, not
        // multiples of the direction. Otherwise the 5.7 row would reach 17.1 and hit the wall.
        bool hit = P.Raycast(new Vector3(0.3f, 0.2f, 0f), new Vector3(0, 0, 3f), out var h, maxDistance, mask, q);
        Assert.True(hit == (expected != null), why);
        Assert.Equal(expected, hit ? h.Collider.Name : null);
    }

    [Fact]
    public void RayReturnsPointNormalAndDistanceOfTheNearestHit()
    {
        using var s = Walls();
        Assert.True(P.Raycast(new Vector3(0.3f, 0.2f, 0f), Vector3.UnitZ, out var h, 100f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Wall", h.Collider.Name);
        Assert.Equal(5.75f, h.Distance, 1e-4f);
        Assert.Equal(new Vector3(0.3f, 0.2f, 5.75f), h.Point);
        Assert.Equal(-Vector3.UnitZ, h.Normal);
        Assert.Null(h.Rigidbody);
        // With no body above the collider, the hit's transform is the collider's own.
        Assert.Same(h.Collider.Transform, h.Transform);

        // From the far side the enemy wall is nearest, whatever the order of creation.
        Assert.True(P.Raycast(new Vector3(0f, 0f, 20f), -Vector3.UnitZ, out h));
        // Coming back from z 20, the ray meets the enemy wall's far face at z 8.25, so the normal
        // points along +Z.
        Assert.Equal("EnemyWall", h.Collider.Name);
        Assert.Equal(Vector3.UnitZ, h.Normal);
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        using var s = Walls();
        // The ray starts at z -1, so each distance is the near face's z plus 1: 1.75 gives 2.75,
        // and so on. All layers and Collide are needed for the ignored wall and the trigger to be
        // listed.
        var hits = P.RaycastAll(new Vector3(0f, 0f, -1f), Vector3.UnitZ, 100f, P.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(["Trigger", "Ignored", "Wall", "EnemyWall"], hits.Select(h => h.Collider.Name));
        Assert.Equal([2.75f, 4.75f, 6.75f, 8.75f], hits.Select(h => MathF.Round(h.Distance, 3)));
        // The first face is 2.75 away, so a length of 2.7 gives an empty result.
        Assert.Empty(P.RaycastAll(new Vector3(0f, 0f, -1f), Vector3.UnitZ, 2.7f));
    }

    /// <summary>
    /// The capsule is 4 long with its centre at y 0.5, so its end caps are centred 1.5 from the
    /// middle. The third case probes 0.3 past a cap centre, where the surface is sqrt(0.25 - 0.09)
    /// = 0.4 above the axis, hence 0.9.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 1f, 0f, 1f)]    // along X: the ray down meets the side at centre + radius
    [InlineData(1, 0.5f, 0f, 0f, 2.5f)]  // along Y: top of the upper cap
    [InlineData(2, 0.5f, 0f, 1.8f, 0.9f)] // along Z, over the end cap (centre at z 1.5)
    public void RaysAndOverlapsFollowTheCapsuleDirection(int direction, float radius, float probeX, float probeZ, float expectedTopY)
    {
        using var s = new PhysicsScene();
        var o = new SceneObject("Capsule");
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Radius = radius;
        cap.Height = 4f;
        cap.Center = new Vector3(0f, 0.5f, 0f);
        // Stepping before the change means that the collider is already in the world with its
        // first direction, so the test covers an update and not just the initial setup.
        s.World.Step(0.02f);
        cap.Direction = direction; // changed at run time
        s.World.Step(0.02f);
        // The capsule reaches 2 from the centre along its axis only.
        Assert.True(P.Raycast(new Vector3(probeX, 10f, probeZ), -Vector3.UnitY, out var h));
        Assert.Equal(expectedTopY, h.Point.Y, 1e-3f);
        // Each probe sits 1.9 from the centre along one axis, inside the capsule's reach of 2 on
        // its own axis but far outside the 0.5 radius on the other two. Exactly one of the three
        // must therefore answer.
        Assert.Equal(direction == 0, P.CheckSphere(new Vector3(1.9f, 0.5f, 0f), 0.05f));
        Assert.Equal(direction == 1, P.CheckSphere(new Vector3(0f, 2.4f, 0f), 0.05f));
        Assert.Equal(direction == 2, P.CheckSphere(new Vector3(0f, 0.5f, 1.9f), 0.05f));

        // Moving the centre at run time moves the capsule with it.
        cap.Center = new Vector3(0f, 3f, 0f);
        // No step comes between the change and this query, so the query itself must see the new
        // centre. It rose from 0.5 to 3, which lifts the expected top by 2.5.
        Assert.True(P.Raycast(new Vector3(probeX, 10f, probeZ), -Vector3.UnitY, out h));
        Assert.Equal(expectedTopY + 2.5f, h.Point.Y, 1e-3f);
    }

    [Fact]
    public void OverlapSphereOrdersByDistanceThenCreation()
    {
        using var s = new PhysicsScene();
        s.Sphere("Far", new Vector3(4f, 0f, 0f), 0.5f);           // surface 3.5 away
        s.Box("Inside", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f)); // contains the centre: 0
        s.Sphere("NearB", new Vector3(0f, 0f, 3f), 1f);           // 2 away
        s.Sphere("NearA", new Vector3(0f, 0f, -3f), 1f, Layers.Enemy); // 2 away, created later
        s.Sphere("Trig", new Vector3(0f, 2.5f, 0f), 1f, trigger: true); // 1.5 away
        // Its nearest point is 5 away, outside the search radius of 4, so it must be missing from
        // the results.
        s.Sphere("Outside", new Vector3(6f, 0f, 0f), 1f);
        var all = P.OverlapSphere(Vector3.Zero, 4f);
        // NearB and NearA are both 2 away. NearB comes first because it was created first, and the
        // names run the other way so that sorting by name would fail.
        Assert.Equal(["Inside", "Trig", "NearB", "NearA", "Far"], all.Select(c => c.Name));
        // The mask drops NearA, which is on the enemy layer, and Ignore drops the trigger.
        var masked = P.OverlapSphere(Vector3.Zero, 4f, 1 << Layers.Default, QueryTriggerInteraction.Ignore);
        Assert.Equal(["Inside", "NearB", "Far"], masked.Select(c => c.Name));
        var list = new List<Collider>();
        Assert.Equal(1, P.OverlapSphere(Vector3.Zero, 4f, list, 1 << Layers.Enemy));
        Assert.Equal("NearA", list[0].Name);
    }

    [Fact]
    public void ChildColliderBelongsToTheNearestBodyAbove()
    {
        using var s = new PhysicsScene();
        var robot = new SceneObject("Robot");
        var body = robot.AddComponent<RigidBody>();
        // Without gravity the robot and the hand below it in the hierarchy stay on the line of the
        // ray through the steps.
        body.UseGravity = false;
        // Arm has no body, so the search upwards from Hand must go past it to reach Robot.
        var arm = new SceneObject("Arm", robot.Transform);
        var hand = new SceneObject("Hand", arm.Transform);
        hand.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        hand.AddComponent<SphereCollider>();
        var turret = new SceneObject("Turret", robot.Transform);
        var turretBody = turret.AddComponent<RigidBody>();
        // Turret has a body of its own below Robot, so Barrel must stop there and not go on to the
        // robot's body.
        turretBody.IsKinematic = true;
        var barrel = new SceneObject("Barrel", turret.Transform);
        barrel.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        barrel.AddComponent<BoxCollider>();
        s.World.Step(0.02f);

        Assert.True(P.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var h));
        Assert.Equal("Hand", h.Collider.Name);
        Assert.Same(body, h.Rigidbody);
        // When the collider has a body, the hit's transform is the body's, here Robot and not
        // Hand.
        Assert.Same(robot.Transform, h.Transform);
        Assert.Same(turretBody, barrel.GetComponent<BoxCollider>()!.AttachedRigidbody);

        // Moving the hand under the turret changes its body.
        hand.Transform.SetParent(turret.Transform);
        s.World.Step(0.02f);
        // Arm and Turret both sit at the robot's origin, so the hand is still on the same ray and
        // only its owner differs.
        Assert.True(P.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out h));
        Assert.Same(turretBody, h.Rigidbody);
        Assert.Same(turret.Transform, h.Transform);
    }

    [Fact]
    public void DisabledColliderIsFoundByNothingAndTouchesNothing()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (o, rb, cap) = s.Capsule("Soldier", new Vector3(0f, 0f, 0f));
        s.World.StepSeconds(0.5f);
        Assert.True(P.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, out var h));
        Assert.Equal("Soldier", h.Collider.Name);
        Assert.NotEmpty(P.OverlapSphere(new Vector3(0f, 1f, 0f), 0.1f, 1 << Layers.Default));

        cap.Enabled = false;
        // These queries run straight after the collider is disabled, with no step between, so the
        // change must count at once.
        Assert.False(P.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ));
        Assert.Empty(P.OverlapSphere(new Vector3(0f, 1f, 0f), 0.1f, 1 << Layers.Default));
        Assert.False(P.SphereCast(new Vector3(0f, 1f, -5f), 0.3f, Vector3.UnitZ, out _));
        s.World.StepSeconds(0.5f);
        // Half a second of free fall from rest is about 1.2 units, well past the 0.5 asked for.
        Assert.True(o.Transform.Position.Y < -0.5f, "with no collider it falls through the ground");

        cap.Enabled = true;
        // After the fall the capsule's top is below the ray at y 1, so the last query succeeds
        // only if it sees both the enabled collider and the position set here, without a step.
        o.Transform.Position = Vector3.Zero;
        rb.Velocity = Vector3.Zero;
        Assert.True(P.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ));
    }

    [Fact]
    public void QueriesSeeObjectsMovedByCodeInTheNextPhase()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vector3(0f, 0f, 5f), Vector3.One);
        // The wall was only just created and no step has run, yet the query must find it.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        wall.Transform.Position = new Vector3(10f, 0f, 5f);
        // Brings the moved transform into the physics without advancing time; the next move relies
        // on a step to do the same.
        P.SyncTransforms();
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        s.World.Step(1f / 60f);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ));

        // A door that code slides every frame, and a layer changed at run time.
        for (int i = 1; i <= 40; i++)
        {
            wall.Transform.Position = new Vector3(0.13f * i, 0f, 5f);
            s.World.Step(1f / 60f);
            // The wall reaches 0.5 to each side, so the fixed ray hits while the offset is below
            // that: 0.39 at i = 3 is a hit, 0.52 at i = 4 a miss.
            Assert.Equal(0.13f * i < 0.5f, P.Raycast(Vector3.Zero, Vector3.UnitZ));
            // This ray travels with the wall, so it fails if the wall is lost from the queries
            // instead of moved.
            Assert.True(P.Raycast(new Vector3(0.13f * i, 0f, 0f), Vector3.UnitZ));
        }
        wall.Layer = Layers.IgnoreRaycast;
        s.World.Step(1f / 60f);
        // The loop left the wall at x 0.13 * 40 = 5.2. It is still there, as the query over all
        // layers shows, so only the new layer explains this miss.
        Assert.False(P.Raycast(new Vector3(5.2f, 0f, 0f), Vector3.UnitZ));
        Assert.True(P.Raycast(new Vector3(5.2f, 0f, 0f), Vector3.UnitZ, 10f, P.AllLayers));
    }

    [Fact]
    public void QueriesFollowMovingBodiesStepAfterStep()
    {
        using var s = new PhysicsScene();
        var balls = new List<RigidBody>();
        for (int i = 0; i < 6; i++)
        {
            var o = s.Sphere($"Ball{i}", new Vector3(i * 3f, 0f, 0f), 0.5f);
            var rb = o.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(0f, 0f, 1f + i); // they spread apart: the tree must keep up
            balls.Add(rb);
        }
        for (int step = 1; step <= 75; step++)
        {
            s.World.Step(0.02f);
            // Queries run on every fifth step, so several moves pile up between checks.
            if (step % 5 != 0) continue;
            for (int i = 0; i < balls.Count; i++)
            {
                // The expected place is read from the body, so the test depends on queries
                // agreeing with the simulation and not on exact speeds.
                float z = balls[i].Position.Z;
                Assert.True(P.Raycast(new Vector3(i * 3f, 5f, z), -Vector3.UnitY, out var h, 10f), $"step {step}, ball {i}");
                Assert.Same(balls[i], h.Rigidbody);
                // One unit behind the centre is half a unit clear of the ball, so a hit here would
                // mean that the query still sees an old position. The 3 unit spacing along x keeps
                // the other balls off this ray.
                Assert.False(P.Raycast(new Vector3(i * 3f, 5f, z - 1f), -Vector3.UnitY, 10f));
            }
        }
    }

    [Theory]
    [InlineData(0f, 0f, 2.5f, "face")]     // straight at the face: touches at z = 2.5 - 0.5
    [InlineData(1.3f, 0f, 0f, "edge")]    // passes beside the box, grazing its vertical edge
    public void SphereCastTouchesFacesAndRoundedEdges(float offsetX, float _, float expectedContactZ, string why)
    {
        using var s = new PhysicsScene();
        s.Box("Block", new Vector3(0f, 0f, 3f), Vector3.One); // faces at z 2.5 and 3.5, x ±0.5
        // The last argument is more than a label: it chooses which set of checks runs below.
        bool hit = P.SphereCast(new Vector3(offsetX, 0f, 0f), 0.5f, Vector3.UnitZ, out var h, 10f);
        if (why == "face")
        {
            Assert.True(hit);
            // The face is at z 2.5 and the sphere's centre stops one radius before it, so the
            // distance is 2 while the contact point stays on the face.
            Assert.Equal(2f, h.Distance, 1e-3f);
            Assert.Equal(expectedContactZ, h.Point.Z, 1e-3f);
            Assert.Equal(-Vector3.UnitZ, h.Normal);
        }
        else
        {
            // 1.3 - 0.5 = 0.8 from the edge line x = 0.5: more than the radius, so it passes.
            Assert.False(hit);
            // At x 0.9 the path runs 0.4 from the edge line, inside the 0.5 radius, so the sphere
            // touches the edge itself at x 0.5, z 2.5. A cast that merely tested a box grown by
            // the radius could not be told apart without the miss at 1.3 and this contact point.
            Assert.True(P.SphereCast(new Vector3(0.9f, 0f, 0f), 0.5f, Vector3.UnitZ, out h, 10f));
            Assert.Equal(0.5f, h.Point.X, 1e-3f);
            Assert.Equal(2.5f, h.Point.Z, 1e-3f);
        }
    }

    [Fact]
    public void RaysStartingInsideAColliderDoNotHitIt()
    {
        using var s = new PhysicsScene();
        // The ray leaves through the room's side at z 2, and that exit must not count as a hit.
        s.Box("Room", Vector3.Zero, new Vector3(4f, 4f, 4f));
        s.Sphere("Ball", new Vector3(0f, 0f, 5f), 0.5f);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("Ball", h.Collider.Name);
    }
}

public class PhysicsServesOtherSystemsTests
{
    [Fact]
    public void TheWorldsQueriesCastThroughPhysicsPastTriggers()
    {
        using var s = new PhysicsScene();
        s.Ground(top: 0f);
        s.Box("Wall", new Vector3(0f, 1f, 5f), Vector3.One, Layers.Obstacle);
        s.Box("Zone", new Vector3(0f, 1f, 2f), Vector3.One, Layers.Obstacle, trigger: true);
        s.World.Step(1f / 60f);
        var q = s.World.Queries;

        // With no queries set by the host, the physics system itself fills the world's Queries.
        Assert.Same(s.World.GetSystem<PhysicsWorld>(), q);
        // The zone's near face at z 1.5 is closer and on the same layer, so reaching the wall
        // shows that triggers are passed over here.
        Assert.True(q!.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f, LayerMask.Of(Layers.Obstacle), out var wall));
        Assert.Equal(4.5f, wall.Distance, 1e-4f);
        Assert.Equal("Wall", wall.Object!.Name);
        // The ray runs level at y 1 and never meets the floor, and the mask leaves out the wall.
        Assert.False(q.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f, LayerMask.Of(Layers.Ground), out _));
        Assert.True(q.SphereCast(new Vector3(0f, 1f, 0f), 0.5f, Vector3.UnitZ, 10f, LayerMask.Of(Layers.Obstacle), out var sphere));
        // The wall's face is at 4.5, less the radius of 0.5; the contact point below is still on
        // the face.
        Assert.Equal(4f, sphere.Distance, 1e-3f);
        Assert.Equal(4.5f, sphere.Point.Z, 1e-3f);

        Assert.True(q.Raycast(new Vector3(3f, 1f, 0f), -Vector3.UnitY, 2f, LayerMask.DefaultRaycast, out var ground));
        Assert.Equal(new Vector3(3f, 0f, 0f), ground.Point);
        Assert.Equal(Vector3.UnitY, ground.Normal);
        // Starting at y 3 with a length of 2, the ray ends at y 1, short of the floor.
        Assert.False(q.Raycast(new Vector3(3f, 3f, 0f), -Vector3.UnitY, 2f, LayerMask.DefaultRaycast, out _));
    }

    [Fact]
    public void QueriesSetByTheHostAreKept()
    {
        using var world = new GameWorld();
        var fake = new Pebblewick.Engine.Tests.Core.FakeQueries(static (Vector3 o, Vector3 d, float m, LayerMask l, out QueryHit h) => { h = default; return false; });
        // Must be set before the physics system is requested, since the test is about that request
        // leaving an existing value alone. The fake's answers do not matter, only its identity.
        world.Queries = fake;
        world.GetSystem<PhysicsWorld>();
        Assert.Same(fake, world.Queries);
    }
}
