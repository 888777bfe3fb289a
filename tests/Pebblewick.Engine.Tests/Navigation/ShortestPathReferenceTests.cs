/*
 * Builds seeded random fields of boxes and compares the lengths of planned paths with a reference
 * that shares no code with the navigation search. BoxField returns the mesh together with the same
 * boxes as grown rectangles, and Reference searches those rectangles, using Blocked to decide
 * which corners see each other. One test checks NavQuery in both of its modes, the other checks
 * what a NavAgent plans after one world step. The 2D vectors here hold world X and Z, so a
 * Vector2's Y is a Z coordinate.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Navigation;

namespace Pebblewick.Engine.Tests.Navigation;

/// <summary>
/// Paths through a field of boxes against the exact shortest path, found independently by
/// Dijkstra over the visibility graph of the grown boxes' corners.
/// </summary>
public class ShortestPathReferenceTests
{
    /// <summary>
    /// Used both for the mesh builder and for growing the reference rectangles. The two must agree,
    /// or the lengths compared would belong to different obstacles.
    /// </summary>
    private const float Radius = 0.5f;

    /// <summary>
    /// Lays out 5 by 5 boxes on a 14 m grid with random shifts and sizes. The outermost grown side
    /// is at most 28 + 3 + 4.5 + 0.5 = 36 m from the centre, inside the ground's 40 m. The order of
    /// the random draws is part of the layout: changing it gives each seed a different field.
    /// </summary>
    private static (NavMeshData Mesh, List<(Vector2 Min, Vector2 Max)> Blocks) BoxField(int seed)
    {
        var rng = new GameRandom(seed);
        var b = new NavMeshBuilder { AgentRadius = Radius };
        b.AddGroundRect(new Vector2(-40, -40), new Vector2(40, 40));
        var blocks = new List<(Vector2, Vector2)>();
        for (int z = 0; z < 5; z++)
            for (int x = 0; x < 5; x++)
            {
                // Kept clear of the ground's edge, which the reference knows nothing of.
                var c = new Vector2(-28 + x * 14 + rng.Range(-3f, 3f), -28 + z * 14 + rng.Range(-3f, 3f));
                var half = new Vector2(rng.Range(1.5f, 4.5f), rng.Range(1.5f, 4.5f));
                b.AddBox(new Vector3(c.X, 5, c.Y), new Vector3(half.X * 2, 10, half.Y * 2));
                // Stored already grown by the agent radius on all sides, so the reference can
                // treat the agent as a point.
                blocks.Add((c - half - new Vector2(Radius), c + half + new Vector2(Radius)));
            }
        return (b.Build(), blocks);
    }

    /// <summary>
    /// Tells whether the segment from a to b passes through the inside of a block. For each axis it
    /// finds the stretch of the segment between the block's two sides, and the block is hit if the
    /// stretches overlap. For a block from (0, 0) to (4, 4), a segment from (-2, 2) to (6, 2) is
    /// inside for t of about 0.25 to 0.75 and is blocked; one along y = 4 is not.
    /// </summary>
    private static bool Blocked(Vector2 a, Vector2 b, List<(Vector2 Min, Vector2 Max)> blocks)
    {
        const float e = 1e-3f;
        foreach (var (min, max) in blocks)
        {
            // Slab test against the rectangle shrunk a hair, so running along its sides is allowed.
            var lo = min + new Vector2(e);
            var hi = max - new Vector2(e);
            float t0 = 0f, t1 = 1f;
            var d = b - a;
            bool miss = false;
            for (int axis = 0; axis < 2 && !miss; axis++)
            {
                float p = axis == 0 ? a.X : a.Y, dd = axis == 0 ? d.X : d.Y;
                float l = axis == 0 ? lo.X : lo.Y, h = axis == 0 ? hi.X : hi.Y;
                // A segment parallel to this axis's sides can't be divided by its own extent: it
                // misses if it lies outside them, and otherwise this axis sets no limit.
                if (MathF.Abs(dd) < 1e-9f) { if (p <= l || p >= h) miss = true; continue; }
                float ta = (l - p) / dd, tb = (h - p) / dd;
                // A segment running in the negative direction meets the far side first, so the two
                // are put in order.
                if (ta > tb) (ta, tb) = (tb, ta);
                t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
                if (t0 >= t1) miss = true;
            }
            if (!miss) return true;
        }
        return false;
    }

    /// <summary>
    /// Returns the length of the shortest way, or infinity if there is none. Among rectangles a
    /// shortest path bends only at their corners, so the two ends and the corners are enough as
    /// nodes. Node 0 is the start and node 1 the goal; the code below relies on those places.
    /// </summary>
    private static float Reference(Vector2 from, Vector2 to, List<(Vector2 Min, Vector2 Max)> blocks)
    {
        var nodes = new List<Vector2> { from, to };
        foreach (var (min, max) in blocks)
        {
            nodes.Add(min); nodes.Add(max); nodes.Add(new Vector2(min.X, max.Y)); nodes.Add(new Vector2(max.X, min.Y));
        }
        var dist = new float[nodes.Count];
        var done = new bool[nodes.Count];
        Array.Fill(dist, float.PositiveInfinity);
        dist[0] = 0f;
        for (int iter = 0; iter < nodes.Count; iter++)
        {
            int u = -1;
            // A plain scan for the nearest unfinished node; with 25 blocks there are only 102
            // nodes.
            for (int i = 0; i < nodes.Count; i++) if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0 || float.IsPositiveInfinity(dist[u])) break;
            // Once the goal is the nearest unfinished node, no other route can shorten it.
            if (u == 1) return dist[1];
            done[u] = true;
            for (int v = 0; v < nodes.Count; v++)
            {
                if (done[v]) continue;
                float nd = dist[u] + Vector2.Distance(nodes[u], nodes[v]);
                // The cheap length comparison comes first, so the test against all blocks runs
                // only for edges that would improve a distance.
                if (nd < dist[v] && !Blocked(nodes[u], nodes[v], blocks)) dist[v] = nd;
            }
        }
        return dist[1];
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Exact_paths_through_a_box_field_are_within_one_percent_of_the_true_shortest(int seed)
    {
        var (mesh, blocks) = BoxField(seed);
        var exactQuery = new NavQuery(mesh) { ExactPaths = true };
        var corridorQuery = new NavQuery(mesh) { ExactPaths = false };
        var path = new NavPath();
        var rng = new GameRandom(seed * 100);
        int checkedPairs = 0;
        while (checkedPairs < 60)
        {
            var a = new Vector2(rng.Range(-39f, 39f), rng.Range(-39f, 39f));
            var b = new Vector2(rng.Range(-39f, 39f), rng.Range(-39f, 39f));
            var pa = new Vector3(a.X, 0, a.Y);
            var pb = new Vector3(b.X, 0, b.Y);
            // A sampling distance of 0 accepts only points on the mesh itself, so pairs with an
            // end inside a grown box are drawn again and don't count towards the 60.
            if (!mesh.SamplePosition(pa, 0f, NavMesh.AllAreas, out _) || !mesh.SamplePosition(pb, 0f, NavMesh.AllAreas, out _)) continue;
            float exact = Reference(a, b, blocks);
            Assert.True(exactQuery.CalculatePath(pa, pb, NavMesh.AllAreas, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
            float got = NavFixtures.LengthXZ(path.Corners);
            Assert.True(got >= exact * 0.999f, $"{a} -> {b}: {got} shorter than the exact {exact}: the path cuts a box");
            Assert.True(got <= exact * 1.01f, $"{a} -> {b}: {got} vs exact {exact} ({(got / exact - 1) * 100:F2} % longer)");

            // The corridor search may take the longer side of a box, but it never cuts one.
            Assert.True(corridorQuery.CalculatePath(pa, pb, NavMesh.AllAreas, path));
            float approx = NavFixtures.LengthXZ(path.Corners);
            Assert.True(approx >= exact * 0.999f, $"{a} -> {b}: corridor path {approx} shorter than the exact {exact}");
            checkedPairs++;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Agents_plan_the_exact_shortest_way_through_a_box_field(int seed)
    {
        var (mesh, blocks) = BoxField(seed);
        using var w = new GameWorld(seed);
        w.GetSystem<NavigationSystem>().SetMesh(mesh);
        // A single agent serves all pairs: each Warp puts it at the new start, whatever it was
        // doing before.
        var agent = new SceneObject("walker").AddComponent<NavAgent>();
        var rng = new GameRandom(seed * 100);
        int checkedPairs = 0;
        while (checkedPairs < 30)
        {
            var a = new Vector2(rng.Range(-39f, 39f), rng.Range(-39f, 39f));
            var b = new Vector2(rng.Range(-39f, 39f), rng.Range(-39f, 39f));
            var pa = new Vector3(a.X, 0, a.Y);
            var pb = new Vector3(b.X, 0, b.Y);
            if (!mesh.SamplePosition(pa, 0f, NavMesh.AllAreas, out _) || !mesh.SamplePosition(pb, 0f, NavMesh.AllAreas, out _)) continue;
            Assert.True(agent.Warp(pa));
            agent.Destination = pb;
            // One fixed step is enough to plan the path, and it keeps the agent close enough to
            // its start for the remaining distance to stand for the whole length.
            w.Step(0.02f);
            float exact = Reference(a, b, blocks);
            Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
            // The first step of walking (a few millimetres) is already off the remaining distance.
            Assert.InRange(agent.RemainingDistance, exact * 0.999f - 0.05f, exact * 1.01f);
            checkedPairs++;
        }
    }
}
