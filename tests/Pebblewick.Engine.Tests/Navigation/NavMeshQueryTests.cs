/*
 * Checks path and sampling queries directly on NavMeshData and NavQuery, with no world or agents.
 * Each test builds a mesh from NavFixtures or NavMeshBuilder, runs a query and compares the answer
 * with lengths and points worked out by hand. CalculatePath writes into a NavPath that the caller
 * supplies, so a test that reuses one must read its result before the next query. Several tests
 * run with ExactPaths both on and off, since both searches must meet the same limits on these
 * simple layouts.
 */
using System.Numerics;
using Pebblewick.Engine.Navigation;

namespace Pebblewick.Engine.Tests.Navigation;

public class NavMeshQueryTests
{
    /// <summary>
    /// From (-8, -8) to (8, 8) is 16 m along each axis, about 22.63 m.
    /// </summary>
    private static readonly float Diagonal = MathF.Sqrt(16 * 16 * 2);
    /// <summary>
    /// Two slanted legs from x = ±10, z = 1 to the grown corners at x = ±2.5, z = 2.5, plus 5 m
    /// along the box's side: about 20.3 m.
    /// </summary>
    private static readonly float AroundBox = 2 * MathF.Sqrt(7.5f * 7.5f + 1.5f * 1.5f) + 5f;
    /// <summary>
    /// Two legs from x = -10, z = ±5 to the grown wall end at x = 10.5, z = ±1, plus 2 m past the
    /// end: about 43.8 m.
    /// </summary>
    private static readonly float AroundWall = 2 * MathF.Sqrt(20.5f * 20.5f + 4f * 4f) + 2f;

    /// <summary>
    /// Each row names its fixture, and Fixture turns the name into a new mesh inside the test. The
    /// lengths are horizontal, to match LengthXZ.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool> KnownPaths()
    {
        var data = new TheoryData<string, Vector3, Vector3, float, bool>();
        foreach (bool exact in new[] { false, true })
        {
            data.Add("open", new Vector3(-8, 0, -8), new Vector3(8, 0, 8), Diagonal, exact);
            data.Add("box", new Vector3(-10, 0, 1), new Vector3(10, 0, 1), AroundBox, exact);
            data.Add("wall", new Vector3(-10, 0, -5), new Vector3(-10, 0, 5), AroundWall, exact);
            // The crossing lies straight ahead, so the horizontal length is 50 m; the climb over
            // the ramps is not part of it.
            data.Add("bridge", new Vector3(0, 0, -25), new Vector3(0, 0, 25), 50f, exact);
            // The start is on the up ramp, which climbs 5 m over 15 m and so is 4 m high at x =
            // -13. From there to x = 28 is 41 m.
            data.Add("deck", new Vector3(-13, 4, 0), new Vector3(28, 0, 0), 41f, exact);
        }
        return data;
    }

