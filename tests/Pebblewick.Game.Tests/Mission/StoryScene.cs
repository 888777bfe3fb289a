/*
 * Builds the world that story and dialogue tests run in, wiring everything in the constructor and
 * exposing the pieces as properties. A test makes actions with Action, wraps sentences with
 * Conversation, hands the result to the dialogue manager and moves time on with Step or
 * StepSeconds. The constructor ends with one frame, so a test starts with a world that has already
 * been stepped once. Disposing the scene disposes the world.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tweens;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;

namespace Pebblewick.Game.Tests.Mission;

/// <summary>
/// A game manager with a player, a camera brain showing an orbit-like camera at priority 10,
/// the HUD manager, the dialogue manager with its labels and a box that slides by tweens, and
/// a speaker with an idle and two further actions. Frames are 1/60 s.
/// </summary>
public sealed class StoryScene : IDisposable
{
    public const float Dt = 1f / 60f;

    public StoryScene()
    {
        World = new GameWorld(11);
        // The sink goes in before any object is created, so messages logged during the set-up are
        // captured too.
        World.Log.AddSink(Capture);
        var player = new SceneObject(World, "Player") { Tag = Tags.Player };
        Player = player.AddComponent<AnimationController>();
        PlayerBody = player.AddComponent<Pebblewick.Engine.Physics.RigidBody>(b => b.IsKinematic = true);
        Input = player.AddComponent<RobotInputManager>();
        Manager = new SceneObject(World, "GameManager").AddComponent<GameManager>(g => g.Player = Player);

        var cam = new SceneObject(World, "Main Camera");
        Output = cam.AddComponent<Camera>();
        // This 0.5 s linear blend differs from both blends that Conversation sets, 1 s ease-in and
        // 1.5 s ease-out, so the duration and style tell which one the brain is using.
        Brain = cam.AddComponent<CameraBrain>(b => b.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 0.5f));
        Cameras = new SceneObject(World, "CameraManager").AddComponent<CameraManager>(m => m.CameraBrain = Brain);
        Hud = new SceneObject(World, "UIManager").AddComponent<UIManager>();
        Orbit = new SceneObject(World, "Orbit").AddComponent<VirtualCamera>(v => v.Priority = 10);

        var box = new SceneObject(World, "DialogueBox");
        box.AddComponent<RectTransform>();
        // Both tweens sit on the same object, so their ids are what tells opening from closing.
        // Each runs 0.3 s, or 18 frames, and the closing one starts where the opening one ends.
        OpenTween = box.AddComponent<MoveTween>(t => { t.Id = DialogueManager.OpenTweenId; t.From = new Vector3(0f, 400f, 0f); t.To = Vector3.Zero; t.DurationSeconds = 0.3f; });
        CloseTween = box.AddComponent<MoveTween>(t => { t.Id = DialogueManager.CloseTweenId; t.From = Vector3.Zero; t.To = new Vector3(0f, 400f, 0f); t.DurationSeconds = 0.3f; });
        NameText = new SceneObject(World, "Name", box.Transform).AddComponent<Text>();
        SentenceText = new SceneObject(World, "Sentence", box.Transform).AddComponent<Text>();
        Dialogue = new SceneObject(World, "DialogueManager").AddComponent<DialogueManager>(d =>
        {
            d.nameText = NameText;
            d.dialogueText = SentenceText;
            d.DialogueBox = box;
        });

        var speaker = new SceneObject(World, "Commander");
        // ActorDefinition builds a new definition on each call, so characters do not share one.
        SpeakerAnimator = speaker.AddComponent<AnimationController>(a => a.Definition = ActorDefinition());
        Speaker = speaker.AddComponent<HumanoidBehavior>(h => h.CharacterName = "Commander Vale");
        // The actions come after the behaviour, because Action looks it up on the character as it
        // fills in the trigger.
        Idle = Action(speaker, "Idle");
        Point = Action(speaker, "Point");
        Salute = Action(speaker, "Salute");
        Speaker.DefaultAction = Idle;

        var focus = new SceneObject(World, "Talk Camera");
        focus.Transform.Position = new Vector3(0f, 1.6f, 3f);
        Focus = focus.AddComponent<VirtualCamera>(v => v.FieldOfView = 40f);
        // Off until a conversation shows it, as a trigger leaves it.
        focus.SetActive(false);
        World.Step(Dt);
    }

    public GameWorld World { get; }
    public CaptureSink Capture { get; } = new();
    public AnimationController Player { get; }
    public Pebblewick.Engine.Physics.RigidBody PlayerBody { get; }
    public RobotInputManager Input { get; }
    public GameManager Manager { get; }
    public Camera Output { get; }
    public CameraBrain Brain { get; }
    public CameraManager Cameras { get; }
    public UIManager Hud { get; }
    public VirtualCamera Orbit { get; }
    public MoveTween OpenTween { get; }
    public MoveTween CloseTween { get; }
    public Text NameText { get; }
    public Text SentenceText { get; }
    public DialogueManager Dialogue { get; }
    public AnimationController SpeakerAnimator { get; }
    public HumanoidBehavior Speaker { get; }
    public ActionTrigger Idle { get; }
    public ActionTrigger Point { get; }
    public ActionTrigger Salute { get; }
    public VirtualCamera Focus { get; }

    /// <summary>
    /// Puts a trigger on a new child object of the character, which must already have its
    /// HumanoidBehavior. The setup callback runs last, so it can override the state or behaviour
    /// filled in here as well as add a mark or hand IK.
    /// </summary>
    public ActionTrigger Action(SceneObject character, string state, Action<ActionTrigger>? setup = null)
    {
        var o = new SceneObject(World, "Action " + state, character.Transform);
        return o.AddComponent<ActionTrigger>(a =>
        {
            a.ActionToPerform = state;
            a.Behavior = character.GetComponent<HumanoidBehavior>();
            setup?.Invoke(a);
        });
    }

    /// <summary>A conversation of the speaker's, framed by <see cref="Focus"/>, with the given sentences.</summary>
    public Dialogues Conversation(params Dialogue[] sentences) => new()
    {
        Human = Speaker,
        Focus = Focus,
        dialogue = sentences,
        BlendModeStart = new BlendDefinition(BlendStyle.EaseIn, 1f),
        BlendModeEnd = new BlendDefinition(BlendStyle.EaseOut, 1.5f),
    };

    /// <summary>The states and the "Action" bool every scripted character's controller carries.</summary>
    public static AnimationControllerDefinition ActorDefinition()
    {
        // The parameter and the resting state take their names from HumanoidBehavior's constants,
        // so the controller stays in step with the code that drives it.
        var d = new AnimationControllerDefinition("Actor").AddBool(HumanoidBehavior.ActionParameter);
        // Each state loops a one-second clip of the same name. Action takes its state as a plain
        // string, so a test that performs another state has to add it to this list.
        foreach (var s in new[] { HumanoidBehavior.NoneState, "Idle", "Point", "Salute", "Grip" })
            d.BaseLayer.AddState(s, new KeyframeClip(s, 1f, loop: true));
        d.BaseLayer.DefaultState = HumanoidBehavior.NoneState;
        // Freezing comes last, once the parameter, the states and the default state are all in
        // place.
        d.Freeze();
        return d;
    }

    /// <summary>
    /// Advances whole frames of 1/60 s, so Step(60) is one second of world time.
    /// </summary>
    public void Step(int frames = 1) => World.StepFrames(frames, Dt);

    public void StepSeconds(float seconds) => World.StepSeconds(seconds, Dt);

    public void Dispose() => World.Dispose();
}
