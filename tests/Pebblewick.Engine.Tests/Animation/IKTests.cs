/*
 * Checks the solvers that adjust the skeleton after the clips have posed it: hand effectors,
 * look-at, finger posing and foot placement. Most tests run a swinging-arm character, attach one
 * solver, step the world and measure bones in world space. They look at two sides of each solver:
 * that it reaches its goal at the given weight, and that its changes are undone when it is
 * switched off or its weight drops to zero. Ground is supplied by fake world queries, so the foot
 * tests need no physics scene.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Animation.IK;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;

namespace Pebblewick.Engine.Tests.Animation;

public class IKTests
{
    /// <summary>
    /// The upper arm moves while the elbow stays bent by 30 degrees, so an arm solver starts from a
    /// new pose on each frame. The head is keyed at zero, which gives look-at a freshly posed head
    /// to turn from; legs and hips are left alone.
    /// </summary>
    private static AnimationControllerDefinition ArmSwing()
    {
        var clip = new KeyframeClip("Swing", 1f, loop: true)
            .Rotation(HumanBone.RightUpperArm, (0f, new Vector3(-20f, 0f, 0f)), (0.5f, new Vector3(20f, 0f, 0f)), (1f, new Vector3(-20f, 0f, 0f)))
            .Rotation(HumanBone.RightLowerArm, (0f, new Vector3(-30f, 0f, 0f)))
            .Rotation(HumanBone.Head, (0f, Vector3.Zero));
        var def = new AnimationControllerDefinition("Arms");
        def.BaseLayer.AddState("Swing", clip);
        return def;
    }

    /// <summary>
    /// Entries follow the order of the enum values. Callers index the arrays with a cast HumanBone,
    /// which works only while those values run from 0 without gaps. The rig must hold all of these
    /// bones.
    /// </summary>
    private static (Vector3[] Positions, Quaternion[] Rotations) Snapshot(CharacterFixture f)
    {
        var ids = Enum.GetValues<HumanBone>();
        var p = new Vector3[ids.Length];
        var r = new Quaternion[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            p[i] = f.Bone(ids[i]).Position;
            r[i] = f.Bone(ids[i]).Rotation;
        }
        return (p, r);
    }

    /// <summary>A reachable target is reached at weight 1, for targets in front, to the side and above.</summary>
    [Theory]
    [InlineData(0.35f, 1.2f, 0.3f)]
    [InlineData(0.6f, 1.35f, 0f)]
    [InlineData(0.2f, 1.7f, 0.2f)]
    [InlineData(0.25f, 0.9f, -0.15f)]
    public void HandReachesAReachableTargetAtFullWeight(float x, float y, float z)
    {
        using var f = new CharacterFixture(ArmSwing());
        var ik = f.Hero.AddComponent<FullBodyIK>();
        var target = new SceneObject(f.World, "Grip").Transform;
        target.Position = new Vector3(x, y, z);
        target.Rotation = Mathx.Euler(0f, 0f, 90f);
        ik.RightHandEffector.Target = target;
        ik.RightHandEffector.PositionWeight = 1f;
        ik.RightHandEffector.RotationWeight = 1f;
        var shoulder = f.Bone(HumanBone.RightUpperArm).Position;
        // Checks the test data and not the solver: the straight arm is 0.54 long, so a target
        // beyond that could not be reached however well the solver works.
        Assert.True(Vector3.Distance(shoulder, target.Position) < 0.53f, "the target must be within the arm's reach");
        for (int i = 0; i < 20; i++)
        {
            // Twenty frames cover two thirds of the 1 s swing, so the target has to be met from
            // many animated poses.
            f.World.Step(1f / 30f);
            var hand = f.Bone(HumanBone.RightHand);
            Assert.True(Vector3.Distance(hand.Position, target.Position) < 1e-3f, $"frame {i}: hand at {hand.Position}, target {target.Position}");
            Assert.True(Mathx.Angle(hand.Rotation, target.Rotation) < 0.1f);
        }
        // The bone lengths held.
        var up = f.Bone(HumanBone.RightUpperArm).Position;
        var lo = f.Bone(HumanBone.RightLowerArm).Position;
        // Reaching the target by stretching the arm would pass the checks above; the upper arm
        // must still measure 0.28.
        Assert.Equal(0.28f, Vector3.Distance(up, lo), 4);
    }

    [Fact]
    public void WeightZeroLeavesTheAnimatedPoseUntouched()
    {
        using var plain = new CharacterFixture(ArmSwing());
        // Both characters live in worlds of their own but take the same steps, so their swings
        // stay in phase and any difference comes from the solvers.
        using var withIk = new CharacterFixture(ArmSwing());
        var ik = withIk.Hero.AddComponent<FullBodyIK>();
        var look = withIk.Hero.AddComponent<LookAtIK>();
        look.TargetPosition = new Vector3(2f, 2f, 2f);
        // No Target is assigned, so the effector aims at this fixed position.
        ik.RightHandEffector.Position = new Vector3(0.3f, 1.2f, 0.3f);
        ik.LeftHandEffector.Position = new Vector3(-0.3f, 1.2f, 0.3f);
        // Full weight for a while, then back to zero: the pose must match the plain character again.
        ik.RightHandEffector.PositionWeight = 1f;
        look.Weight = 1f;
        for (int i = 0; i < 10; i++) { plain.World.Step(1f / 30f); withIk.World.Step(1f / 30f); }
        // Shows that the solvers did move the hand; without this, a solver that did nothing would
        // pass the rest of the test.
        Assert.NotEqual(Snapshot(plain).Positions[(int)HumanBone.RightHand], Snapshot(withIk).Positions[(int)HumanBone.RightHand]);
        ik.RightHandEffector.PositionWeight = 0f;
        look.Weight = 0f;
        for (int i = 0; i < 10; i++)
        {
            plain.World.Step(1f / 30f);
            withIk.World.Step(1f / 30f);
            var a = Snapshot(plain);
            var b = Snapshot(withIk);
            for (int k = 0; k < a.Positions.Length; k++)
            {
                Assert.True(Vector3.Distance(a.Positions[k], b.Positions[k]) < 1e-5f, $"{(HumanBone)k} moved");
                Assert.True(Mathx.Angle(a.Rotations[k], b.Rotations[k]) < 1e-2f, $"{(HumanBone)k} turned");
            }
        }
    }

    [Fact]
    public void PartialWeightOnAHeldPoseDoesNotCompound()
    {
        using var f = new CharacterFixture(null); // nothing re-poses the bones
        var ik = f.Hero.AddComponent<FullBodyIK>();
        ik.LeftHandEffector.Position = new Vector3(-0.1f, 1.3f, 0.35f);
        // Half weight must mean halfway from the held pose. If a frame began from the previous
        // result, the hand would cover three quarters of the way after two frames and creep on to
        // the target.
        ik.LeftHandEffector.PositionWeight = 0.5f;
        f.World.Step(1f / 60f);
        var first = f.Bone(HumanBone.LeftHand).Position;
        f.World.StepFrames(30);
        Assert.True(Vector3.Distance(first, f.Bone(HumanBone.LeftHand).Position) < 1e-4f);
        // Switching the solver off gives the held pose back.
        var rest = new Vector3(-0.23f, 0.9f + 0.05f + 0.2f + 0.25f * 0.85f - 0.54f, 0f);
        ik.Enabled = false;
        // Read without another step, so disabling the solver must itself restore the bones. The
        // expected height works out at 0.8225.
        Assert.True(Vector3.Distance(rest, f.Bone(HumanBone.LeftHand).Position) < 1e-4f, $"{f.Bone(HumanBone.LeftHand).Position}");
    }

    [Fact]
    public void LookAtTurnsTheHeadTowardTheTargetByItsWeight()
    {
        using var f = new CharacterFixture(ArmSwing());
        var look = f.Hero.AddComponent<LookAtIK>();
        var head = f.Bone(HumanBone.Head);
        // One frame runs first so that the target is placed relative to the animated head.
        f.World.Step(1f / 60f);
        var target = head.Position + new Vector3(1f, 0.3f, 1f);
        look.TargetPosition = target;
        look.Weight = 1f;
        // Leaves the turning to the head alone, so its position stays put and the angles below can
        // be worked out from it.
        look.BodyWeight = 0f;
        f.World.Step(1f / 60f);
        var facing = Vector3.Transform(Vector3.UnitZ, head.Rotation);
        Assert.True(Mathx.Angle(facing, target - head.Position) < 0.5f);
        look.Weight = 0.5f;
        f.World.Step(1f / 60f);
        facing = Vector3.Transform(Vector3.UnitZ, head.Rotation);
        // The direction (1, 0.3, 1) lies about 46.2 degrees from straight ahead, so half weight
        // should turn the head by about 23.1.
        float full = Mathx.Angle(Vector3.UnitZ, target - head.Position);
        Assert.Equal(full * 0.5f, Mathx.Angle(facing, Vector3.UnitZ), 0);
    }

    [Fact]
    public void LookAtStaysWithinItsConeForTargetsBehind()
    {
        using var f = new CharacterFixture(ArmSwing());
        var look = f.Hero.AddComponent<LookAtIK>();
        look.Weight = 1f;
        look.BodyWeight = 0f;
        look.MaxAngleDegrees = 60f;
        f.World.Step(1f / 60f);
        // This point is about 163 degrees from straight ahead, far outside the 60 degree cone, so
        // the head must stop at the limit.
        look.TargetPosition = f.Bone(HumanBone.Head).Position + new Vector3(0.3f, 0f, -1f);
        f.World.Step(1f / 60f);
        var facing = Vector3.Transform(Vector3.UnitZ, f.Bone(HumanBone.Head).Rotation);
        Assert.InRange(Mathx.Angle(Vector3.UnitZ, facing), 59f, 61f);
    }

    [Fact]
    public void HandPoserCopiesFingerRotationsWhileEnabled()
    {
        using var f = new CharacterFixture(ArmSwing());
        var hand = f.Bone(HumanBone.RightHand);
        var grip = new SceneObject(f.World, "GripPose").Transform;
        // The pose source's bones carry the same names as the hand's own fingers, which is how the
        // rotations find their counterparts.
        RigBuilder.Bone(grip, "RightFingers", Vector3.Zero, Mathx.Euler(70f, 0f, 0f));
        RigBuilder.Bone(grip, "RightThumb", Vector3.Zero, Mathx.Euler(0f, 0f, 40f));
        var poser = hand.SceneObject.AddComponent<HandPoser>(p => p.PoseSource = grip);
        var fingers = hand.Find("RightFingers")!;
        var thumb = hand.Find("RightThumb")!;
        f.World.Step(1f / 60f);
        Assert.Equal(70f, fingers.LocalEulerAngles.X, 2);
        Assert.Equal(40f, thumb.LocalEulerAngles.Z, 2);
        poser.Enabled = false;
        // No frame runs in between: disabling gives the fingers back at once, and the step after
        // it shows that they stay free.
        Assert.Equal(Quaternion.Identity, fingers.LocalRotation);
        f.World.Step(1f / 60f);
        Assert.Equal(Quaternion.Identity, fingers.LocalRotation);
        poser.Enabled = true;
        f.World.Step(1f / 60f);
        Assert.Equal(70f, fingers.LocalEulerAngles.X, 2);
        // Taking the source away while enabled also hands the fingers back.
        poser.PoseSource = null;
        // Unlike disabling, clearing the source is checked only after a frame has run.
        f.World.Step(1f / 60f);
        Assert.Equal(Quaternion.Identity, fingers.LocalRotation);
        Assert.Equal(Quaternion.Identity, thumb.LocalRotation);
    }

    /// <summary>A step under one foot: the hips drop for the lower foot and each foot lands on its ground.</summary>
    [Fact]
    public void GroundContactPutsEachFootOnItsGround()
    {
        // With a HipsSpeed of 0 the hips take their full drop within one frame, which lets the
        // test check them after a single step.
        using var f = new CharacterFixture(ArmSwing());
        var ground = f.Hero.AddComponent<GroundContactIK>(g => g.HipsSpeed = 0f);
        // Ground at 0 left of x = 0 and at -0.2 right of it.
        f.World.Queries = new FakeQueries(static (Vector3 origin, Vector3 dir, float max, LayerMask layers, out QueryHit hit) =>
        {
            float y = origin.X > 0f ? -0.2f : 0f;
            hit = new QueryHit { Point = new Vector3(origin.X, y, origin.Z), Normal = Vector3.UnitY, Distance = origin.Y - y };
            // Reports a hit only when the ground lies within the probe's length, as a real ray
            // would.
            return origin.Y - y <= max;
        });
        // The clip does not drive legs or hips, so these heights, read before the first step, are
        // also the animated ones.
        var lFootRest = f.Bone(HumanBone.LeftFoot).Position;
        var rFootRest = f.Bone(HumanBone.RightFoot).Position;
        f.World.Step(1f / 60f);
        // The hips sink by 0.2 for the other foot, so this leg has to bend to keep its foot where
        // it was.
        Assert.Equal(lFootRest.Y, f.Bone(HumanBone.LeftFoot).Position.Y, 3);
        Assert.Equal(rFootRest.Y - 0.2f, f.Bone(HumanBone.RightFoot).Position.Y, 3);
        Assert.Equal(0.9f - 0.2f, f.Bone(HumanBone.Hips).Position.Y, 3);
        // Off: the feet go back to the animated pose.
        ground.Enabled = false;
        // Hips and feet are read right after disabling, with no step to pose them again.
        Assert.Equal(0.9f, f.Bone(HumanBone.Hips).Position.Y, 4);
        Assert.Equal(rFootRest.Y, f.Bone(HumanBone.RightFoot).Position.Y, 3);
    }

    [Fact]
    public void GroundContactProbesOnlyItsGroundLayers()
    {
        using var f = new CharacterFixture(ArmSwing());
        // Raised ground on the ground layer only.
        f.World.Queries = new FakeQueries(static (Vector3 origin, Vector3 dir, float max, LayerMask layers, out QueryHit hit) =>
        {
            hit = new QueryHit { Point = new Vector3(origin.X, 0.1f, origin.Z), Normal = Vector3.UnitY, Distance = origin.Y - 0.1f };
            // The hit is filled in either way, but it counts only if the probe's mask contains the
            // ground layer.
            return layers.Contains(Layers.Ground);
        });
        var ik = f.Hero.AddComponent<GroundContactIK>(g => { g.HipsSpeed = 0f; g.GroundLayers = LayerMask.Of(Layers.Obstacle); });
        var foot = f.Bone(HumanBone.LeftFoot).Position.Y;
        f.World.Step(1f / 60f);
        // The mask holds only the obstacle layer, so the probe finds nothing and the foot keeps
        // its height.
        Assert.Equal(foot, f.Bone(HumanBone.LeftFoot).Position.Y, 3);
        // The same ground is now within the mask, and the foot rises by its height of 0.1 on the
        // next frame.
        ik.GroundLayers = LayerMask.Of(Layers.Ground);
        f.World.Step(1f / 60f);
        Assert.Equal(foot + 0.1f, f.Bone(HumanBone.LeftFoot).Position.Y, 3);
    }
}
