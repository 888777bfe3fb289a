/*
 * Checks how animation layers pick, fade between and combine states. Tests either start fades by
 * hand on the controller or let transitions fire from exit times, bools and integers, then step
 * the world and look at state names, normalized time or bone angles. Clips that hold one bone at a
 * constant angle make the blended pose easy to predict, since the measured angle follows directly
 * from the weights. During a fade the old state remains the current one and the target is reported
 * as next; they swap when the fade finishes.
 */
using Pebblewick.Engine.Animation;

namespace Pebblewick.Engine.Tests.Animation;

public class StateMachineTests
{
    private static AnimationControllerDefinition Locomotion()
    {
        var def = new AnimationControllerDefinition("Robot").AddBool("OnGround", true).AddBool("dead").AddTrigger("aim");
        var layer = def.BaseLayer;
        layer.AddState("Grounded", CharacterFixture.Hold("Idle", HumanBone.Spine, 0f, 1f));
        layer.AddState("Jump", CharacterFixture.Hold("Jump", HumanBone.Spine, 30f, 0.8f, loop: false));
        layer.AddState("Land", CharacterFixture.Hold("Land", HumanBone.Spine, -10f, 0.4f, loop: false));
        layer.AddState("Dead", CharacterFixture.Hold("Dead", HumanBone.Spine, 80f, 1f, loop: false));
        // This transition can start from any state and tests a bool, which stays true until
        // changed, unlike a trigger that is spent on use.
        layer.AddAnyStateTransition("Dead").If("dead").Over(0.2f);
        return def;
    }

