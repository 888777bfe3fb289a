using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Engine.Tests.Physics;

/// <summary>
/// Jitter2 keeps its broadphase pairs in a hash set seeded afresh in every process, so the order in
/// which a step finds new contacts changes from one process to the next. The outcome must not:
/// the same scene and input give the same poses, however the pairs happen to be stored.
/// </summary>
public class ContactOrderTests
{
    /// <summary>
    /// A box slid into two others at once, so two contacts are born in the same step. Far-off
    /// colliders made first shift the tree's node numbers, and with them where each pair lands in the
    /// hash set (as another process's seed does); where the box ends must not move by a bit.
    /// </summary>
    [Fact]
    public void Two_contacts_found_in_one_step_give_the_same_result_whatever_order_they_are_stored_in()
    {
        var first = Run(0);
        for (int extra = 1; extra <= 24; extra++)
        {
            var other = Run(extra);
            Assert.True(first == other, $"with {extra} far colliders made first the box ends at {Show(other)}, not {Show(first)}");
        }
    }

    private static string Show((Vector3 P, Quaternion Q, Vector3 V) r) =>
        FormattableString.Invariant($"{r.P.X:R} {r.P.Y:R} {r.P.Z:R} / {r.Q.X:R} {r.Q.Y:R} {r.Q.Z:R} {r.Q.W:R} / {r.V.X:R} {r.V.Y:R} {r.V.Z:R}");

    private static (Vector3 P, Quaternion Q, Vector3 V) Run(int farColliders)
    {
        using var s = new PhysicsScene();
        for (int i = 0; i < farColliders; i++) s.Box("Far" + i, new Vector3(500f + 3f * i, 0f, 500f), Vector3.One);
        s.Ground();
        var left = s.Box("Left", new Vector3(-0.9f, 0.5f, 2f), new Vector3(1f, 1f, 1f));
        var right = s.Box("Right", new Vector3(0.9f, 0.5f, 2f), new Vector3(1f, 1f, 1f));
        left.AddComponent<RigidBody>(r => r.Mass = 3f);
        right.AddComponent<RigidBody>(r => r.Mass = 5f);
        var mover = s.Box("Mover", new Vector3(0.1f, 0.6f, 0f), new Vector3(2f, 1.2f, 1f));
        var body = mover.AddComponent<RigidBody>(r => r.Mass = 4f);
        body.Velocity = new Vector3(0.3f, 0f, 6f);
        s.World.StepSeconds(1.5f, 0.02f);
        return (mover.Transform.Position, mover.Transform.Rotation, body.Velocity);
    }
}
