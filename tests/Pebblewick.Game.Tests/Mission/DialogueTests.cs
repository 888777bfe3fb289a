/*
 * Drives conversations through the dialogue manager in a small story scene and checks the typed
 * text, camera, HUD, player control, speaker actions and hooks. StartDialogue shows the first
 * sentence at once, and DisplayNextSentence moves to the next or, when none is left, ends the
 * conversation. Those calls change most state immediately, while typing, camera blends and
 * animator states need the world to step. Typing advances one letter a frame, so the frame counts
 * in the tests translate directly into letters.
 */
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Tests.Mission;

public class DialogueTests
{
    [Fact]
    public void DefaultsOfAConversationAndTheIdleBox()
    {
        using var s = new StoryScene();
        var d = new Dialogues();
        Assert.True(d.AtEndDefaultState);
        Assert.Equal(22f, d.FiledOfview);
        Assert.Equal(new BlendDefinition(BlendStyle.EaseInOut, 2f), d.BlendModeStart);
        Assert.Equal(new BlendDefinition(BlendStyle.EaseInOut, 2f), d.BlendModeEnd);
        Assert.Empty(d.dialogue);
        Assert.True(s.Dialogue.InitFromGameManager);
        Assert.False(s.Dialogue.IsDialoging);
        // Init (from the broadcast) closed the box; the speaker started in its idle.
        Assert.True(s.CloseTween.IsPlaying || s.CloseTween.Progress == 1f);
        Assert.Equal("Idle", s.Speaker.ActionPerforming);
    }

    [Fact]
    public void TwelveCharactersAreTypedElevenFramesAfterTheStartAndAContinueMidSentenceStartsTheNextInAClearedBox()
    {
        using var s = new StoryScene();
        s.Dialogue.StartDialogue(s.Conversation(new Dialogue("Hold the line"[..12]), new Dialogue("Go.")));
        Assert.Equal("Commander Vale", s.NameText.Value);
        Assert.Equal("H", s.SentenceText.Value);
        // The first letter appears with the call and one more follows each frame, so ten frames
        // show 11 letters and the eleventh completes all 12.
        s.Step(10);
        Assert.Equal("Hold the lin"[..11], s.SentenceText.Value);
        s.Step(1);
        Assert.Equal("Hold the lin", s.SentenceText.Value);
        s.Step(5);
        Assert.Equal("Hold the lin", s.SentenceText.Value);

        // Again, cut short after four frames: the next sentence starts from its first letter.
        s.Dialogue.StartDialogue(s.Conversation(new Dialogue("Hold the lin"), new Dialogue("Go now.")));
        // Four frames after the first letter make five characters, the last of them the space.
        s.Step(4);
        Assert.Equal("Hold ", s.SentenceText.Value);
        s.Dialogue.DisplayNextSentence();
        Assert.Equal("G", s.SentenceText.Value);
        // Exactly one new letter shows that the interrupted typing no longer writes to the box.
        s.Step(1);
        Assert.Equal("Go", s.SentenceText.Value);
        s.Step(20);
        Assert.Equal("Go now.", s.SentenceText.Value);
    }

    [Fact]
    public void AContinueWhileTheLastSentenceTypesEndsTheConversationAndTheTypingRunsOnIntoTheClosingBox()
    {
        using var s = new StoryScene();
        int ends = 0;
        var talk = s.Conversation(new Dialogue("Move out, now."));
        talk.DialogueEndEvent.AddListener(() => ends++);
        s.Dialogue.StartDialogue(talk);
        // Three frames give four letters, leaving ten of the 14 untyped when the conversation
        // ends.
        s.Step(3);
        s.Dialogue.DisplayNextSentence();
        Assert.False(s.Dialogue.IsDialoging);
        Assert.Equal(1, ends);
        Assert.True(s.CloseTween.IsPlaying);
        Assert.Equal("Move", s.SentenceText.Value);
        // Ending does not cancel the typing, so the remaining ten letters still arrive within
        // these 20 frames.
        s.Step(20);
        Assert.Equal("Move out, now.", s.SentenceText.Value);
    }

    [Fact]
    public void AConversationWithoutSentencesOpensAndEndsInTheSameFrame()
    {
        using var s = new StoryScene();
        var blends = new List<BlendDefinition>();
        int ends = 0;
        var talk = s.Conversation();
        // Reading the brain's blend inside the hook proves an order: the end blend is already set
        // when the end event fires, so a listener that switches cameras gets it.
        talk.DialogueEndEvent.AddListener(() => { ends++; blends.Add(s.Brain.DefaultBlend); });
        s.Dialogue.StartDialogue(talk);
        Assert.Equal(1, ends);
        Assert.Equal([new BlendDefinition(BlendStyle.EaseOut, 1.5f)], blends);
        Assert.False(s.Dialogue.IsDialoging);
        // Camera, HUD and control are all back without a single step, so an empty conversation
        // cannot leave the player locked.
        Assert.False(s.Focus.SceneObject.ActiveSelf);
        Assert.False(s.Hud.IsFocus);
        Assert.True(s.Input.CanControl);
    }

