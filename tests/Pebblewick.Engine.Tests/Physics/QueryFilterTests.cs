/*
 * Checks that query filters decide which colliders rays, sphere casts and overlaps report, and
 * that using them costs no allocation. Most tests start from CarOverGround, whose car has a body
 * on the root and a second box on a child, so that filtering by body and filtering by collider
 * give different answers. The caller of that helper takes over the returned scene and disposes it
 * through its own using variable. WallsOnly shows the other half of the filter contract, a
 * decision taken on the finished hit instead of on the collider.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using P = Pebblewick.Engine.Physics.Physics;

namespace Pebblewick.Engine.Tests.Physics;

public class QueryFilterTests
{
    /// <summary>A car-like body of two boxes (hull and cabin) hanging over the ground, a wall 6 m ahead of it.</summary>
    private static (PhysicsScene Scene, RigidBody Car, BoxCollider Hull, BoxCollider Cabin) CarOverGround()
    {
        var s = new PhysicsScene();
        s.Ground(top: 0f);
        // The wall is 0.5 thick, so its near face stands at z 5.75.
        s.Box("Wall", new Vector3(0f, 1f, 6f), new Vector3(4f, 2f, 0.5f));
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        var hull = car.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 0.5f, 4f));
        var cabin = new SceneObject("Cabin", car.Transform);
        // The cabin's centre comes to y 1.6, so it spans 1.3 to 1.9 above a hull spanning 0.75 to
        // 1.25. A ray from above meets the cabin first, then the hull, then the road.
        cabin.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var cabinBox = cabin.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.6f, 0.6f, 2f));
        // Kinematic, so that gravity does not pull the car down during the step and the heights
        // above stay true.
        var body = car.AddComponent<RigidBody>(r => r.IsKinematic = true);
        s.World.Step(1f / 60f);
        return (s, body, hull, cabinBox);
    }

    public enum Query { Ray, Sphere }

    [Theory]
    [InlineData(Query.Ray)]
    [InlineData(Query.Sphere)]
    public void IgnoringABodyPassesThroughAllItsColliders(Query query)
    {
        var (s, car, _, _) = CarOverGround();
        using var _s = s;
        // From above the car straight down: through cabin and hull to the road.
        var from = new Vector3(0.2f, 5f, 0.3f);
        // Generic over the filter struct, so one helper runs each filter type through whichever
        // query the test case names.
        bool Cast<T>(T f, out RaycastHit h) where T : struct, IQueryFilter => query == Query.Ray
            ? P.Raycast(from, -Vector3.UnitY, f, out h, 10f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            : P.SphereCast(from, 0.1f, -Vector3.UnitY, f, out h, 10f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);

        Assert.True(Cast(new NoFilter(), out var unfiltered));
        Assert.Same(car, unfiltered.Rigidbody);
        Assert.True(Cast(new IgnoreBody(car), out var hit));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(0f, hit.Point.Y, 3);
        // The ray travels from y 5 to 0. The sphere stops when its centre is one radius, 0.1,
        // above the road, so it travels 4.9.
        Assert.Equal(query == Query.Ray ? 5f : 4.9f, hit.Distance, 3);
        // A null body filters nothing.
        Assert.True(Cast(new IgnoreBody(null), out var none));
        Assert.Same(car, none.Rigidbody);
    }

    [Fact]
    public void IgnoringCollidersSkipsOnlyThose()
    {
        var (s, car, hull, cabin) = CarOverGround();
        using var _s = s;
        var from = new Vector3(0.2f, 5f, 0.3f);
        var onlyCabin = new Collider[] { cabin };
        Assert.True(P.Raycast(from, -Vector3.UnitY, new IgnoreColliders(onlyCabin), out var hit));
        // With the cabin skipped the hull below it answers, although both belong to the same body.
        Assert.Same(hull, hit.Collider);
        var both = new Collider[] { hull, cabin };
        Assert.True(P.Raycast(from, -Vector3.UnitY, new IgnoreColliders(both), out hit));
        Assert.Equal("Ground", hit.Collider.Name);
        // A slice of an array the caller keeps.
        Assert.True(P.Raycast(from, -Vector3.UnitY, new IgnoreColliders(both.AsMemory(1, 1)), out hit));
        // The slice starts at index 1 and holds one element, the cabin, so the hull in slot 0 is
        // still hit.
        Assert.Same(hull, hit.Collider);
    }

    [Fact]
    public void IgnoringAHierarchySkipsAGunHeldByABodilessSoldier()
    {
        using var s = new PhysicsScene();
        var target = s.Box("Target", new Vector3(0f, 1.5f, 10f), Vector3.One);
        var soldier = s.Box("Soldier", new Vector3(0f, 1f, 0f), new Vector3(0.6f, 2f, 0.6f));
        var gun = new SceneObject("Gun", soldier.Transform);
        // In world space the gun is centred at y 1.5, eye height, and spans z 0.2 to 1.0. The eye
        // itself is inside the soldier's box, which a ray starting there does not report, so the
        // gun is the first hit.
        gun.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.6f);
        gun.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.1f, 0.1f, 0.8f));
        s.World.Step(1f / 60f);
        // From the soldier's eye, forward: the muzzle is in the way.
        var eye = new Vector3(0f, 1.5f, 0f);
        Assert.True(P.Raycast(eye, Vector3.UnitZ, out var blocked));
        Assert.Equal("Gun", blocked.Collider.Name);
        Assert.True(P.Raycast(eye, Vector3.UnitZ, new IgnoreHierarchy(soldier.Transform), out var hit));
        Assert.Same(target, hit.Collider.SceneObject);
        // The target is a unit cube centred at z 10, so its near face is 9.5 from the eye.
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    /// <summary>Refuses surfaces flatter than a wall, so a ray aimed down past a shelf finds the wall behind it.</summary>
    private readonly struct WallsOnly : IQueryFilter
    {
        /// <summary>
        /// Lets every collider through, because the decision needs the surface normal, which is
        /// known only once there is a hit.
        /// </summary>
        public bool AllowTest(Collider collider) => true;
        /// <summary>
        /// An upright wall has a normal with Y 0 and passes; the top of a shelf or the ground has Y
        /// 1 and is refused.
        /// </summary>
        public bool AllowHit(in RaycastHit hit) => hit.Normal.Y < 0.5f;
    }

    [Fact]
    public void APredicateOnTheHitLetsTheSearchGoOnPastIt()
    {
        var (s, _, _, _) = CarOverGround();
        using var _s = s;
        // The shelf's top is at y 2.025 and spans z 2.5 to 4. The ray drops 0.5 for each unit of
        // z, so it meets the top near z 3.45 and, if let past, the wall at z 5.75 and y 0.875.
        s.Box("Shelf", new Vector3(0f, 2f, 3.25f), new Vector3(2f, 0.05f, 1.5f));
        var from = new Vector3(0f, 2.5f, 2.5f);
        var dir = Vector3.Normalize(new Vector3(0f, -0.5f, 1f));
        Assert.True(P.Raycast(from, dir, out var first, 20f));
        Assert.Equal("Shelf", first.Collider.Name);
        Assert.True(P.Raycast(from, dir, new WallsOnly(), out var hit, 20f));
        Assert.Equal("Wall", hit.Collider.Name);
        // Reaching the wall takes 3.25 along z, about 3.63 along the slanted ray.
        Assert.True(hit.Distance > 3f);
        // Straight down there are only upward faces, so each hit is refused and the search ends
        // with none.
        Assert.False(P.Raycast(from, -Vector3.UnitY, new WallsOnly(), out _, 20f));
    }

    [Fact]
    public void OverlapsLeaveOutTheFilteredBody()
    {
        var (s, car, _, _) = CarOverGround();
        using var _s = s;
        var found = new List<Collider>();
        P.OverlapSphere(new Vector3(0f, 1f, 0f), 1.5f, found);
        // The order is by distance: the centre is inside the hull (0), the cabin starts 0.3 above
        // it and the ground lies 1 below. The wall is out of reach.
        Assert.Equal(["Car", "Cabin", "Ground"], found.Select(c => c.Name));
        found.Clear();
        Assert.Equal(1, P.OverlapSphere(new Vector3(0f, 1f, 0f), 1.5f, new IgnoreBody(car), found));
        Assert.Equal("Ground", Assert.Single(found).Name);
    }

    [Fact]
    public void FilteredQueriesAllocateNothing()
    {
        var (s, car, hull, cabin) = CarOverGround();
        using var _s = s;
        // Room is reserved up front, so adding the overlap results does not grow the list inside
        // the measured run.
        var list = new List<Collider>(8);
        var skip = new Collider[] { hull, cabin };
        void Run()
        {
            for (int i = 0; i < 100; i++)
            {
                P.Raycast(new Vector3(0.2f, 5f, 0.3f), -Vector3.UnitY, new IgnoreBody(car), out _, 10f);
                P.SphereCast(new Vector3(0.2f, 5f, 0.3f), 0.2f, -Vector3.UnitY, new IgnoreColliders(skip), out _, 10f);
                P.Raycast(new Vector3(0f, 1.5f, -3f), Vector3.UnitZ, new WallsOnly(), out _, 20f);
                list.Clear();
                P.OverlapSphere(Vector3.UnitY, 1.5f, new IgnoreHierarchy(car.Transform), list);
            }
        }
        // A first pass outside the window takes the one-time costs, such as JIT compilation and
        // buffers created on first use, so that the second measures only the steady state.
        Run();
        using var before = AllocationWindow.Start();
        Run();
        Assert.Equal(0, before.Bytes);
    }
}
