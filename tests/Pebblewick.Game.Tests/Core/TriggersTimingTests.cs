/*
 * Pins down when trigger components fire relative to activation, game time, pause and animation.
 * Every test builds its own world, attaches listeners that write to a local journal, flag or
 * counter, then steps by a fixed number of frames and compares. At 1/64 s a frame, 64 frames make
 * exactly one second, so the frame counts on either side of a deadline are part of what is
 * checked. The animation tests use coarser steps of their own, chosen against their clip lengths.
 */
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Tests.Core;

public class TriggersTimingTests
{
    // A binary fraction, so the countdown's arithmetic is exact.
    private const float Dt = 1f / 64f;

    [Fact]
    public void LifecycleHooksFireAtTheirMoments()
    {
        using var w = new GameWorld(1);
        var journal = new List<string>();
        var o = new SceneObject(w, "Door");
        // The object is switched off before the component is added, so the listeners are in place
        // before waking. The later activation must then raise awake and enable inside the call
        // itself, while start waits for the first step.
        o.SetActive(false);
        var t = o.AddComponent<EventTriggers>();
        t.OnAwakeEvent.AddListener(() => journal.Add("awake"));
        t.OnEnableEvent.AddListener(() => journal.Add("enable"));
        t.OnStartEvent.AddListener(() => journal.Add("start"));
        t.OnDisableEvents.AddListener(() => journal.Add("disable"));
        o.SetActive(true);
        Assert.Equal(["awake", "enable"], journal);
        w.Step(Dt);
        Assert.Equal(["awake", "enable", "start"], journal);
        // Switching the object off and on raises disable and enable again but not start. Disabling
        // only the component ends in the same disable hook, and the three idle frames would expose
        // a late or repeated one.
        o.SetActive(false);
        o.SetActive(true);
        t.Enabled = false;
        w.StepFrames(3, Dt);
        Assert.Equal(["awake", "enable", "start", "disable", "enable", "disable"], journal);
    }

    [Fact]
    public void EachEnableStartsItsOwnDelayAndDeactivationDropsThePendingOnes()
    {
        using var w = new GameWorld(1);
        var fired = new List<double>();
        var o = new SceneObject(w, "Alarm");
        o.SetActive(false);
        var d = o.AddComponent<EventTriggersDelay>(c => c.EnableDelay = 1f);
        d.OnEnableEvent.AddListener(() => fired.Add(w.Clock.Time));
        o.SetActive(true);
        // Half of the first one-second wait passes here. The component toggle that follows opens a
        // second wait at 0.5 s, which is due at 1.5 s.
        w.StepFrames(32, Dt);
        // Switching only the component off and on keeps the first wait and adds a second.
        d.Enabled = false;
        d.Enabled = true;
        // This brings the total to 63 frames, one short of the first wait. The next single frame
        // lands on 1.0 s exactly, which is why the recorded times can be compared without a
        // tolerance.
        w.StepFrames(31, Dt);
        Assert.Empty(fired);
        w.StepFrames(1, Dt);
        Assert.Equal([1f], fired);
        w.StepFrames(32, Dt);
        Assert.Equal([1f, 1.5f], fired);

        // Deactivating the object drops a pending wait for good.
        o.SetActive(false);
        o.SetActive(true);
        // A new wait begins at 1.5 s and is half done when the object goes inactive at 2.0 s.
        w.StepFrames(32, Dt);
        o.SetActive(false);
        w.StepFrames(128, Dt);
        o.SetActive(true);
        // A wait that had merely been suspended would finish here, since 32 frames before and 32
        // after make 64. The list staying at two entries shows it was dropped, and the next 32
        // frames complete only the wait begun by the last activation.
        w.StepFrames(32, Dt);
        Assert.Equal([1f, 1.5f], fired);
        w.StepFrames(32, Dt);
        Assert.Equal(3, fired.Count);
    }

    /// <summary>A 3 s countdown shows 3 for half a second, 2 and 1 for a second each, 0 for the last half, then fires.</summary>
    [Fact]
    public void TheCountdownLabelShowsWholeSecondsAndFiresAtZero()
    {
        using var w = new GameWorld(1);
        var label = new SceneObject(w, "Timer").AddComponent<Text>();
        // The label starts hidden, so finding it active in the loop proves that the countdown
        // itself switched it on.
        label.SceneObject.SetActive(false);
        var delay = new SceneObject(w, "Delay").AddComponent<DelayTriggerEvent>(d => d.TimerText = label);
        int firedAt = -1;
        int frame = 0;
        delay.Events.AddListener(() => firedAt = frame);
        w.Step(Dt);

        var shown = new List<string>();
        delay.TriggerEvent(3f);
        // The cap of 400 frames ends the loop if the event never fires; a correct run needs 192.
        while (firedAt < 0 && frame < 400)
        {
            Assert.True(label.SceneObject.ActiveSelf);
            // The text is sampled before the step, so the first sample is what TriggerEvent left
            // behind. The frame counter goes up before the step too, so a listener called in the
            // 192nd step records 192.
            shown.Add(label.Value);
            frame++;
            w.Step(Dt);
        }
        Assert.False(label.SceneObject.ActiveSelf);
        // Run lengths in frames of 1/64 s; the frames that land on exactly 2.5 and 0.5 show the even
        // neighbour, as "F0" rounds.
        var runs = new List<(string Text, int Frames)>();
        foreach (var t in shown)
        {
            // Consecutive equal texts are folded into runs. The tuple is a value inside the list,
            // so the last element has to be replaced whole rather than changed in place.
            if (runs.Count > 0 && runs[^1].Text == t) runs[^1] = (t, runs[^1].Frames + 1);
            else runs.Add((t, 1));
        }
        // These runs correspond to 3 - 1/64 s at the first sample and 0 at the last. "3" covers
        // the 31 values above 2.5, "2" the 65 from 2.5 to 1.5 inclusive, "1" the 63 between 1.5
        // and 0.5, and "0" the 33 from 0.5 down. Together they make 192 frames, or 3 s.
        Assert.Equal([("3", 31), ("2", 65), ("1", 63), ("0", 33)], runs);
        Assert.Equal(192, firedAt);
    }