    [Fact]
    public void WhilePausedAStartedSentenceStillTypesToTheEnd()
    {
        using var s = new StoryScene();
        // Typing counts frames and not scaled time. The 20 characters need 19 frames after the
        // first letter, and 30 are given.
        s.World.Clock.TimeScale = 0f;
        s.Dialogue.StartDialogue(s.Conversation(new Dialogue("Paused, not stopped.")));
        s.Step(30);
        Assert.Equal("Paused, not stopped.", s.SentenceText.Value);
    }

    [Fact]
    public void TheCameraFramesTheSpeakerWithTheStartBlendAndBlendsBackWithTheEndBlend()
    {
        using var s = new StoryScene();
        Assert.False(s.Focus.SceneObject.ActiveSelf);
        s.Dialogue.StartDialogue(s.Conversation(new Dialogue("One."), new Dialogue("Two.")));
        Assert.True(s.Focus.SceneObject.ActiveSelf);
        Assert.Equal(DialogueManager.FocusPriority, s.Focus.Priority);
        Assert.Equal(22f, s.Focus.FieldOfView);
        // The brain picks its camera during a step, so activating the focus camera shows up here
        // and not straight after the call.
        s.Step(1);
        Assert.Same(s.Focus, s.Brain.ActiveVirtualCamera);
        Assert.Equal(new BlendDefinition(BlendStyle.EaseIn, 1f), s.Brain.ActiveBlend);
        Assert.Same(s.Orbit, s.Brain.BlendingFrom);
        // Longer than the one-second start blend, so the way back begins from a finished blend.
        s.StepSeconds(1.2f);
        Assert.False(s.Brain.IsBlending);

        s.Dialogue.DisplayNextSentence();
        // Moving between sentences keeps the same camera; only the continue after the last one
        // releases it.
        Assert.Same(s.Focus, s.Brain.ActiveVirtualCamera);
        s.Dialogue.DisplayNextSentence();
        Assert.False(s.Focus.SceneObject.ActiveSelf);
        // The priority is reset along with the active flag, so the camera would not win over the
        // orbit if something else switched it on.
        Assert.Equal(0, s.Focus.Priority);
        s.Step(1);
        Assert.Same(s.Orbit, s.Brain.ActiveVirtualCamera);
        Assert.Equal(new BlendDefinition(BlendStyle.EaseOut, 1.5f), s.Brain.ActiveBlend);
        s.StepSeconds(1.6f);
        Assert.False(s.Brain.IsBlending);
    }

    [Fact]
    public void TheHudAndControlAreTakenForTheConversationAndGivenBackAtItsEnd()
    {
        using var s = new StoryScene();
        s.Dialogue.StartDialogue(s.Conversation(new Dialogue("Listen."), new Dialogue("Go.")));
        Assert.True(s.Hud.IsFocus);
        Assert.False(s.Input.CanControl);
        Assert.True(s.OpenTween.IsPlaying);
        s.StepSeconds(1f);
        s.Dialogue.DisplayNextSentence();
        Assert.True(s.Hud.IsFocus);
        Assert.False(s.Input.CanControl);
        s.Dialogue.DisplayNextSentence();
        // Control returns in the same frame as the last continue, without waiting for the closing
        // tween.
        Assert.False(s.Hud.IsFocus);
        Assert.True(s.Input.CanControl);
        Assert.True(s.CloseTween.IsPlaying);
        // The opening tween must not be running against the closing one, since both belong to the
        // same box.
        Assert.False(s.OpenTween.IsPlaying);
    }

    [Fact]
    public void EachSentenceStartsItsActionAndHookAndTheEndRestoresTheSpeakersDefaultAction()
    {
        using var s = new StoryScene();
        var fired = new List<string>();
        var one = new Dialogue("Look there.", s.Point);
        one.TriggerEvents.AddListener(() => fired.Add("one"));
        var two = new Dialogue("Steady.");
        two.TriggerEvents.AddListener(() => fired.Add("two"));
        var three = new Dialogue("Salute.", s.Salute);
        s.Dialogue.StartDialogue(s.Conversation(one, two, three));
        Assert.Equal(["one"], fired);
        Assert.Equal("Point", s.Speaker.ActionPerforming);
        Assert.Same(s.Point, s.Speaker.CurrentTrigger);
        // The action name changes at once, but the animator needs some frames to reach the
        // matching state.
        s.Step(10);
        Assert.Equal("Point", s.SpeakerAnimator.GetCurrentStateName());
        Assert.True(s.SpeakerAnimator.GetBool("Action"));

        s.Dialogue.DisplayNextSentence();
        Assert.Equal(["one", "two"], fired);
        // A sentence without an action leaves the one before in force.
        Assert.Equal("Point", s.Speaker.ActionPerforming);
        s.Dialogue.DisplayNextSentence();
        Assert.Equal("Salute", s.Speaker.ActionPerforming);
        // The third sentence was the last, so this continue ends the conversation and puts the
        // speaker back to its default.
        s.Dialogue.DisplayNextSentence();
        Assert.Equal("Idle", s.Speaker.ActionPerforming);
        s.Step(10);
        Assert.Equal("Idle", s.SpeakerAnimator.GetCurrentStateName());
    }

