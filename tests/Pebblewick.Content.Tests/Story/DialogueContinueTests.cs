/*
 * Builds the smallest scene a conversation needs, with managers, a camera with its brain, the
 * story UI and a talk of three sentences, then tries each way of continuing it. xUnit creates the
 * class anew for each test case, so no conversation carries over. A test starts the talk, sends a
 * click, a button or a key, steps some frames and reads the shown sentence or the number left.
 */
using System.Numerics;
using Pebblewick.Content.Story;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Tests.Shared;

namespace Pebblewick.Content.Tests.Story;

/// <summary>The continue control of the dialogue box: the pointer on the box, the keys, and what a press does at the opening frame.</summary>
public sealed class DialogueContinueTests : IDisposable
{
    private readonly TestWorld _t = new(2, 1f / 60f, withInput: true);
    private readonly StoryUi.Parts _ui;
    private readonly Dialogues _talk;

    public DialogueContinueTests()
    {
        new SceneObject("GameManager").AddComponent<GameManager>();
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
        var brain = cam.AddComponent<CameraBrain>();
        new SceneObject("CameraManager").AddComponent<CameraManager>(m => m.CameraBrain = brain);
        // With forwarding off, the pointer events that Click submits are not mixed with those of
        // the input system.
        _t.World.GetSystem<InputSystem>().ForwardPointerToUI = false;
        _ui = StoryUi.Build();
        var speaker = new SceneObject("Speaker").AddComponent<HumanoidBehavior>(h => h.CharacterName = "Commander Vale");
        var focus = new SceneObject("Talk camera").AddComponent<VirtualCamera>();
        _talk = new Dialogues { Human = speaker, Focus = focus, dialogue = [new Dialogue("One."), new Dialogue("Two."), new Dialogue("Three.")] };
        _t.StepFrames(2);
    }

    public void Dispose() => _t.Dispose();

    private DialogueManager Manager => _ui.Dialogue.Manager;

    private string Sentence => Manager.dialogueText!.Value;

    /// <summary>
    /// Press and release go into separate frames, so the UI sees the pointer held for one step
    /// before it is let go.
    /// </summary>
    private void Click(Vector2 at)
    {
        var ui = _t.World.GetSystem<UISystem>();
        ui.SubmitPointer(at, true);
        _t.StepFrames(1);
        ui.SubmitPointer(at, false);
        _t.StepFrames(1);
    }

    [Fact]
    public void AClickOrTapOnTheBoxContinuesAndAClickBesideItDoesNot()
    {
        Manager.StartDialogue(_talk);
        // Half a second is enough for the first sentence to be typed out, so a click that misses
        // can be checked against the full "One.".
        _t.StepSeconds(0.5f);
        var box = _ui.Dialogue.Box.GetComponent<RectTransform>()!.ScreenRect;
        Click(new Vector2(box.X - 20f, box.Y - 20f));
        Assert.Equal("One.", Sentence);
        Click(new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f));
        // The sentence is typed letter by letter and may be incomplete here. "Two." and "Three."
        // both begin with T, so the count of one left is what proves a single advance.
        Assert.StartsWith("T", Sentence);
        Assert.Equal(1, Manager.SentencesLeft);
        Assert.True(_ui.Dialogue.KeyLabel.Transform.Parent!.SceneObject.ActiveSelf, "the continue chip shows while the box is open");
    }

    [Theory]
    [InlineData("Submit")]
    [InlineData("Jump")]
    public void EachContinueButtonAdvancesOneSentencePerPress(string button)
    {
        Manager.StartDialogue(_talk);
        _t.StepFrames(10);
        _t.Input.TapButton(button);
        _t.StepFrames(10);
        Assert.Equal("Two.", Sentence);
        _t.Input.TapButton(button);
        _t.StepFrames(10);
        Assert.Equal("Three.", Sentence);
        // No sentence is left after "Three.", so this press closes the conversation instead of
        // advancing it.
        _t.Input.TapButton(button);
        _t.StepFrames(2);
        Assert.False(Manager.IsDialoging);
        Assert.False(_ui.Dialogue.KeyLabel.Transform.Parent!.SceneObject.ActiveSelf, "the chip goes with the box");
    }

    [Fact]
    public void TheSpaceKeyContinuesButNotInTheFrameTheConversationOpened()
    {
        // The press that starts a conversation (here in the same frame) is not taken as a continue.
        _t.Input.TapKey(KeyCode.Space);
        Manager.StartDialogue(_talk);
        _t.StepFrames(3);
        // Two left means that just the first of three sentences was taken. The same key lowers the
        // count to one below, which shows that Space does work once the opening frame has passed.
        Assert.Equal(2, Manager.SentencesLeft);
        _t.Input.TapKey(KeyCode.Space);
        _t.StepFrames(3);
        Assert.Equal(1, Manager.SentencesLeft);
    }
}