    private static NavMeshData Fixture(string name) => name switch
    {
        "open" => NavFixtures.OpenGround(),
        "box" => NavFixtures.GroundWithBox(),
        "wall" => NavFixtures.GroundWithWall(),
        "bridge" => NavFixtures.BanksWithBridge(),
        "deck" => NavFixtures.Overpass(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(KnownPaths))]
    public void Paths_are_within_one_percent_of_the_known_shortest(string fixture, Vector3 from, Vector3 to, float shortest, bool exact)
    {
        var q = new NavQuery(Fixture(fixture)) { ExactPaths = exact };
        var path = new NavPath();
        // The return value is also true for a partial path, so the status has to be checked
        // separately.
        Assert.True(q.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(Vector3.Distance(from, path.Corners[0]) < 1e-3f);
        Assert.True(Vector3.Distance(to, path.Corners[^1]) < 1e-3f);
        float len = NavFixtures.LengthXZ(path.Corners);
        // The lower limit matters as much as the upper: a path noticeably shorter than the
        // shortest possible one must have cut through an obstacle.
        Assert.InRange(len, shortest * 0.999f, shortest * 1.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Open_ground_paths_are_straight_even_from_points_on_triangle_edges(bool exact)
    {
        var mesh = NavFixtures.OpenGround();
        var q = new NavQuery(mesh) { ExactPaths = exact };
        var path = new NavPath();
        // The fixed seed gives the same random points on each run, so a failure can be repeated.
        var rng = new Pebblewick.Engine.Core.GameRandom(11);
        var points = new List<Vector3>();
        // Every mesh vertex, edge midpoint and some random points: the degenerate cases sit on edges.
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            mesh.GetTriangle(t, out var a, out var b, out var c);
            points.Add((a + b) * 0.5f); points.Add((b + c) * 0.5f); points.Add((c + a) * 0.5f);
            points.Add(Vector3.Lerp(a, b, 0.3f));
        }
        for (int i = 0; i < 20; i++) points.Add(new Vector3(rng.Range(-19f, 19f), 0, rng.Range(-19f, 19f)));
        foreach (var from in points)
            foreach (var to in points)
            {
                Assert.True(q.CalculatePath(from, to, NavMesh.AllAreas, path));
                Assert.Equal(NavPathStatus.Complete, path.Status);
                // The two loops walk the same list, so each point is also paired with itself; a
                // single corner is accepted for such a pair. Three or more would be a needless
                // turn on open ground.
                Assert.InRange(path.CornerCount, 1, 2);
                Assert.True(MathF.Abs(Vector3.Distance(from, to) - path.Length) < 1e-3f);
            }
    }

    [Fact]
    public void Path_round_a_box_turns_at_the_grown_corners()
    {
        var q = new NavQuery(NavFixtures.GroundWithBox());
        var path = new NavPath();
        q.CalculatePath(new Vector3(-10, 0, 1), new Vector3(10, 0, 1), NavMesh.AllAreas, path);
        // The start, two turns and the end. The path goes round the +Z side because z = 1 is 1.5 m
        // from that edge and 3.5 m from the other.
        Assert.Equal(4, path.CornerCount);
        Assert.Equal(-2.5f, path.Corners[1].X, 2);
        Assert.Equal(2.5f, path.Corners[1].Z, 2);
        Assert.Equal(2.5f, path.Corners[2].X, 2);
        Assert.Equal(2.5f, path.Corners[2].Z, 2);
    }

    [Fact]
    public void Unreachable_target_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var q = new NavQuery(NavFixtures.TwoIslands());
        var path = new NavPath();
        Assert.True(q.CalculatePath(new Vector3(-15, 0, 0), new Vector3(15, 0, 2), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        // The near island covers x from -20 to -5 and z from -5 to 5, so its closest point to (15,
        // 0, 2) keeps z = 2 and stops at x = -5.
        Assert.Equal(-5f, end.X, 3);
        Assert.Equal(2f, end.Z, 3);
    }

    [Theory]
    [InlineData(100f, 0f, 100f)]   // far off the mesh
    [InlineData(0f, 6f, 0f)]       // in the air above it
    public void Ends_off_the_mesh_give_an_invalid_path(float x, float y, float z)
    {
        var q = new NavQuery(NavFixtures.OpenGround());
        var path = new NavPath();
        // The bad point is tried first as the start and then as the end. Both must fail, and the
        // path must come back empty instead of holding an earlier result.
        Assert.False(q.CalculatePath(new Vector3(x, y, z), new Vector3(5, 0, 5), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        Assert.False(q.CalculatePath(new Vector3(5, 0, 5), new Vector3(x, y, z), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
    }

    /// <summary>
    /// Distances are measured in three dimensions. The first two rows ask for the same point 1 m
    /// above the ground, found within 2 m but not within 0.5 m. In the fourth row the nearest edge
    /// of the grown box is 1.5 m away, beyond the 1 m limit.
    /// </summary>
    public static TheoryData<Vector3, float, bool, Vector3> Samples => new()
    {
        { new Vector3(3, 1, 4), 2f, true, new Vector3(3, 0, 4) },        // above the ground
        { new Vector3(3, 1, 4), 0.5f, false, default },                  // too far for the distance
        { new Vector3(0, 0, 2), 1f, true, new Vector3(0, 0, 2.5f) },     // inside the grown box: its edge
        { new Vector3(1, 0, 0.5f), 1f, false, default },                 // deep inside the box
        { new Vector3(24, 0, 0), 5f, true, new Vector3(20, 0, 0) },      // beyond the ground's edge
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sampling_finds_the_nearest_point_or_none_within_the_distance(Vector3 p, float maxDistance, bool found, Vector3 expected)
    {
        var mesh = NavFixtures.GroundWithBox();
        Assert.Equal(found, mesh.SamplePosition(p, maxDistance, NavMesh.AllAreas, out var hit));
        // The Hit flag in the result must agree with the return value, also on a miss.
        Assert.Equal(found, hit.Hit);
        // On a miss the row's expected point is only a placeholder default, so there is nothing
        // more to compare.
        if (!found) return;
        Assert.True(Vector3.Distance(expected, hit.Position) < 1e-3f, $"{hit.Position}");
        Assert.Equal(Vector3.Distance(p, expected), hit.Distance, 3);
    }

    [Fact]
    public void Sampling_picks_the_nearer_of_stacked_surfaces()
    {
        var mesh = NavFixtures.Overpass();
        // This point is 0.5 m below the deck and 4.5 m above the road. The one further down is 0.5
        // m above the road and 4.5 m below the deck.
        Assert.True(mesh.SamplePosition(new Vector3(0, 4.5f, 0), 2f, NavMesh.AllAreas, out var deck));
        Assert.Equal(5f, deck.Position.Y, 3);
        Assert.True(mesh.SamplePosition(new Vector3(0, 0.5f, 0), 2f, NavMesh.AllAreas, out var road));
        Assert.Equal(0f, road.Position.Y, 3);
    }

    [Fact]
    public void Path_along_the_road_stays_under_the_deck_and_the_path_over_it_climbs()
    {
        var mesh = NavFixtures.Overpass();
        var q = new NavQuery(mesh);
        var path = new NavPath();
        Assert.True(q.CalculatePath(new Vector3(0, 0, -20), new Vector3(0, 0, 20), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Two corners show that the path runs straight beneath the deck: the surface overhead is
        // no obstacle and doesn't draw the path up.
        Assert.Equal(2, path.CornerCount);

        // From the top of one ramp to the far end of the other: the path runs along the deck.
        Assert.True(q.CalculatePath(new Vector3(-12, 4.2f, 0), new Vector3(28, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.InRange(NavFixtures.LengthXZ(path.Corners), 40f * 0.999f, 40f * 1.01f);
    }

    [Fact]
    public void Area_mask_limits_sampling_and_paths()
    {
        var b = new NavMeshBuilder();
        b.AddGroundRect(new Vector2(-20, -20), new Vector2(20, 20));
        // Lies over the first rectangle at the same height and gives that patch area 3. Masks hold
        // one bit per area, so 1 << 3 selects it.
        b.AddGroundRect(new Vector2(-2, -2), new Vector2(2, 2), 0f, area: 3);
        var mesh = b.Build();

        Assert.True(mesh.SamplePosition(new Vector3(0, 0, 0), 1f, 1 << 3, out var inside));
        Assert.Equal(3, inside.Area);
        Assert.Equal(1 << 3, inside.Mask);
        // With only area 0 allowed, the nearest point from the centre is on the patch's edge, 2 m
        // away. The patch is not grown by the agent radius as a box is.
        Assert.True(mesh.SamplePosition(new Vector3(0, 0, 0), 3f, 1 << 0, out var outside));
        Assert.Equal(0, outside.Area);
        Assert.Equal(2f, outside.Distance, 3);
        // The patch's nearest corner, (2, 2), is about 11.3 m from (10, 10).
        Assert.False(mesh.SamplePosition(new Vector3(10, 0, 10), 3f, 1 << 3, out _));

        // Without area 3 the straight line through the square is closed: the path bends round it.
        var q = new NavQuery(mesh);
        var path = new NavPath();
        Assert.True(q.CalculatePath(new Vector3(-10, 0, 0.5f), new Vector3(10, 0, 0.5f), 1 << 0, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount > 2);
        float straight = 20f;
        // Round the corners at z = 2 the way is 2 × sqrt(64 + 2.25) + 4, about 20.28 m, so the
        // margin of 0.05 m tells the detour from the straight 20 m.
        Assert.True(NavFixtures.LengthXZ(path.Corners) > straight + 0.05f);
    }

    [Fact]
    public void Costly_area_is_walked_round_when_the_detour_is_cheaper()
    {
        var b = new NavMeshBuilder();
        b.AddGroundRect(new Vector2(-20, -20), new Vector2(20, 20));
        b.AddGroundRect(new Vector2(-20, -1), new Vector2(14, 1), 0f, area: 2);
        b.AreaCosts[2] = 40f; // crossing costs 8 + 2 × 40, the way round about 51
        var q = new NavQuery(b.Build());
        var path = new NavPath();
        q.CalculatePath(new Vector3(-10, 0, -5), new Vector3(-10, 0, 5), NavMesh.AllAreas, path);
        float maxX = float.MinValue;
        foreach (var c in path.Corners) maxX = MathF.Max(maxX, c.X);
        // The strip ends at x = 14, so a path that goes round it must have a corner there or
        // beyond.
        Assert.True(maxX >= 14f, $"path turned at x = {maxX}");

        // The cost is changed on the mesh that the existing query already uses, and the next path
        // must follow it. At cost 1 the strip is like other ground and the straight 10 m crossing
        // wins.
        q.Mesh.SetAreaCost(2, 1f);
        q.CalculatePath(new Vector3(-10, 0, -5), new Vector3(-10, 0, 5), NavMesh.AllAreas, path);
        Assert.True(MathF.Abs(10f - NavFixtures.LengthXZ(path.Corners)) < 0.01f, string.Join(" ", path.Corners.ToArray()));
    }

    [Fact]
    public void Saved_mesh_loads_and_answers_alike()
    {
        var mesh = NavFixtures.GroundWithWall();
        using var ms = new MemoryStream();
        mesh.Save(ms);
        // Saving leaves the stream at its end, so it has to be rewound before loading.
        ms.Position = 0;
        var loaded = NavMeshData.Load(ms);
        Assert.Equal(mesh.TriangleCount, loaded.TriangleCount);
        var a = new NavPath();
        var b = new NavPath();
        new NavQuery(mesh).CalculatePath(new Vector3(-10, 0, -5), new Vector3(-10, 0, 5), NavMesh.AllAreas, a);
        new NavQuery(loaded).CalculatePath(new Vector3(-10, 0, -5), new Vector3(-10, 0, 5), NavMesh.AllAreas, b);
        // The corners must match exactly, with no tolerance: a loaded mesh has to give the same
        // floats as the one that was saved.
        Assert.Equal(a.Corners.ToArray(), b.Corners.ToArray());
    }

    [Fact]
    public void Random_points_lie_on_the_mesh_within_the_radius()
    {
        var mesh = NavFixtures.GroundWithBox();
        var q = new NavQuery(mesh);
        var rng = new Pebblewick.Engine.Core.GameRandom(7);
        for (int i = 0; i < 200; i++)
        {
            Assert.True(q.RandomPoint(new Vector3(0, 0, 0), 6f, NavMesh.AllAreas, rng, out var hit));
            var p = hit.Position;
            // The radius is checked in the horizontal plane, as 6 × 6 = 36 with a little room for
            // rounding.
            Assert.True(p.X * p.X + p.Z * p.Z <= 36f + 1e-3f);
            // The disc of radius 6 covers the whole blocked square, so a careless draw would often
            // land in it. 2.49 allows points on the edge itself.
            Assert.False(MathF.Abs(p.X) < 2.49f && MathF.Abs(p.Z) < 2.49f, $"{p} is inside the box");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Queries_allocate_nothing(bool exact)
    {
        var q = new NavQuery(NavFixtures.GroundWithWall()) { ExactPaths = exact };
        var path = new NavPath();
        // One query before the window opens, so that first-use allocations are not counted.
        q.CalculatePath(new Vector3(-10, 0, -5), new Vector3(-10, 0, 5), NavMesh.AllAreas, path);
        using var before = AllocationWindow.Start();
        for (int i = 0; i < 100; i++)
        {
            // The target slides from x = -10 to about -0.1 behind the wall, so the queries differ
            // and repeated work on a single path can't hide an allocation.
            q.CalculatePath(new Vector3(-10, 0, -5), new Vector3(-10 + i * 0.1f, 0, 5), NavMesh.AllAreas, path);
            q.Mesh.SamplePosition(new Vector3(i * 0.1f, 0.5f, 3), 2f, NavMesh.AllAreas, out _);
        }
        Assert.Equal(0, before.Bytes);
    }
}
