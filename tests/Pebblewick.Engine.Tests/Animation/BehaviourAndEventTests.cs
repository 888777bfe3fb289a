/*
 * Checks what a controller calls while it plays: state behaviours on enter, update and exit, and
 * clip events delivered by method name to components on the character's object. Each test builds a
 * definition in code, puts it on a fixture character, steps the world by a counted number of
 * frames and compares what the recorders hold. The frame counts are chosen against clip lengths
 * and event times, so changing a length, a fade or a step size means working out the expected
 * counts again.
 */
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Animation;

public class BehaviourAndEventTests
{
    [Fact]
    public void StateBehavioursGetEnterThenUpdatesThenExit()
    {
        var journal = new List<string>();
        var def = new AnimationControllerDefinition("Jumper").AddTrigger("go");
        def.BaseLayer.AddState("Idle", CharacterFixture.Hold("Idle", HumanBone.Spine, 0f));
        def.BaseLayer.AddState("Jump", CharacterFixture.Hold("Jump", HumanBone.Spine, 20f, 0.1f, loop: false))
            .AddBehaviour(new JournalBehaviour { Journal = journal });
        // The first state added is the one the controller starts in, so Jump is reached only
        // through the trigger.
        def.BaseLayer.States[0].AddTransition("Jump").If("go").Over(0.05f);
        def.BaseLayer.States[1].AddTransition("Idle").AtExitTime(1f).Over(0.05f);
        using var f = new CharacterFixture(def);
        f.World.StepFrames(3, 0.01f);
        // Idle carries no behaviour and Jump has not been entered, so nothing may be written yet.
        Assert.Empty(journal);
        f.Controller.SetTrigger("go");
        // 0.3 s covers the whole visit: Jump plays its 0.1 s, then fades out over 0.05 s, about 15
        // evaluations at 0.01 s, and the rest is spent back in Idle.
        f.World.StepFrames(30, 0.01f);
        Assert.Equal("Enter:Jump", journal[0]);
        Assert.Equal("Exit:Jump", journal[^1]);
        Assert.Single(journal, s => s.StartsWith("Enter"));
        Assert.Single(journal, s => s.StartsWith("Exit"));
        // Played 0.1 s plus the fade out: updates fill every evaluation between.
        Assert.InRange(journal.Count - 2, 10, 16);
        // The first and last entries are the enter and exit checked above; what lies between must
        // be updates alone.
        Assert.All(journal.Skip(1).SkipLast(1), s => Assert.Equal("Update:Jump", s));
    }

    [Fact]
    public void StateBehavioursSetBoolsOnEnterUpdateAndExit()
    {
        var def = new AnimationControllerDefinition("Flags").AddBool("Jumping").AddBool("StickToGround").AddTrigger("go");
        def.BaseLayer.AddState("Idle", null);
        def.BaseLayer.AddState("Jump", CharacterFixture.Hold("Jump", HumanBone.Spine, 20f, 0.2f, loop: false))
            .AddBehaviour(new SetBoolBehaviour { BoolString = "Jumping", BoolEnterValue = true, BoolUpdate = true, BoolExitValue = false });
        // A zero-length transition cuts straight over, so no fade blurs the frame on which the
        // bool changes.
        def.BaseLayer.States[0].AddTransition("Jump").If("go").Over(0f);
        def.BaseLayer.States[1].AddTransition("Idle").AtExitTime(1f).Over(0f);
        using var f = new CharacterFixture(def);
        f.Controller.SetTrigger("go");
        f.World.Step(0.05f);
        Assert.True(f.Controller.GetBool("Jumping"));
        // Brings the time since the trigger to 0.15 s, still inside the 0.2 s clip, so the update
        // value holds.
        f.World.StepFrames(2, 0.05f);
        Assert.True(f.Controller.GetBool("Jumping"));
        // At 0.3 s the exit time of 0.2 s has passed, and the exit call has turned the bool off.
        f.World.StepFrames(3, 0.05f);
        Assert.Equal("Idle", f.Controller.GetCurrentStateName());
        Assert.False(f.Controller.GetBool("Jumping"));
    }

    [Fact]
    public void EachControllerGetsItsOwnBehaviourCopies()
    {
        var def = new AnimationControllerDefinition("Shared");
        var proto = new SetBoolBehaviour { BoolString = "x" };
        def.AddBool("x");
        def.BaseLayer.AddState("Idle", null).AddBehaviour(proto);
        using var f = new CharacterFixture(def);
        var second = new SceneObject(f.World, "Other").AddComponent<AnimationController>(c => c.Definition = def);
        var a = f.Controller.GetBehaviour<SetBoolBehaviour>();
        var b = second.GetBehaviour<SetBoolBehaviour>();
        Assert.NotNull(a);
        Assert.NotSame(a, b);
        // The behaviour in the definition serves as a prototype: neither controller runs it
        // directly, so state kept in one copy cannot leak into another character sharing the
        // definition.
        Assert.NotSame(proto, a);
    }

