/*
 * Plays the opening of the GamePlay scene from the robot's presentation to the first tutorial
 * prompt, and separately checks that two allies' hands reach their props. The constructor installs
 * a save store in a temporary folder, loads the scene and waits for the environment, so each test
 * starts at the beginning of the story. The long test then moves in strict order through intro,
 * briefing, send-off, focus shot and prompt, each stage relying on the state the previous one
 * left. Cameras, dialogue and game state are reached through the managers' static instances.
 */
using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;
using Pebblewick.Content.Story;
using Pebblewick.Content.Tests.Gameplay;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Animation.IK;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Tests.Shared;
using Camera = Pebblewick.Engine.Cameras.Camera;
using IntroSceneManager = Pebblewick.Game.Mission.Intro.SceneManager;

namespace Pebblewick.Content.Tests.Story;

/// <summary>
/// Level 0's story played headless: the intro's presentation look, then the commander's
/// briefing and the engineer's send-off read on with the continue key of the scripted input,
/// ending in the level's focus shot, the task in the info panel and the first prompt.
/// </summary>
public sealed class LevelZeroStoryTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// A fresh GUID gives each test case its own save folder, so no stored progress leaks from one
    /// run into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"));
    private readonly TestWorld _t = new(5, Dt, withInput: true);

    public LevelZeroStoryTests()
    {
        // The store must be in place before the scene is loaded, so that objects reading saved
        // data at start-up find this one.
        World.SetService(new PersistentData(_folder));
        ContentScenes.Register(World.Scenes);
        World.Scenes.LoadNow("GamePlay");
        World.StepUntilEnvironment();
    }

    private GameWorld World => _t.World;
    private ScriptedInputSource Input => _t.Input;

    public void Dispose()
    {
        // The world goes first so that it no longer uses the folder being deleted. A folder that
        // was never created raises DirectoryNotFoundException, which is an IOException and is
        // swallowed too.
        _t.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The exclamation marks merely quiet the compiler: an unknown name ends in a
    /// NullReferenceException here, not in a failed assertion.
    /// </summary>
    private static T Find<T>(string name) where T : class => SceneObject.Find(name)!.GetComponent<T>()!;

    private CameraBrain Brain => CameraManager.Instance!.CameraBrain!;

    private DialogueManager Talk => DialogueManager.Instance!;

    private string Sentence => Talk.dialogueText!.Value;

    /// <summary>Reads the sentence to its end, then presses the continue key once.</summary>
    private void ReadAndContinue(string expected)
    {
        // Waits for the complete text, because a sentence grows letter by letter and equals the
        // expected one just at its end.
        _t.StepUntil(() => Sentence == expected, 3f, $"'{expected}' was typed out (box shows '{Sentence}')");
        _t.StepFrames(10);
        Input.TapButton(InputNames.Submit);
        // A single frame follows the tap, so the caller sees the state right after the press: the
        // next sentence at its first letter, or whatever ended the talk.
        _t.StepFrames(1);
    }

    [Fact]
    public void TheIntroThenTheBriefingAndSendOffAreReadOnByTheContinueKeyAndEndInTheLevelsShot()
    {
        var info = _t.Info.ToList();
        Assert.True(info.IndexOf("Plaza Beacon Activity Start") < info.LastIndexOf(IntroSceneManager.InitLog), string.Join(" | ", info));
        var gm = GameManager.Instance!;
        var player = gm.Player!.SceneObject;
        var camera = Brain.GetComponent<Camera>()!;
        var intro = Find<IntroScript>("Level 0 intro");

        // The presentation look: black, the robot alone, its name; HUD and control gone.
        _t.StepUntil(() => intro.IsPlaying, 2f, "the intro started");
        _t.StepFrames(5);
        Assert.Equal(CameraClearMode.SolidColor, camera.ClearMode);
        Assert.Equal(Color.Black, camera.BackgroundColor);
        Assert.Equal(IntroSceneManager.instance!.StartCameraLayer, camera.CullingMask);
        Assert.True(SceneObject.Find(StoryUi.CaptionName) != null, "the robot's name shows");
        Assert.False(player.ActiveSelf);
        Assert.Same(intro.PresentationCamera, Brain.ActiveVirtualCamera);
        Assert.True(UIManager.Instance!.IsFocus);
        // The robot is inactive when the look begins and active a second later, yet control is
        // still withheld. Being visible and being playable are separate states here.
        _t.StepSeconds(1f);
        Assert.True(player.ActiveSelf, "the robot powered up");
        Assert.False(gm.InputManager!.CanControl);

        // The briefing: the city is back, the commander is framed and speaks letter by letter.
        _t.StepUntil(() => Talk.IsDialoging, 6f, "the briefing started");
        Assert.Equal(CameraClearMode.Sky, camera.ClearMode);
        Assert.Equal(LayerMask.Everything, camera.CullingMask);
        Assert.Null(SceneObject.Find(StoryUi.CaptionName));
        Assert.Equal(StoryCast.CommanderName, Talk.nameText!.Value);
        // StepUntil stops as soon as the talk is open, so the box holds one letter. This is the
        // starting point for the typing.
        Assert.Equal(1, Sentence.Length);
        // The camera brain gets one more frame to take up the talk's camera before its name is
        // checked.
        _t.StepFrames(1);
        Assert.Equal(LevelZeroStory.BriefingName + " camera", Brain.ActiveVirtualCamera!.SceneObject.Name);
        Assert.False(gm.InputManager.CanControl);

        var commander = Find<HumanoidBehavior>(StoryCast.CommanderName);
        // One gesture for each briefing sentence, by index: a briefing of five sentences would run
        // past the end of this array.
        string[] actions = ["Talk", "Point", "Talk", "Point"];
        for (int i = 0; i < Conversations.Briefing.Length; i++)
        {
            // The gesture belongs to the sentence now open, so it is read before the press that
            // moves on.
            Assert.Equal(actions[i], commander.ActionPerforming);
            ReadAndContinue(Conversations.Briefing[i]);
            // After the last sentence the send-off is already open, so there is no following
            // briefing line to compare with.
            if (i + 1 < Conversations.Briefing.Length) Assert.Equal(Conversations.Briefing[i + 1][..1], Sentence);
        }

        // Its end hook starts the send-off in the same frame: the engineer at her crate, the commander saluting.
        Assert.True(Talk.IsDialoging);
        Assert.Equal(StoryCast.EngineerName, Talk.nameText.Value);
        Assert.Equal("Salute", commander.ActionPerforming);
        _t.StepFrames(1);
        Assert.Equal(LevelZeroStory.SendOffName + " camera", Brain.ActiveVirtualCamera!.SceneObject.Name);

        // A paused game takes no continue; Enter's menu Submit and its key in one frame advance once.
        UIManager.Instance!.gamePause();
        // The press is made while the game is paused and must be lost, not kept until the game
        // resumes.
        Input.TapButton(InputNames.Submit);
        _t.StepFrames(2);
        // Comparing prefixes works at any stage of the typing: with three letters shown, they must
        // be the first three of the opening line. A continue would have put the second line here.
        Assert.Equal(Conversations.SendOff[0][..Sentence.Length], Sentence);
        Assert.True(Talk.IsDialoging);
        UIManager.Instance.resumeGame();
        _t.StepFrames(1);
        _t.StepUntil(() => Sentence == Conversations.SendOff[0], 3f, "the first line was typed out");
        // The menu's Submit goes to the focused element, so the box must hold the focus for the
        // double press below to mean anything.
        Assert.Equal(DialogueBox.BoxName, World.GetSystem<UISystem>().Focused?.SceneObject.Name);
        // Both routes fire before the same step. The send-off has two sentences, so counting the
        // press twice would close the talk, which the check on IsDialoging rules out.
        World.GetSystem<UISystem>().SubmitNavigation(UINavigation.Submit);
        Input.TapButton(InputNames.Submit);
        _t.StepFrames(1);
        Assert.Equal(Conversations.SendOff[1][..1], Sentence);
        Assert.True(Talk.IsDialoging);

        ReadAndContinue(Conversations.SendOff[1]);
        Assert.False(Talk.IsDialoging);
        // The task text is already set in the frame that closes the talk, while the panel itself
        // is checked later.
        Assert.Equal(Conversations.BeaconTask, Info.instance!.CurrentText);
        _t.StepFrames(2);
        Assert.Equal("Focus camera", Brain.ActiveVirtualCamera!.SceneObject.Name);

        // The task slides in during the shot; after it the first prompt names the keyboard's keys, then the pad's.
        _t.StepSeconds(2.1f);
        Assert.True(Info.instance.InfoPanel!.ActiveSelf);
        var prompt = gm.Toturial!.GetComponent<TutorialPrompt>()!;
        Assert.Equal(StoryUi.TutorialName, gm.Toturial.Name);
        _t.StepUntil(() => prompt.SceneObject.ActiveSelf, 5f, "the first prompt showed after the shot");
        Assert.Equal(DeviceControls.Move.Keyboard, prompt.Label!.Value);
        // Changing the active device relabels the prompt that is already showing, within one frame
        // and without reopening it.
        World.GetSystem<InputSystem>().ActiveDevice = InputDevice.Gamepad;
        _t.StepFrames(1);
        Assert.Equal(DeviceControls.Move.Gamepad, prompt.Label.Value);
        Assert.True(gm.InputManager.CanControl);
        // Covers the whole run, so an error logged at any earlier stage fails the test here.
        Assert.Empty(_t.Errors);
    }

    [Theory]
    [InlineData(StoryCast.EngineerName, "Supply crate")]
    [InlineData(StoryCast.ScoutName, "Railing")]
    public void TheAlliesHandsHoldTheirPropsThroughTheIk(string ally, string prop)
    {
        // One second of play gives the animation and the IK time to bring the hands to their
        // grips.
        _t.StepSeconds(1f);
        var character = SceneObject.Find(ally)!;
        var body = character.GetComponent<FullBodyIK>()!;
        var animator = character.GetComponent<AnimationController>()!;
        var target = SceneObject.Find(prop)!.Transform;
        Assert.Equal(1f, body.LeftHandEffector.PositionWeight);
        Assert.Equal(1f, body.RightHandEffector.PositionWeight);
        // The grip must hang under the named prop, so the hand is tied to the prop itself and not
        // to a loose point near it.
        Assert.True(body.LeftHandEffector.Target!.IsChildOf(target));
        foreach (var (bone, effector) in new[] { (HumanBone.LeftHand, body.LeftHandEffector), (HumanBone.RightHand, body.RightHandEffector) })
        {
            // Measured on the bone after the IK has run, so full weights alone do not pass: the
            // hand must end within 5 cm of its target.
            float gap = Vector3.Distance(animator.GetBoneTransform(bone)!.Position, effector.Target!.Position);
            Assert.True(gap < 0.05f, $"{ally}'s {bone} is {gap:F3} m from its grip");
        }
        // The fingers close round the grip.
        var poser = animator.GetBoneTransform(HumanBone.RightHand)!.SceneObject.GetComponent<HandPoser>()!;
        Assert.True(poser.Enabled);
        Assert.NotNull(poser.PoseSource);
    }
}