    /// <summary>Frames of a running countdown allocate nothing while the number shown stays the same.</summary>
    [Fact]
    public void CountdownFramesAllocateNothing()
    {
        using var w = new GameWorld(1);
        var label = new SceneObject(w, "Timer").AddComponent<Text>();
        var delay = new SceneObject(w, "Delay").AddComponent<DelayTriggerEvent>(d => d.TimerText = label);
        w.StepFrames(10, Dt);
        delay.TriggerEvent(10f);
        w.StepFrames(40, Dt); // into the "9" second
        // The window must not cross a change of text. It opens about 0.6 s into the countdown and
        // closes about 1.4 s in, so the time left stays between 9.5 and 8.5 and the label keeps
        // its "9".
        using var before = AllocationWindow.Start();
        w.StepFrames(50, Dt);
        // The count is read before the assertions, so that nothing they allocate is included.
        long allocated = before.Bytes;
        Assert.Equal("9", label.Value);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheCountdownStopsWhileTheGameIsPaused()
    {
        using var w = new GameWorld(1);
        var label = new SceneObject(w, "Timer").AddComponent<Text>();
        var delay = new SceneObject(w, "Delay").AddComponent<DelayTriggerEvent>(d => d.TimerText = label);
        bool fired = false;
        delay.Events.AddListener(() => fired = true);
        w.Step(Dt);
        delay.TriggerEvent(2f);
        w.StepFrames(64, Dt);
        Assert.Equal("1", label.Value);
        w.Clock.TimeScale = 0f;
        // At 1/64 s each, 300 frames are over four seconds, far more than the second still left,
        // so a countdown that ignored the time scale would have fired by now.
        w.StepFrames(300, Dt);
        Assert.Equal("1", label.Value);
        Assert.False(fired);
        Assert.True(label.SceneObject.ActiveSelf);
        w.Clock.TimeScale = 1f;
        // About 64 frames remain after the pause, and 70 leaves a small margin. This test is about
        // resuming, not about the exact frame.
        w.StepFrames(70, Dt);
        Assert.True(fired);
    }

    [Fact]
    public void ZeroTimeFiresAtOnceAndNoLabelMeansAPlainWait()
    {
        using var w = new GameWorld(1);
        var label = new SceneObject(w, "Timer").AddComponent<Text>();
        // A marker text shows whether the zero-time path writes to the label; it must hide the
        // label without touching its value.
        label.Value = "untouched";
        var withLabel = new SceneObject(w, "A").AddComponent<DelayTriggerEvent>(d => d.TimerText = label);
        var plain = new SceneObject(w, "B").AddComponent<DelayTriggerEvent>();
        var journal = new List<string>();
        withLabel.Events.AddListener(() => journal.Add("A"));
        plain.Events.AddListener(() => journal.Add("B"));
        w.Step(Dt);

        // There is no step between this call and the assertion, so the event has to fire inside
        // the call.
        withLabel.TriggerEvent(0f);
        Assert.Equal(["A"], journal);
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.Equal("untouched", label.Value);

        plain.TriggerEvent(1f);
        // One frame short of a second, B must still be silent; the 64th frame fires it.
        w.StepFrames(63, Dt);
        Assert.Equal(["A"], journal);
        w.StepFrames(1, Dt);
        Assert.Equal(["A", "B"], journal);
    }

    [Fact]
    public void ACountdownOnADeactivatedObjectNeverFires()
    {
        using var w = new GameWorld(1);
        var delay = new SceneObject(w, "Delay").AddComponent<DelayTriggerEvent>();
        bool fired = false;
        delay.Events.AddListener(() => fired = true);
        w.Step(Dt);
        delay.TriggerEvent(1f);
        w.StepFrames(32, Dt);
        // Off and on without a step between them, with half the wait left. The 128 frames that
        // follow would be enough for a resumed wait and for a restarted one, so silence means it
        // was cancelled.
        delay.SceneObject.SetActive(false);
        delay.SceneObject.SetActive(true);
        w.StepFrames(128, Dt);
        Assert.False(fired);
    }

    /// <summary>Only the first entry with the exact name fires; other names and other cases fire nothing.</summary>
    [Theory]
    [InlineData("Hit", "first")]
    [InlineData("Land", "land")]
    [InlineData("hit", "")]
    [InlineData("Missing", "")]
    public void AnimationEventsFireTheFirstExactMatch(string name, string expected)
    {
        using var w = new GameWorld(1);
        var journal = new List<string>();
        var triggers = new SceneObject(w, "Hero").AddComponent<AnimationEventTriggers>();
        var first = new AnimationEvents("Hit");
        first.OnEventCallBack.AddListener(() => journal.Add("first"));
        var second = new AnimationEvents("Hit");
        second.OnEventCallBack.AddListener(() => journal.Add("second"));
        var land = new AnimationEvents("Land");
        land.OnEventCallBack.AddListener(() => journal.Add("land"));
        // Array order decides between the two "Hit" entries. If both fired, the joined journal
        // would read "first,second" and the comparison would fail.
        triggers.AnimationCallBacks = [first, second, land];
        triggers.EventTrigger(name);
        Assert.Equal(expected, string.Join(",", journal));
    }

    /// <summary>A clip event naming EventTrigger reaches the component through the animation system.</summary>
    [Fact]
    public void ClipEventsReachTheTriggersByName()
    {
        var clip = new KeyframeClip("Punch", 0.5f, loop: false).Rotation(HumanBone.RightUpperArm, (0f, new System.Numerics.Vector3(-60f, 0f, 0f)));
        // The method is named by string through nameof, so renaming it keeps the clip event in
        // step. "Hit" is the argument it is called with.
        clip.AddEvent(0.2f, nameof(AnimationEventTriggers.EventTrigger), "Hit");
        var def = new AnimationControllerDefinition("Puncher");
        def.BaseLayer.AddState("Punch", clip);
        using var w = new GameWorld(1);
        var hero = new SceneObject(w, "Hero");
        RigBuilder.Humanoid(hero.Transform);
        hero.AddComponent<AnimationController>(c => c.Definition = def);
        var triggers = hero.AddComponent<AnimationEventTriggers>();
        int hits = 0, seconds = 0;
        var hit = new AnimationEvents("Hit");
        hit.OnEventCallBack.AddListener(() => hits++);
        var dup = new AnimationEvents("Hit");
        dup.OnEventCallBack.AddListener(() => seconds++);
        triggers.AnimationCallBacks = [hit, dup];
        // Six frames reach 0.15 s, just short of the event at 0.2 s.
        w.StepFrames(6, 0.025f);
        Assert.Equal(0, hits);
        // Another 1.5 s runs well past the end of the 0.5 s clip. Because it does not loop, the
        // event may arrive only once.
        w.StepFrames(60, 0.025f);
        Assert.Equal(1, hits);
        Assert.Equal(0, seconds);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void StateBoolsFollowEnterUpdateAndExit(bool enter, bool update, bool exit)
    {
        var def = new AnimationControllerDefinition("Flags").AddBool("StickToGround").AddTrigger("go");
        def.BaseLayer.AddState("Idle", null);
        // The clip lasts 0.2 s, four frames at 0.05 s. The exit transition waits for its end, and
        // both transitions have zero blend time, so the state name changes without an overlap.
        def.BaseLayer.AddState("Jump", new KeyframeClip("Jump", 0.2f, loop: false).Rotation(HumanBone.Spine, (0f, new System.Numerics.Vector3(10f, 0f, 0f))))
            .AddBehaviour(new m_AnimatorSetBool { BoolEnterValue = enter, BoolUpdate = update, BoolExitValue = exit });
        def.BaseLayer.States[0].AddTransition("Jump").If("go").Over(0f);
        def.BaseLayer.States[1].AddTransition("Idle").AtExitTime(1f).Over(0f);
        using var w = new GameWorld(1);
        var hero = new SceneObject(w, "Hero");
        RigBuilder.Humanoid(hero.Transform);
        var c = hero.AddComponent<AnimationController>(a => a.Definition = def);
        Assert.Equal("StickToGround", new m_AnimatorSetBool().BoolString);
        w.Step(0.05f);

        // Before each phase the flag is set to the opposite of the expected value, so an assertion
        // passes only if the behaviour really wrote it.
        c.SetBool("StickToGround", !enter);
        c.SetTrigger("go");
        // The row with enter true and update false also shows that the update value is not applied
        // in the step that enters the state.
        w.Step(0.05f);
        Assert.Equal("Jump", c.GetCurrentStateName());
        Assert.Equal(enter, c.GetBool("StickToGround"));
        c.SetBool("StickToGround", !update);
        w.Step(0.05f);
        Assert.Equal(update, c.GetBool("StickToGround"));
        c.SetBool("StickToGround", !exit);
        // Six frames outlast the clip. Update may write again on the way, so the row with update
        // true and exit false shows that the exit value is written last.
        w.StepFrames(6, 0.05f);
        Assert.Equal("Idle", c.GetCurrentStateName());
        Assert.Equal(exit, c.GetBool("StickToGround"));
    }
}
