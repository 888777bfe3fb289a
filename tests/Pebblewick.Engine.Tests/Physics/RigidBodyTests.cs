/*
 * Checks how rigid bodies move and how they stay in step with their transforms, colliders and
 * world. RigidBodyTests covers motion: falling, freezing axes, force modes, drag, moves made by
 * code, kinematic pushing and interpolation. RigidBodyLifetimeTests covers bodies that have no
 * collider, are removed and added again, or are simulated twice. Expected values come from simple
 * formulas with a fixed step of 0.02 s, and tolerances are wide where contacts or integration
 * error play a part and exact where nothing may move.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void CapsuleFallsAndRestsOnTheGround()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (o, rb, _) = s.Capsule("Player", new Vector3(1f, 3f, 2f));
        s.World.StepSeconds(0.3f);
        // Checked while still in the air, so that a body which merely jumps to the ground would
        // not pass by its final pose alone.
        Assert.True(o.Transform.Position.Y < 2.8f, "it falls");
        Assert.True(rb.Velocity.Y < -1f);
        s.World.StepSeconds(3f);
        // The position is the capsule's feet, so resting on ground with its top at 0 means a
        // height near 0.
        Assert.Equal(0f, o.Transform.Position.Y, 0.05f);
        Assert.Equal(1f, o.Transform.Position.X, 0.01f);
        Assert.Equal(2f, o.Transform.Position.Z, 0.01f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void UprightCapsuleWithoutGravityStaysPut()
    {
        using var s = new PhysicsScene();
        var (o, rb, _) = s.Capsule("Floater", new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        s.World.StepSeconds(1f);
        Assert.Equal(5f, o.Transform.Position.Y, 0.001f);
        // Turning gravity back on must act on a body that has been at rest for a second.
        rb.UseGravity = true;
        s.World.StepSeconds(0.5f);
        Assert.True(o.Transform.Position.Y < 4f);
    }

    [Fact]
    public void FrozenRotationHoldsUnderOffCentreForces()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (o, rb, _) = s.Capsule("Player", new Vector3(0f, 0.01f, 0f));
        var free = s.Capsule("Free", new Vector3(5f, 0.01f, 0f), freezeRotation: false);
        for (int i = 0; i < 60; i++)
        {
            // The point is 1.8 above the feet, 0.8 above the capsule's centre, so the force has a
            // lever arm and would tip a free body. It is added again on each pass because a
            // continuous force lasts one step.
            rb.AddForceAtPosition(new Vector3(40f, 0f, 25f), o.Transform.Position + new Vector3(0f, 1.8f, 0.3f));
            rb.AddTorque(new Vector3(5f, 5f, 5f));
            free.Body.AddForceAtPosition(new Vector3(40f, 0f, 25f), free.Obj.Transform.Position + new Vector3(0f, 1.8f, 0.3f));
            s.World.Step(1f / 50f);
        }
        // For unit quaternions the dot product is the cosine of half the angle between them, so a
        // value near 1 means almost no turn.
        Assert.True(Quaternion.Dot(o.Transform.Rotation, Quaternion.Identity) > 0.99999f, $"rotation {o.Transform.Rotation}");
        Assert.True(rb.AngularVelocity.Length() < 1e-4f);
        Assert.True(o.Transform.Position.X > 0.5f, "the force still moves it");
        // The same push tips a body whose rotation is free, so the pushes above were off-centre.
        Assert.True(MathF.Abs(Quaternion.Dot(free.Obj.Transform.Rotation, Quaternion.Identity)) < 0.999f);
    }

    [Fact]
    public void FrozenHeightHoldsWhileXAndZMove()
    {
        using var s = new PhysicsScene();
        var (o, rb, _) = s.Capsule("Flyer", new Vector3(0f, 4f, 0f));
        rb.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        rb.Velocity = new Vector3(2f, 5f, -1f);
        // No step has run yet: the frozen axis is removed from the velocity as soon as it is
        // assigned, which is why the constraints are set first.
        Assert.Equal(0f, rb.Velocity.Y);
        s.World.StepSeconds(1f);
        var p = o.Transform.Position;
        Assert.Equal(4f, p.Y, 0.0001f);
        Assert.Equal(2f, p.X, 0.1f);
        Assert.Equal(-1f, p.Z, 0.1f);
        // An upward impulse must not get round the frozen height either.
        rb.AddForce(new Vector3(0f, 500f, 0f), ForceMode.Impulse);
        s.World.StepSeconds(0.5f);
        Assert.Equal(4f, o.Transform.Position.Y, 0.0001f);
    }

    /// <summary>
    /// Force divides by mass and multiplies by time: 10 / 2 * 0.02 = 0.1. Acceleration leaves out
    /// the mass (0.2), Impulse leaves out the time (5), and VelocityChange leaves out both (10).
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // 10 units for one 0.02 s step on a 2 kg body.
        { ForceMode.Force, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 10f * 0.02f },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void ForceModesChangeVelocityByTheirRule(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        var o = new SceneObject("Ball");
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 2f;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        // Brings the body into the simulation before the force is added, so the next step measures
        // the force alone.
        s.World.Step(0.02f);
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        s.World.Step(0.02f);
        Assert.Equal(expected, rb.Velocity.X, 1e-4f);
        s.World.Step(0.02f);
        Assert.Equal(expected, rb.Velocity.X, 1e-4f); // continuous forces last one step only
    }

    [Fact]
    public void DragSlowsTheBody()
    {
        using var s = new PhysicsScene();
        var o = new SceneObject("Ball");
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(0f, 0f, 10f);
        s.World.Step(0.02f);
        // Drag divides the speed by 1 + drag * step, giving 9.8039. The tolerance of 0.001 is
        // tight enough to tell this from exponential decay, which would give 9.8020.
        Assert.Equal(10f / 1.02f, rb.Velocity.Z, 1e-3f);
    }

    [Fact]
    public void BodyFollowsTheTransformWhenCodeMovesIt()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (o, rb, _) = s.Capsule("Player", new Vector3(0f, 0f, 0f));
        s.World.StepSeconds(1f);
        o.Transform.Position = new Vector3(10f, 0f, -3f);
        s.World.Step(0.02f);
        // The body must take over the position set by code instead of writing its old one back to
        // the transform.
        Assert.Equal(10f, rb.Position.X, 0.01f);
        Assert.Equal(10f, o.Transform.Position.X, 0.01f);
        // Carried by a parent that moves.
        var platform = new SceneObject("Platform");
        o.Transform.SetParent(platform.Transform);
        // Kinematic, so gravity adds nothing and the change in height can come only from the
        // parent.
        rb.IsKinematic = true;
        platform.Transform.Position = new Vector3(0f, 2f, 0f);
        s.World.Step(0.02f);
        Assert.Equal(2f, rb.Position.Y, 0.01f);
        // The platform was at the origin when it became the parent, so its rise of 2 is the whole
        // difference.
        Assert.Equal(new Vector3(10f, 2f, -3f), o.Transform.Position);
    }

    [Fact]
    public void KinematicBodyMovesToItsTargetAndPushesDynamicOnes()
    {
        using var s = new PhysicsScene();
        var pusher = s.Box("Pusher", new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f));
        var prb = pusher.AddComponent<RigidBody>();
        prb.IsKinematic = true;
        // The ball's near side is at x 0.7 and the pusher's face at 0.5, so the pusher crosses a
        // gap of 0.2 before they touch.
        var ball = s.Sphere("Ball", new Vector3(1.2f, 1f, 0f), 0.5f);
        var brb = ball.AddComponent<RigidBody>();
        brb.UseGravity = false;
        for (int i = 1; i <= 10; i++)
        {
            // A new target 0.1 further on for each 0.02 s step amounts to a speed of 5.
            prb.MovePosition(new Vector3(0.1f * i, 1f, 0f));
            s.World.Step(0.02f);
        }
        // The pusher ends on its last target, so the contact with the ball has not held it back.
        Assert.Equal(1f, pusher.Transform.Position.X, 1e-4f);
        Assert.True(brb.Velocity.X > 0.5f, $"pushed: {brb.Velocity}");
        Assert.True(ball.Transform.Position.X > 1.5f);
    }

    [Fact]
    public void InterpolatedPoseLiesBetweenTheLastTwoSteps()
    {
        using var s = new PhysicsScene();
        var o = new SceneObject("Ball");
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        s.World.Step(0.02f); // one step: x = 0.02
        s.World.Step(0.03f); // one more step (x = 0.04), 0.01 s left over
        Assert.Equal(0.04f, rb.Position.X, 1e-4f);
        // The 0.01 s left over is half a step, so the pose lies halfway between the last two: 0.02
        // and 0.04 give 0.03. Position itself stays at the latest step.
        Assert.Equal(0.03f, rb.InterpolatedPosition.X, 1e-3f);
    }
}

public class RigidBodyLifetimeTests
{
    [Fact]
    public void BodyWithoutCollidersStillFalls()
    {
        using var s = new PhysicsScene();
        var o = new SceneObject("Dust");
        o.Transform.Position = new Vector3(0f, 10f, 0f);
        o.AddComponent<RigidBody>();
        s.World.StepSeconds(1f);
        // One second of fall covers about 4.9 units. The tolerance leaves room for the error of
        // stepping, which is near 0.1 at 0.02 s per step.
        Assert.Equal(10f - 0.5f * 9.81f, o.Transform.Position.Y, 0.3f);
    }

    [Fact]
    public void RemovingTheBodyLeavesItsCollidersStaticWhereTheyAre()
    {
        using var s = new PhysicsScene();
        var (o, rb, cap) = s.Capsule("Crate", new Vector3(0f, 5f, 0f));
        s.World.StepSeconds(0.5f);
        Assert.Same(rb, cap.AttachedRigidbody);
        SceneObject.Destroy(rb);
        s.World.Step(0.02f);
        // Read after the step that follows the removal, so that motion before the body is gone
        // does not count.
        float y = o.Transform.Position.Y;
        s.World.StepSeconds(0.5f);
        // Compared exactly, since a static collider may not move at all.
        Assert.Equal(y, o.Transform.Position.Y);
        Assert.Null(cap.AttachedRigidbody);
        // The ray is aimed one unit above the feet, at the capsule's centre, and must find it
        // although its body is gone.
        Assert.True(Pebblewick.Engine.Physics.Physics.Raycast(new Vector3(0f, y + 1f, -5f), Vector3.UnitZ, out var h));
        Assert.Null(h.Rigidbody);
        Assert.Same(o.Transform, h.Transform);

        // A body added later takes the collider over again.
        var again = o.AddComponent<RigidBody>();
        s.World.StepSeconds(0.2f);
        Assert.Same(again, cap.AttachedRigidbody);
        Assert.True(o.Transform.Position.Y < y - 0.1f);
    }

    [Fact]
    public void SameSceneInTwoWorldsGivesTheSamePoses()
    {
        float Run()
        {
            using var s = new PhysicsScene();
            s.Ground();
            for (int i = 0; i < 5; i++)
            {
                // The capsules start 0.1 apart in height and 0.3 apart sideways, with free
                // rotation, so they tumble onto each other and the comparison covers contacts as
                // well as falling.
                var (o, rb, _) = s.Capsule($"C{i}", new Vector3(i * 0.3f, 1f + i * 2.1f, 0f), freezeRotation: false);
                rb.AngularVelocity = new Vector3(0.3f * i, 0f, 0.1f);
            }
            s.World.StepSeconds(2f);
            float sum = 0f;
            // Different weights for X and Y keep equal and opposite differences, or swapped axes,
            // from cancelling out in the sum.
            foreach (var rb in s.World.FindAll<RigidBody>()) sum += rb.Position.X * 3f + rb.Position.Y * 7f + rb.Rotation.Z;
            return sum;
        }
        // Each run disposes its world before the next one starts. The sums are compared exactly,
        // so even a rounding difference between the runs fails.
        Assert.Equal(Run(), Run());
    }
}