    /// <summary>A looping clip's events fire once per loop at their time, with their string.</summary>
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(20)]
    public void EventsFireOncePerLoopWithTheirString(int fps)
    {
        var walk = new WalkCycleClip("Walk", 1f, 1f);
        walk.AddEvent(0.25f, "Step", "left").AddEvent(0.75f, "Step", "right");
        var def = new AnimationControllerDefinition("Steps");
        def.BaseLayer.AddState("Walk", walk);
        using var f = new CharacterFixture(def);
        var receiver = f.Hero.AddComponent<EventReceiver>();
        float dt = 1f / fps;
        f.World.StepFrames(fps * 3, dt); // three loops
        // Cuts off the '@' and frame number, leaving only the part that does not depend on the
        // frame rate.
        var names = receiver.Received.Select(s => s[..s.IndexOf('@')]).ToList();
        Assert.Equal(["Step(left)", "Step(right)", "Step(left)", "Step(right)", "Step(left)", "Step(right)"], names);
        // The first one fired on the frame whose step reached 0.25 s.
        int firstFrame = int.Parse(receiver.Received[0][(receiver.Received[0].IndexOf('@') + 1)..]);
        // At 60 fps this is frame 15, at 144 frame 36 and at 20 frame 5. Taking off 1e-3 before
        // rounding up keeps a tiny float excess from asking for one frame more.
        Assert.Equal((int)MathF.Ceiling(0.25f * fps - 1e-3f), firstFrame);
    }

    [Fact]
    public void OneShotEventFiresOnceAndEventsWithoutReceiverWarnOnce()
    {
        var fire = new KeyframeClip("Fire", 0.5f, loop: false).Rotation(HumanBone.RightUpperArm, (0f, new System.Numerics.Vector3(-80f, 0f, 0f)));
        fire.AddEvent(0.2f, "shot", "muzzle").AddEvent(0.3f, "Missing", "");
        var def = new AnimationControllerDefinition("Gunner");
        def.BaseLayer.AddState("Fire", fire);
        using var f = new CharacterFixture(def);
        var receiver = f.Hero.AddComponent<EventReceiver>();
        f.World.StepFrames(120);
        Assert.Equal(["shot:muzzle"], receiver.Received);
        // EventReceiver has no method called Missing, so that event shows up as a single log entry
        // with the name in quotes.
        Assert.Single(f.Capture.Entries, e => e.Message.Contains("'Missing'"));
    }

    [Fact]
    public void EventAtTheStartFiresOnEntryAndThenOncePerLoop()
    {
        var clip = CharacterFixture.Hold("Loop", HumanBone.Spine, 0f, 0.5f);
        clip.AddEvent(0f, "shot", "start");
        var def = new AnimationControllerDefinition("Start");
        def.BaseLayer.AddState("Loop", clip);
        using var f = new CharacterFixture(def);
        var r = f.Hero.AddComponent<EventReceiver>();
        // The first step has to include time 0 itself; otherwise an event placed there would be
        // skipped on entry.
        f.World.Step(0.01f);
        Assert.Single(r.Received);
        f.World.StepFrames(49, 0.01f); // to 0.5 s: the second loop starts
        Assert.Equal(2, r.Received.Count);
        f.World.StepFrames(50, 0.01f);
        Assert.Equal(3, r.Received.Count);
    }

    /// <summary>An event at the very end of a loop fires as each loop completes, never on entering the state.</summary>
    [Theory]
    [InlineData(60)]
    [InlineData(50)]
    [InlineData(144)]
    public void EventAtTheEndOfALoopFiresOncePerCompletedLoop(int fps)
    {
        var clip = CharacterFixture.Hold("Loop", HumanBone.Spine, 0f, 0.5f);
        clip.AddEvent(0.5f, "shot", "end");
        var def = new AnimationControllerDefinition("End");
        def.BaseLayer.AddState("Loop", clip);
        using var f = new CharacterFixture(def);
        var r = f.Hero.AddComponent<EventReceiver>();
        float dt = 1f / fps;
        // In a loop the end and the start are the same point of the cycle, so this guards against
        // the end event firing on entry.
        f.World.Step(dt);
        Assert.Empty(r.Received);
        // Ten loops, stopping a little short of the tenth end so frame rounding cannot add an eleventh.
        f.World.StepFrames((int)(5f * fps) - 2, dt);
        // At 60 fps 299 frames have run, about 4.98 s, which passes the ends at 0.5 s to 4.5 s:
        // nine of them.
        Assert.Equal(9, r.Received.Count);
        // Three more frames make 302 at 60 fps, about 5.03 s: past the tenth end but well before
        // the eleventh at 5.5 s.
        f.World.StepFrames(3, dt);
        Assert.Equal(10, r.Received.Count);
    }

    [Fact]
    public void EventsReachEveryComponentOfTheObjectThatHasTheMethod()
    {
        var clip = CharacterFixture.Hold("Loop", HumanBone.Spine, 0f, 0.5f);
        clip.AddEvent(0.1f, "shot", "a");
        var def = new AnimationControllerDefinition("Multi");
        def.BaseLayer.AddState("Loop", clip);
        using var f = new CharacterFixture(def);
        var r1 = f.Hero.AddComponent<EventReceiver>();
        // A second receiver of the same type shows that delivery does not stop at the first
        // component with a matching method.
        var r2 = f.Hero.AddComponent<EventReceiver>();
        f.World.StepFrames(30, 0.01f); // 0.3 s: the event at 0.1 s once
        Assert.Equal(["shot:a"], r1.Received);
        Assert.Equal(["shot:a"], r2.Received);
    }
}