    /// <summary>A fixed-time fade lands in its state once its seconds have passed, at any frame rate.</summary>
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(30)]
    public void FixedTimeCrossFadeLandsAfterItsSeconds(int fps)
    {
        using var f = new CharacterFixture(Locomotion());
        var c = f.Controller;
        float dt = 1f / fps;
        f.World.Step(dt);
        c.CrossFadeInFixedTime("Jump", 0.1f, 0);
        // Counts the steps needed to cover 0.1 s: 6 at 60 fps, 3 at 30 fps, and 15 at 144 fps,
        // where 14.4 rounds up. The small subtraction stops float error from turning an exact 6
        // into 7.
        int frames = (int)MathF.Ceiling(0.1f * fps - 1e-3f);
        f.World.StepFrames(frames - 1, dt);
        // One step short of the end, the fade must still be running with Grounded as the current
        // state.
        Assert.True(c.IsInTransition(0));
        Assert.Equal("Grounded", c.GetCurrentStateName(0));
        Assert.Equal("Jump", c.GetNextStateInfo(0).Name);
        f.World.Step(dt);
        Assert.False(c.IsInTransition(0));
        Assert.Equal("Jump", c.GetCurrentStateName(0));
        // The destination played through the whole fade.
        Assert.Equal(frames * dt / 0.8f, c.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void CrossFadeBlendsThePoseOverTheFade()
    {
        using var f = new CharacterFixture(Locomotion());
        var c = f.Controller;
        var spine = f.Bone(HumanBone.Spine);
        var rest = spine.LocalRotation;
        f.World.Step(0.05f);
        // Unlike the fixed-time call, this duration is a fraction of the current state's length,
        // here 0.5 * 1 s = 0.5 s.
        c.CrossFade("Dead", 0.5f); // half of Grounded's 1 s length
        f.World.StepFrames(5, 0.05f); // 0.25 s of 0.5 s
        float halfway = Pebblewick.Engine.Core.Mathx.Angle(rest, spine.LocalRotation);
        // Grounded holds 0 degrees and Dead holds 80, so equal weights give 40.
        Assert.Equal(40f, halfway, 1);
        f.World.StepFrames(5, 0.05f);
        Assert.Equal("Dead", c.GetCurrentStateName());
        Assert.Equal(80f, Pebblewick.Engine.Core.Mathx.Angle(rest, spine.LocalRotation), 1);
    }

    [Fact]
    public void CrossFadeToTheStateAlreadyFadingInIsIgnored()
    {
        using var f = new CharacterFixture(Locomotion());
        var c = f.Controller;
        f.World.Step(1f / 60f);
        c.CrossFadeInFixedTime("Jump", 0.1f, 0);
        f.World.StepFrames(3);
        // If this call restarted the fade, the three frames that follow would not complete it, and
        // Grounded would still be reported as current.
        c.CrossFadeInFixedTime("Jump", 0.1f, 0);
        f.World.StepFrames(3);
        Assert.Equal("Jump", c.GetCurrentStateName());
    }

    [Fact]
    public void InterruptingAFadeStartsANewOneFromTheShownPose()
    {
        using var f = new CharacterFixture(Locomotion());
        var c = f.Controller;
        f.World.Step(1f / 60f);
        c.CrossFadeInFixedTime("Jump", 0.2f, 0);
        f.World.StepFrames(6);
        // Jump's fade is still unfinished here. Land replaces it as the next state, and its own
        // 0.1 s is counted from this call.
        c.CrossFadeInFixedTime("Land", 0.1f, 0);
        f.World.StepFrames(3);
        Assert.True(c.IsInTransition());
        Assert.Equal("Land", c.GetNextStateInfo().Name);
        f.World.StepFrames(3);
        Assert.Equal("Land", c.GetCurrentStateName());
    }

    /// <summary>Exit times: a one-shot leaves when it has played to its exit time; a loop tries once per loop.</summary>
    [Theory]
    [InlineData(false, 1f, 0.5f, 0.5f)]
    [InlineData(false, 0.5f, 0.5f, 0.25f)]
    [InlineData(true, 0.5f, 1f, 0.5f)]
    public void ExitTimeTransitionLeavesAtItsTime(bool loop, float exitTime, float length, float expectedSeconds)
    {
        var def = new AnimationControllerDefinition("Exit");
        def.BaseLayer.AddState("A", CharacterFixture.Hold("A", HumanBone.Spine, 10f, length, loop));
        def.BaseLayer.AddState("B", CharacterFixture.Hold("B", HumanBone.Spine, 20f, 1f));
        def.BaseLayer.States[0].AddTransition("B").AtExitTime(exitTime).Over(0f);
        using var f = new CharacterFixture(def);
        const float dt = 0.01f;
        // Exit time is a fraction of the clip, so a 0.5 s clip with exit time 0.5 leaves after
        // 0.25 s, or 25 steps. Rounding absorbs the float error of the division.
        int expectedFrames = (int)MathF.Round(expectedSeconds / dt);
        f.World.StepFrames(expectedFrames - 1, dt);
        Assert.Equal("A", f.Controller.GetCurrentStateName());
        f.World.Step(dt);
        Assert.Equal("B", f.Controller.GetCurrentStateName());
    }

    [Fact]
    public void ExitTimeOnALoopWaitsForTheNextLoopWhenConditionsFailAtTheTime()
    {
        var def = new AnimationControllerDefinition("Exit").AddBool("go");
        def.BaseLayer.AddState("A", CharacterFixture.Hold("A", HumanBone.Spine, 10f, 1f, loop: true));
        def.BaseLayer.AddState("B", null);
        def.BaseLayer.States[0].AddTransition("B").AtExitTime(0.5f).If("go").Over(0f);
        using var f = new CharacterFixture(def);
        f.World.StepFrames(60, 0.01f); // past 0.5 without "go"
        // The condition becomes true at 0.6 s, after this loop's exit point has gone by, so the
        // next chance comes at 1.5 s.
        f.Controller.SetBool("go", true);
        f.World.StepFrames(80, 0.01f); // 1.4 s: before the next loop's 0.5
        Assert.Equal("A", f.Controller.GetCurrentStateName());
        f.World.StepFrames(12, 0.01f); // 1.52 s
        Assert.Equal("B", f.Controller.GetCurrentStateName());
    }

    [Fact]
    public void AnyStateTransitionDoesNotRestartItsOwnState()
    {
        using var f = new CharacterFixture(Locomotion());
        var c = f.Controller;
        c.SetBool("dead", true);
        // Twenty frames are enough for the 0.2 s fade to finish, while "dead" stays true
        // throughout.
        f.World.StepFrames(20);
        Assert.Equal("Dead", c.GetCurrentStateName());
        float t = c.GetCurrentStateInfo().NormalizedTime;
        f.World.StepFrames(10);
        Assert.False(c.IsInTransition());
        // Rising time, with no transition running, shows that the still-true condition did not
        // send Dead back to its start.
        Assert.True(c.GetCurrentStateInfo().NormalizedTime > t);
    }

    [Fact]
    public void IntegerConditionsPickTheirState()
    {
        var def = new AnimationControllerDefinition("Poses").AddInt("pose");
        def.BaseLayer.AddState("Start", null);
        for (int i = 1; i <= 3; i++)
        {
            def.BaseLayer.AddState("Pose" + i, CharacterFixture.Hold("P" + i, HumanBone.Head, i * 10f));
            // Each pose state is added before the transition that names it. The three conditions
            // exclude one another, so the value 2 can match just Pose2, and the zero-length fade
            // lets a single step reach it.
            def.BaseLayer.States[0].AddTransition("Pose" + i).IntEquals("pose", i).Over(0f);
        }
        using var f = new CharacterFixture(def);
        f.Controller.SetInteger("pose", 2);
        f.World.Step(1f / 60f);
        Assert.Equal("Pose2", f.Controller.GetCurrentStateName());
    }

    [Fact]
    public void UpperLayerOverridesOnlyTheBonesItsClipsDrive()
    {
        var def = new AnimationControllerDefinition("Layers");
        def.BaseLayer.AddState("Body", new KeyframeClip("Body", 1f, true)
            .Rotation(HumanBone.Spine, (0f, new System.Numerics.Vector3(10f, 0f, 0f)))
            .Rotation(HumanBone.Head, (0f, new System.Numerics.Vector3(10f, 0f, 0f))));
        // The second argument is the layer's weight; the layer gets index 1, after the base layer
        // at 0.
        var upper = def.AddLayer("Upper", 0.5f);
        upper.AddState("Nod", CharacterFixture.Hold("Nod", HumanBone.Head, 50f));
        using var f = new CharacterFixture(def);
        var spineRest = f.Bone(HumanBone.Spine).LocalRotation;
        var headRest = f.Bone(HumanBone.Head).LocalRotation;
        f.World.Step(1f / 60f);
        Assert.Equal(10f, Pebblewick.Engine.Core.Mathx.Angle(spineRest, f.Bone(HumanBone.Spine).LocalRotation), 1);
        // The head goes halfway from the base layer's 10 degrees to the upper layer's 50: 10 + 0.5
        // * 40 = 30. The spine keeps its 10 because Nod has no curve for it.
        Assert.Equal(30f, Pebblewick.Engine.Core.Mathx.Angle(headRest, f.Bone(HumanBone.Head).LocalRotation), 1);
        f.Controller.SetLayerWeight(1, 1f);
        f.World.Step(1f / 60f);
        Assert.Equal(50f, Pebblewick.Engine.Core.Mathx.Angle(headRest, f.Bone(HumanBone.Head).LocalRotation), 1);
    }

    [Fact]
    public void CrossFadeToAnUnknownStateWarnsAndKeepsPlaying()
    {
        using var f = new CharacterFixture(Locomotion());
        // An unknown name is reported in the log rather than thrown, and Grounded carries on as
        // the current state.
        f.Controller.CrossFadeInFixedTime("Nowhere", 0.1f, 0);
        f.World.StepFrames(3);
        Assert.Equal("Grounded", f.Controller.GetCurrentStateName());
        Assert.True(f.Capture.Contains("Animation state 'Nowhere' not found on 'Hero'"));
    }
}
