/*
 * Checks the layers below the state machine: how blend trees share out weights, how keyframe clips
 * interpolate and apply to the rest pose, and how a clip's pose reaches the bones. The blend tests
 * call the tree directly and need no world. The key tests use a character without a definition and
 * sample a clip by hand, which poses the rig at once without stepping a frame. The remaining pose
 * tests run a controller over counted frames, and the last one checks the warning for an avatar
 * whose model is missing.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Animation;

public class ClipAndBlendTests
{
    /// <summary>
    /// Child indices are 0 for the centre, 1 for y = 1, 2 for x = -1 and 3 for x = 1. One clip
    /// serves all four, since only the weights are examined.
    /// </summary>
    private static BlendTree Plane()
    {
        var c = CharacterFixture.Hold("c", HumanBone.Spine, 0f);
        return new BlendTree("Move", BlendTreeKind.Freeform2D, "x", "y").Add(c, 0f, 0f).Add(c, 0f, 1f).Add(c, -1f, 0f).Add(c, 1f, 0f);
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0f, 1f, 1)]
    [InlineData(-1f, 0f, 2)]
    [InlineData(1f, 0f, 3)]
    [InlineData(3f, 0f, 3)]   // outside the children: the nearest takes all
    public void TwoDimensionalBlendGivesAChildAllTheWeightAtItsPoint(float x, float y, int child)
    {
        Span<float> w = stackalloc float[4];
        Plane().ComputeWeights(x, y, w);
        for (int i = 0; i < 4; i++) Assert.Equal(i == child ? 1f : 0f, w[i], 4);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.7f, 0.2f)]
    public void TwoDimensionalBlendWeightsSumToOneAndFavourTheNearest(float x, float y)
    {
        Span<float> w = stackalloc float[4];
        var tree = Plane();
        tree.ComputeWeights(x, y, w);
        float sum = 0f;
        int nearest = 0, heaviest = 0;
        for (int i = 0; i < 4; i++)
        {
            Assert.InRange(w[i], 0f, 1f);
            sum += w[i];
            // Strict comparison keeps the lower index on a tie. At (0, 0.5) children 0 and 1 are
            // equally near, and with equal weights the heaviest search below also stays at 0, so
            // the two still agree.
            if (Vector2.Distance(tree.Position(i), new Vector2(x, y)) < Vector2.Distance(tree.Position(nearest), new Vector2(x, y))) nearest = i;
            if (w[i] > w[heaviest]) heaviest = i;
        }
        Assert.Equal(1f, sum, 4);
        Assert.Equal(nearest, heaviest);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f)]
    [InlineData(2f, 0f, 0f, 1f)]
    public void OneDimensionalBlendSplitsBetweenNeighbours(float x, float w0, float w1, float w2)
    {
        var c = CharacterFixture.Hold("c", HumanBone.Spine, 0f);
        // The thresholds are added out of order on purpose. The expected weights follow ascending
        // thresholds 0, 0.5 and 1, not the order of adding: at 0.25 the first two get half each,
        // and at 2 the last takes all.
        var tree = new BlendTree("Speed", BlendTreeKind.Simple1D, "Forward").Add(c, 1f).Add(c, 0f).Add(c, 0.5f);
        Span<float> w = stackalloc float[3];
        tree.ComputeWeights(x, 0f, w);
        Assert.Equal(w0, w[0], 4);
        Assert.Equal(w1, w[1], 4);
        Assert.Equal(w2, w[2], 4);
    }

    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 10f)]
    [InlineData(KeyInterpolation.Smooth, 0.125f, 3.125f)] // eased: a quarter of the span gives 0.15625 of it
    [InlineData(KeyInterpolation.Constant, 0.25f, 0f)]
    [InlineData(KeyInterpolation.Linear, 0.75f, 30f)]
    [InlineData(KeyInterpolation.Linear, 5f, 40f)]
    public void KeysInterpolateAsAsked(KeyInterpolation interpolation, float time, float expectedDegrees)
    {
        using var f = new CharacterFixture(null);
        // Keys at 0, 0.5 and 1 s hold 0, 20 and 40 degrees. Linear at 0.75 s lies halfway through
        // the second span and gives 30, Constant at 0.25 s keeps the earlier key's 0, and a time
        // of 5 s stays on the last key's 40.
        var clip = new KeyframeClip("Tilt", 1f).Rotation("Head", interpolation, (0f, Vector3.Zero), (0.5f, new Vector3(20f, 0f, 0f)), (1f, new Vector3(40f, 0f, 0f)));
        f.Controller.SampleClip(clip, time);
        Assert.Equal(expectedDegrees, f.Bone(HumanBone.Head).LocalEulerAngles.X, 2);
    }

    [Fact]
    public void KeysAreOffsetsFromTheRestPoseUnlessAbsolute()
    {
        using var f = new CharacterFixture(null);
        var head = f.Bone(HumanBone.Head);
        var restPos = head.LocalPosition;
        var rel = new KeyframeClip("Rel", 1f).Position("Head", (0f, new Vector3(0f, 0.1f, 0f)));
        f.Controller.SampleClip(rel, 0f);
        Assert.Equal(restPos + new Vector3(0f, 0.1f, 0f), head.LocalPosition);
        var abs = new KeyframeClip("Abs", 1f) { RelativeToRest = false }.Position("Head", (0f, new Vector3(0f, 0.5f, 0f)));
        f.Controller.SampleClip(abs, 0f);
        // The rest position plays no part here, and the offset left by the earlier sample is
        // replaced instead of added to.
        Assert.Equal(new Vector3(0f, 0.5f, 0f), head.LocalPosition);
    }

    /// <summary>
    /// A held pose is not written again each frame (the bones' subtrees stay valid), yet a bone
    /// game code turned between frames is put back by the clip as before.
    /// </summary>
    [Fact]
    public void AHeldPoseLeavesItsBonesUntouchedButPutsBackWhatGameCodeMoved()
    {
        var def = new AnimationControllerDefinition("H");
        def.BaseLayer.AddState("Hold", CharacterFixture.Hold("Hold", HumanBone.Spine, 30f));
        using var f = new CharacterFixture(def);
        f.World.StepFrames(5);
        var spine = f.Bone(HumanBone.Spine);
        var hand = f.Bone(HumanBone.LeftHand);
        var held = spine.LocalRotation;
        // The hand lies below the spine, so its version shows whether the spine's subtree was
        // invalidated even though no clip drives the hand.
        int spineVersion = spine.Version, handVersion = hand.Version;
        f.World.StepFrames(5);
        Assert.Equal(spineVersion, spine.Version);
        Assert.Equal(handVersion, hand.Version);

        spine.LocalRotation = Quaternion.Identity;
        f.World.StepFrames(1);
        Assert.True(Mathx.Angle(held, spine.LocalRotation) < 1e-3f, "the clip put the spine back");
        Assert.NotEqual(handVersion, hand.Version);
    }

    [Fact]
    public void WalkCycleSwingsTheLegsOppositeAndReturnsAfterACycle()
    {
        var walk = new WalkCycleClip("Walk", 1f, 1.5f);
        var def = new AnimationControllerDefinition("W");
        def.BaseLayer.AddState("Walk", walk);
        using var f = new CharacterFixture(def);
        f.World.StepFrames(25, 0.01f); // a quarter cycle: full swing
        var l = f.Bone(HumanBone.LeftUpperLeg).LocalRotation;
        var r = f.Bone(HumanBone.RightUpperLeg).LocalRotation;
        // The legs swing by the stride angle in opposite directions, so the angle between them is
        // twice that.
        Assert.Equal(2f * walk.StrideDegrees, Mathx.Angle(l, r), 1);
        var lFoot = f.Bone(HumanBone.LeftFoot).Position;
        Assert.True(lFoot.Z > 0.1f, $"left foot swung forward: {lFoot}");
        // Another 100 frames of 0.01 s are one full 1 s cycle, which brings the leg back to the
        // same phase; the half degree below allows for summed time steps.
        f.World.StepFrames(100, 0.01f);
        Assert.True(Mathx.Angle(l, f.Bone(HumanBone.LeftUpperLeg).LocalRotation) < 0.5f);
    }

    [Fact]
    public void MissingAvatarModelWarns()
    {
        using var f = new CharacterFixture(null, c => c.Avatar = Avatar.Humanoid("Ghost", "NoSuchBody"));
        // The missing model does not leave the rig unbound: the head is still found in the hero's
        // own bones.
        Assert.NotNull(f.Controller.GetBoneTransform(HumanBone.Head));
        Assert.True(f.Capture.Contains("Avatar 'Ghost' model 'NoSuchBody' not found under 'Hero'"));
    }
}
