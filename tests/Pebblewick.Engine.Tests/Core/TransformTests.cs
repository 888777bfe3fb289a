/*
 * Checks the rotation helpers in Mathx and the position, rotation, scale and parenting of
 * Transform. The expected values fix the conventions: angles in degrees, +Z forward, +Y up and +X
 * right. Tests that build scene objects create a TestWorld first, while the pure rotation tests
 * need none. Vector results go through Near, and the random hierarchy test compares Transform's
 * world positions with Composed, which works them out from local values alone.
 */
using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance is an absolute distance, not relative to size, so tests with larger or more
    /// heavily rounded values pass a wider one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveYawTurnsForwardTowardRight()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 90, 0)));
        // Positive pitch tips forward downwards, and on the next line positive roll lifts the
        // right side up. Swapping a sign in Euler would break one of these three lines.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Mathx.Euler(90, 0, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Mathx.Euler(0, 0, 90)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 5)]
    [InlineData(80, 300, 200)]
    [InlineData(0, 270, 0)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var back = Mathx.Euler(Mathx.ToEuler(q));
        // Compares rotations and not angles, because different triples can describe the same turn:
        // 300 degrees of yaw may well come back as -60.
        Assert.True(Mathx.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void LookRotationFacesTheDirectionWithUpKept()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        var q = Mathx.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        // Many rotations face dir; this rules out the ones that leave the object upside down.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, Mathx.LookRotation(Vector3.UnitZ)));
        // Straight up still gives a valid rotation.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Mathx.LookRotation(Vector3.UnitY)));
    }

    [Fact]
    public void ParentingKeepsOrDropsTheWorldPose()
    {
        using var f = new TestWorld();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Mathx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(10, 0, 5);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(10, 0, 5), child.Transform.Position);
        // The world offset from the parent is (0, 0, 5). Undoing the 90 degree yaw turns it to
        // (-5, 0, 0), and dividing by the scale of 2 gives -2.5.
        Near(new Vector3(-2.5f, 0, 0), child.Transform.LocalPosition);

        child.Transform.SetParent(null, worldPositionStays: false);
        // Without a parent the unchanged local values are the world values, so the child jumps to
        // where its local position says.
        Near(new Vector3(-2.5f, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void PointAndDirectionTransformsInvert()
    {
        using var f = new TestWorld();
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Rotation = Mathx.Euler(20, 40, 60);
        t.LocalScale = new Vector3(1, 2, 3);
        var p = new Vector3(-4, 5, 6);
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)), 1e-3f);
        Near(p, t.InverseTransformDirection(t.TransformDirection(p)), 1e-3f);
        // Holds only if directions ignore scale; the z scale of 3 would otherwise make the result
        // three times too long.
        Near(t.Forward, t.TransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void ChildFollowsParentAndVersionGrows()
    {
        using var f = new TestWorld();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Read before the parent is written. The child's version must grow although nothing was
        // set on the child itself.
        int v = child.Transform.Version;
        parent.Transform.Rotation = Mathx.Euler(0, 90, 0);
        Assert.True(child.Transform.Version > v);
        Near(new Vector3(1, 0, 0), child.Transform.Position);
        // Hanging the parent under its own child would close a loop, so it is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void LookAtAndRotateAboutOwnAxes()
    {
        using var f = new TestWorld();
        var t = new SceneObject("t").Transform;
        t.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, t.Forward);
        t.Rotation = Quaternion.Identity;
        t.Rotate(0, 90, 0);
        // After the yaw, forward is world +X. Turning about the object's own x axis tips that down
        // to -Y, whereas a turn about world x would leave it unchanged.
        t.Rotate(90, 0, 0); // about the new local x (world -z)
        Near(-Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void ComponentLookupsInChildrenParentAndWorld()
    {
        using var f = new TestWorld();
        var root = new SceneObject("root") { Tag = "Player" };
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var r = leaf.AddComponent<Recorder>();
        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        // The search upwards starts at the object itself: the Recorder sits on leaf, not on a
        // parent.
        Assert.Same(r, leaf.GetComponentInParent<Recorder>());
        Assert.Null(root.GetComponent<Recorder>());
        // Leaf's own active flag is untouched; switching off a parent is enough to hide it from
        // the default searches, including the world's.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(f.World.FindFirst<Recorder>());
        mid.SetActive(true);
        Assert.Same(r, f.World.FindFirst<Recorder>());
        Assert.Same(root, f.World.FindWithTag("Player"));
        Assert.Same(leaf, f.World.Find("leaf"));
        // The path is relative to the transform being asked, so it leaves out the root's own name.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
    }

    /// <summary>
    /// Random writes to a branching hierarchy, interleaved with reads of versions and world
    /// positions: every world position matches the locals composed by hand, and a transform whose
    /// world pose changed since its version was read shows a new version (invalidation stops at
    /// transforms already out of date, so this is what could break unseen).
    /// </summary>
    [Fact]
    public void InvalidationKeepsWorldPosesAndVersionsRightUnderRandomWrites()
    {
        using var f = new TestWorld();
        var nodes = new List<Transform> { new SceneObject("root").Transform };
        // The fixed seed makes a failing step repeatable.
        var rng = new Random(5);
        // Each parent is drawn from the nodes made before it, which gives a branching tree and
        // rules out cycles.
        for (int i = 1; i < 12; i++) nodes.Add(new SceneObject("n" + i, nodes[rng.Next(i)]).Transform);
        var seenVersion = new int[nodes.Count];
        var seenPose = new Vector3[nodes.Count];
        for (int i = 0; i < nodes.Count; i++) { seenVersion[i] = nodes[i].Version; seenPose[i] = Composed(nodes[i]); }

        for (int step = 0; step < 2000; step++)
        {
            var n = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(5))
            {
                // Writes keep to whole-number positions, quarter turns of yaw and uniform scales
                // of 1 or 2, which keeps the hand-made and stored results comparable.
                case 0: n.LocalPosition = new Vector3(rng.Next(-3, 4), rng.Next(-3, 4), rng.Next(-3, 4)); break;
                case 1: n.LocalRotation = Mathx.Euler(0f, rng.Next(0, 4) * 90f, 0f); break;
                case 2: n.LocalScale = new Vector3(rng.Next(1, 3)); break;
                case 3:
                    int i = nodes.IndexOf(n);
                    // Exact equality is fair here, since Composed repeats the same arithmetic on
                    // the same inputs when no local value has changed. A new version without any
                    // movement is allowed; only movement without a new version fails.
                    Assert.True(nodes[i].Version != seenVersion[i] || Composed(n) == seenPose[i], $"step {step}: {n.SceneObject.Name} moved without a new version");
                    seenVersion[i] = nodes[i].Version;
                    seenPose[i] = Composed(n);
                    break;
                // Reading world positions between writes is part of the test: it leaves some
                // transforms up to date and others not, the mix in which invalidation could stop
                // too early.
                default: Near(Composed(n), n.Position); break;
            }
        }
        // Catches nodes whose last write was not followed by a read in the loop.
        foreach (var n in nodes) Near(Composed(n), n.Position);
    }

    /// <summary>World position from the local values alone, walking up the parents.</summary>
    private static Vector3 Composed(Transform t)
    {
        // The transform's own rotation and scale do not move its origin, so only its ancestors'
        // count. Each applies scale, then rotation, then position: (0, 0, 1) under scale 2, yaw 90
        // and position (10, 0, 0) becomes (0, 0, 2), then (2, 0, 0), then (12, 0, 0).
        var p = t.LocalPosition;
        for (var a = t.Parent; a != null; a = a.Parent) p = a.LocalPosition + Vector3.Transform(p * a.LocalScale, a.LocalRotation);
        return p;
    }
}