    [Fact]
    public void WithoutAtEndDefaultStateTheLastActionStays()
    {
        using var s = new StoryScene();
        var talk = s.Conversation(new Dialogue("Salute.", s.Salute));
        talk.AtEndDefaultState = false;
        s.Dialogue.StartDialogue(talk);
        s.Dialogue.DisplayNextSentence();
        Assert.False(s.Dialogue.IsDialoging);
        Assert.Equal("Salute", s.Speaker.ActionPerforming);
    }

    [Fact]
    public void TheEndHookFiresOnceEvenWhenContinueIsPressedAgainWhileTheBoxCloses()
    {
        using var s = new StoryScene();
        int ends = 0;
        var talk = s.Conversation(new Dialogue("Once."));
        talk.DialogueEndEvent.AddListener(() => ends++);
        s.Dialogue.StartDialogue(talk);
        // Five frames are enough to type all five letters, so the continue below meets a finished
        // sentence.
        s.Step(5);
        s.Dialogue.DisplayNextSentence();
        // This press comes in the same frame as the end and the next one five frames later;
        // neither may fire the hook or take the HUD again.
        s.Dialogue.DisplayNextSentence();
        s.Step(5);
        s.Dialogue.DisplayNextSentence();
        Assert.Equal(1, ends);
        Assert.False(s.Hud.IsFocus);
    }

    [Fact]
    public void ANewConversationReplacesTheRunningOneWithoutItsEndHook()
    {
        using var s = new StoryScene();
        var ends = new List<string>();
        var first = s.Conversation(new Dialogue("First."), new Dialogue("Never shown."));
        first.DialogueEndEvent.AddListener(() => ends.Add("first"));
        var second = s.Conversation(new Dialogue("Second."));
        second.DialogueEndEvent.AddListener(() => ends.Add("second"));
        s.Dialogue.StartDialogue(first);
        s.Step(3);
        s.Dialogue.StartDialogue(second);
        // Starting the second conversation restarts the box from its first letter, although the
        // first was still typing.
        Assert.Equal("S", s.SentenceText.Value);
        // The count leaves out the sentence on show, so zero also means that the replaced
        // conversation's unread sentence was dropped.
        Assert.Equal(0, s.Dialogue.SentencesLeft);
        s.Dialogue.DisplayNextSentence();
        Assert.Equal(["second"], ends);
    }

    [Fact]
    public void AConversationWithoutACameraLogsAndChangesNothing()
    {
        using var s = new StoryScene();
        var talk = s.Conversation(new Dialogue("Nobody sees this."));
        // The story scene supplies a camera by default, so it is removed here to reach the
        // refusal, which must come before HUD, text or speaker are touched.
        talk.Focus = null;
        s.Dialogue.StartDialogue(talk);
        Assert.Contains("There is No Focus For Dialogue", s.Capture.MessagesAt(LogLevel.Error));
        Assert.False(s.Dialogue.IsDialoging);
        Assert.Equal("", s.SentenceText.Value);
        Assert.False(s.Hud.IsFocus);
        Assert.Equal("Idle", s.Speaker.ActionPerforming);
    }

    [Fact]
    public void ATriggerStartsItsConversationAndKeepsItsCameraOffUntilThen()
    {
        using var s = new StoryScene();
        var focus = new SceneObject(s.World, "Trigger Camera").AddComponent<VirtualCamera>();
        var trigger = new SceneObject(s.World, "Talk").AddComponent<DialogueTrigger>(t =>
        {
            t.dialogues = s.Conversation(new Dialogue("From a hook."));
            t.dialogues.Focus = focus;
        });
        // The trigger's camera is created active; this step lets the trigger switch it off, so it
        // cannot take the view before the talk begins.
        s.Step(1);
        Assert.False(focus.SceneObject.ActiveSelf);
        trigger.TriggerDialogue();
        Assert.True(s.Dialogue.IsDialoging);
        Assert.True(focus.SceneObject.ActiveSelf);
        // The manager holds the trigger's own conversation object, so listeners added to it take
        // effect.
        Assert.Same(trigger.dialogues, s.Dialogue.CurrentDialogue);
    }
}
