/*
 * Checks how the camera brain picks a live virtual camera and how it moves its own transform and
 * output camera from one shot to the next. Most tests follow one path: build the cameras, step
 * once so that the first shot is live, change a priority or an active state, then step on and read
 * the brain's transform. The initial step matters, because a blend needs an outgoing shot to start
 * from. The cameras are set apart along an axis, so the brain's coordinate shows the blend weight
 * directly. Other tests cover the blend curves themselves, forced override shots and following
 * with lag.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;

namespace Pebblewick.Engine.Tests.Cameras;

public class CameraBrainTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void HighestPriorityActiveCameraGoesLiveAndTiesGoToTheLastActivated()
    {
        using var f = new TestWorld();
        var brain = CameraRig.Brain();
        brain.DefaultBlend = BlendDefinition.Cut;
        var low = CameraRig.Still("low", new Vector3(1, 0, 0), 5);
        var high = CameraRig.Still("high", new Vector3(2, 0, 0), 15);
        // Has the top priority of the four, so it would win if inactive objects were not passed
        // over.
        var off = CameraRig.Still("off", new Vector3(3, 0, 0), 99);
        off.SceneObject.SetActive(false);
        f.World.Step(Dt);
        Assert.Same(high, brain.ActiveVirtualCamera);
        Assert.True(high.IsLive);
        Assert.False(low.IsLive);
        Assert.Equal(new Vector3(2, 0, 0), brain.Transform.Position);

        // Ties with high at 15 but is activated later, so it must take over without any priority
        // changing.
        var twin = CameraRig.Still("twin", new Vector3(4, 0, 0), 15);
        f.World.Step(Dt);
        Assert.Same(twin, brain.ActiveVirtualCamera);

        // Re-activating the first of the pair makes it the most recent again.
        high.Enabled = false;
        high.Enabled = true;
        f.World.Step(Dt);
        Assert.Same(high, brain.ActiveVirtualCamera);

        // One above the tied pair: priority is compared first, and activation order decides just
        // between equals.
        low.Priority = 16;
        f.World.Step(Dt);
        Assert.Same(low, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 0, 0), brain.Transform.Position);
    }

    /// <summary>
    /// Columns are style, normalised time and expected weight. The out styles mirror the in styles
    /// at the midpoint: 1 − 0.375 = 0.625 and 1 − 0.25 = 0.75. Cut already weighs 1 at time 0, so
    /// the incoming camera has full weight from the start.
    /// </summary>
    public static TheoryData<BlendStyle, float, float> StyleCurve => new()
    {
        { BlendStyle.EaseInOut, 0f, 0f }, { BlendStyle.EaseInOut, 0.5f, 0.5f }, { BlendStyle.EaseInOut, 0.25f, 0.15625f }, { BlendStyle.EaseInOut, 1f, 1f },
        { BlendStyle.Linear, 0.25f, 0.25f }, { BlendStyle.Linear, 0.5f, 0.5f },
        { BlendStyle.EaseIn, 0.5f, 0.375f }, { BlendStyle.EaseOut, 0.5f, 0.625f },
        { BlendStyle.HardIn, 0.5f, 0.25f }, { BlendStyle.HardOut, 0.5f, 0.75f },
        { BlendStyle.EaseIn, 1f, 1f }, { BlendStyle.HardOut, 0f, 0f },
        { BlendStyle.Cut, 0f, 1f }, { BlendStyle.Cut, 0.3f, 1f },
    };

    [Theory]
    [MemberData(nameof(StyleCurve))]
    public void BlendWeightFollowsItsStyle(BlendStyle style, float t, float expected)
        => Assert.Equal(expected, new BlendDefinition(style, 1f).Evaluate(t), 4);

    [Fact]
    public void StyleNumbersAreTheStoredOnes()
    {
        // Pins the integer behind each member. Inserting or reordering members would give numbers
        // already saved a different meaning, and fails here first.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], new[] { BlendStyle.Cut, BlendStyle.EaseInOut, BlendStyle.EaseIn, BlendStyle.EaseOut, BlendStyle.HardIn, BlendStyle.HardOut, BlendStyle.Linear, BlendStyle.Custom }.Select(s => (int)s));
        Assert.Equal([0, 1, 2], new[] { BrainUpdateMethod.FixedUpdate, BrainUpdateMethod.LateUpdate, BrainUpdateMethod.SmartUpdate }.Select(s => (int)s));
    }

    [Fact]
    public void EaseInStartsSlowerAndEaseOutFasterThanLinearEverywhereInside()
    {
        // Starts above 0 and stops below 1 because the curves meet the straight line at both ends,
        // where a strict comparison would fail.
        for (float t = 0.05f; t < 1f; t += 0.05f)
        {
            Assert.True(new BlendDefinition(BlendStyle.EaseIn, 1f).Evaluate(t) < t);
            // The small tolerance allows for rounding where the two curves run very close together
            // near the ends.
            Assert.True(new BlendDefinition(BlendStyle.HardIn, 1f).Evaluate(t) < new BlendDefinition(BlendStyle.EaseIn, 1f).Evaluate(t) + 1e-6f);
            Assert.True(new BlendDefinition(BlendStyle.EaseOut, 1f).Evaluate(t) > t);
        }
    }

    // Cameras 10 apart on x, field of view 40 and 80: the brain's x and field of view show the weight.
    [Theory]
    [InlineData(BlendStyle.EaseInOut, 30, 5f, true)]
    [InlineData(BlendStyle.Linear, 15, 2.5f, true)]
    [InlineData(BlendStyle.EaseIn, 30, 3.75f, true)]
    [InlineData(BlendStyle.Custom, 30, 9f, true)]
    [InlineData(BlendStyle.Custom, 60, 10f, false)]
    [InlineData(BlendStyle.Cut, 1, 10f, false)]
    [InlineData(BlendStyle.EaseInOut, 60, 10f, false)]
    public void BrainBlendsPositionAndFieldOfViewByTheDefaultBlend(BlendStyle style, int frames, float expectedX, bool stillBlending)
    {
        using var f = new TestWorld();
        var brain = CameraRig.Brain();
        var a = CameraRig.Still("a", Vector3.Zero, 10, 40f);
        var b = CameraRig.Still("b", new Vector3(10, 0, 0), 5, 80f);
        // Makes a live before the blend is configured, so raising b's priority below causes a real
        // switch with a as the outgoing shot.
        f.World.Step(Dt);
        Assert.Equal(Vector3.Zero, brain.Transform.Position);

        // A custom curve that rushes to 0.9 by the midpoint.
        var curve = AnimationCurve.Linear(0f, 0f, 0.5f, 0.9f);
        // Replaces the linear keys. Tangents match the slopes of the two segments, 0.9 / 0.5 = 1.8
        // and 0.1 / 0.5 = 0.2, so both stay straight and half a second gives weight 0.9, or x = 9.
        curve.SetKeys(new Keyframe(0f, 0f, 1.8f, 1.8f), new Keyframe(0.5f, 0.9f, 1.8f, 0.2f), new Keyframe(1f, 1f, 0.2f, 0.2f));
        brain.DefaultBlend = new BlendDefinition(style, 1f, curve);
        b.Priority = 20;
        // The blend lasts one second, or 60 frames: 15 linear frames give weight 0.25 and x = 2.5,
        // and 30 ease-in frames give 0.375 and x = 3.75.
        f.World.StepFrames(frames);

        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.Equal(stillBlending, brain.IsBlending);
        Assert.Equal(expectedX, brain.Transform.Position.X, 3);
        // Field of view spans 40 degrees over 10 units of x, 4 per unit, so x = 2.5 must go with
        // 50. Position and lens therefore share one weight.
        Assert.Equal(40f + 4f * expectedX, brain.OutputCamera!.FieldOfView, 2);
    }

    [Fact]
    public void DeactivatedLiveCameraBlendsBackWithTheBlendSetJustBefore()
    {
        using var f = new TestWorld();
        var brain = CameraRig.Brain();
        var orbit = CameraRig.Still("orbit", Vector3.Zero, 10);
        var focus = CameraRig.Still("focus", new Vector3(0, 0, 8), 0);
        // Inactive during the first step, so orbit becomes live and there is a shot to blend away
        // from.
        focus.SceneObject.SetActive(false);
        f.World.Step(Dt);

        brain.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 0.5f);
        focus.SceneObject.SetActive(true);
        focus.Priority = 11;
        // Thirty frames are exactly the 0.5 s blend, so it must be finished here and not one frame
        // later.
        f.World.StepFrames(30);
        Assert.False(brain.IsBlending);
        Assert.Equal(8f, brain.Transform.Position.Z, 4);

        // Set before the deactivation because the brain takes the blend when it notices the
        // switch, in the next step. The old 0.5 s blend would already be over after the 30 frames
        // below.
        brain.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 2f);
        focus.SceneObject.SetActive(false);
        focus.Priority = 0;
        f.World.StepFrames(30);
        Assert.Same(orbit, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        Assert.Equal(2f, brain.ActiveBlend.Time);
        Assert.Equal(6f, brain.Transform.Position.Z, 3); // a quarter of the way back
        // With the 30 frames before, this makes 120 frames, the full two seconds.
        f.World.StepFrames(90);
        Assert.False(brain.IsBlending);
        Assert.Equal(0f, brain.Transform.Position.Z, 4);
        Assert.False(focus.IsLive);
    }

    [Fact]
    public void SwitchingMidBlendBlendsOnFromWhatIsOnScreen()
    {
        using var f = new TestWorld();
        var brain = CameraRig.Brain();
        brain.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 1f);
        var a = CameraRig.Still("a", Vector3.Zero, 10);
        var b = CameraRig.Still("b", new Vector3(10, 0, 0), 5);
        var c = CameraRig.Still("c", new Vector3(10, 10, 0), 5);
        f.World.Step(Dt);
        b.Priority = 20;
        f.World.StepFrames(30); // halfway: x 5
        c.Priority = 30;
        f.World.StepFrames(30); // halfway from (5,0) to (10,10)
        // The second blend starts at the blended point (5, 0), so its midpoint is ((5 + 10) / 2,
        // (0 + 10) / 2) = (7.5, 5). Starting from b's own position would give x = 10.
        Assert.Equal(new Vector3(7.5f, 5f, 0f).X, brain.Transform.Position.X, 3);
        Assert.Equal(5f, brain.Transform.Position.Y, 3);
    }

    [Fact]
    public void ActiveOutgoingCameraKeepsMovingDuringTheBlend()
    {
        using var f = new TestWorld();
        var brain = CameraRig.Brain();
        brain.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 1f);
        var target = new SceneObject("target");
        var follower = new SceneObject("follower").AddComponent<VirtualCamera>();
        follower.Follow = target.Transform;
        follower.FollowOffset = new Vector3(0, 0, -2);
        var other = CameraRig.Still("other", new Vector3(0, 0, 10), 5);
        f.World.Step(Dt);
        Assert.Equal(-2f, brain.Transform.Position.Z, 4);

        other.Priority = 20;
        target.Transform.Position = new Vector3(0, 0, 4); // the outgoing shot follows this move
        f.World.StepFrames(30);
        // The follower moves to 4 − 2 = 2 while it fades out, so halfway to 10 is 6. A pose frozen
        // at the switch would give (−2 + 10) / 2 = 4.
        Assert.Equal(2f + (10f - 2f) * 0.5f, brain.Transform.Position.Z, 3);
    }

    [Fact]
    public void FixedUpdateBrainMovesOnlyInPhysicsSteps()
    {
        using var f = new TestWorld();
        var brain = CameraRig.Brain(BrainUpdateMethod.FixedUpdate);
        brain.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 1f);
        CameraRig.Still("a", Vector3.Zero, 10);
        var b = CameraRig.Still("b", new Vector3(10, 0, 0), 5);
        // A whole fixed step, so that a is live before b outranks it.
        f.World.Step(0.02f);
        b.Priority = 20;
        // Frames of 0.01 s: a fixed step (0.02 s) every second frame.
        f.World.Step(0.01f);
        // No fixed step has run yet, so neither the switch nor the blend shows.
        Assert.Equal(0f, brain.Transform.Position.X);
        f.World.Step(0.01f);
        // The first fixed step advances the one-second blend by 0.02, which is 0.2 of the 10
        // units.
        Assert.Equal(0.2f, brain.Transform.Position.X, 4);
        f.World.StepFrames(10, 0.01f);
        // Ten frames hold five fixed steps of 0.2 each, added to the 0.2 already covered.
        Assert.Equal(1.2f, brain.Transform.Position.X, 4);

        brain.UpdateMethod = BrainUpdateMethod.LateUpdate;
        f.World.Step(0.01f);
        // After the change of method the same blend carries on, now by frame time: 0.01 s adds
        // 0.1.
        Assert.Equal(1.3f, brain.Transform.Position.X, 4);
    }

    [Fact]
    public void CustomBlendForAPairWinsOverTheDefault()
    {
        using var f = new TestWorld();
        var brain = CameraRig.Brain();
        brain.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 10f);
        // The pair is matched by camera names and in this direction, a to b.
        brain.CustomBlends.Add(new CustomBlend("a", "b", BlendDefinition.Cut));
        CameraRig.Still("a", Vector3.Zero, 10);
        var b = CameraRig.Still("b", new Vector3(10, 0, 0), 5);
        var c = CameraRig.Still("c", new Vector3(0, 10, 0), 5);
        f.World.Step(Dt);
        b.Priority = 20;
        f.World.Step(Dt);
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, brain.Transform.Position.X);
        c.Priority = 30;
        f.World.Step(Dt);
        // No entry names b to c, so the ten-second default applies and is still running after one
        // frame.
        Assert.True(brain.IsBlending);
    }

    [Fact]
    public void OverrideShowsForcedShotsUntilCleared()
    {
        using var f = new TestWorld();
        var brain = CameraRig.Brain();
        var live = CameraRig.Still("live", Vector3.Zero, 10);
        var shotA = CameraRig.Still("shotA", new Vector3(10, 0, 0), 0);
        var shotB = CameraRig.Still("shotB", new Vector3(20, 0, 0), 0);
        f.World.Step(Dt);
        // Both shots rank below the live camera, so priority alone would not show them. The weight
        // gives 10 + 0.25 × (20 − 10) = 12.5.
        brain.SetOverride(shotA, shotB, 0.25f);
        f.World.Step(Dt);
        Assert.Equal(12.5f, brain.Transform.Position.X, 4);
        brain.ClearOverride();
        f.World.Step(Dt);
        Assert.Same(live, brain.ActiveVirtualCamera);
        Assert.Equal(0f, brain.Transform.Position.X);
    }

    [Fact]
    public void FollowAndAimWithExponentialLag()
    {
        using var f = new TestWorld();
        var brain = CameraRig.Brain();
        var target = new SceneObject("target");
        var cam = new SceneObject("cam").AddComponent<VirtualCamera>();
        cam.Follow = target.Transform;
        cam.LookAt = target.Transform;
        cam.FollowOffset = new Vector3(0, 0, -5);
        cam.FollowSpace = FollowSpace.TargetHeading;
        cam.PositionDamping = 0.5f;
        // TargetHeading turns the offset with the target: (0, 0, −5) under a 90 degree yaw becomes
        // (−5, 0, 0).
        target.Transform.Rotation = Mathx.Euler(0, 90, 0);
        f.World.Step(Dt);
        // Facing +X, so the camera sits 5 behind on -X and looks toward +X; the first frame lands exactly.
        Assert.Equal(-5f, brain.Transform.Position.X, 3);
        Assert.Equal(1f, brain.Transform.Forward.X, 3);

        target.Transform.Position = new Vector3(0, 0, 1);
        f.World.Step(Dt);
        // The follow point jumps by 1 on z. One frame closes 1 − e^(−(1/60) / 0.5), about 0.033 of
        // the gap, with the damping value acting as the time constant.
        Assert.Equal(1f - MathF.Exp(-Dt / 0.5f), brain.Transform.Position.Z, 4);
        Assert.Equal(brain.Transform.Position, cam.Transform.Position);
    }
}
