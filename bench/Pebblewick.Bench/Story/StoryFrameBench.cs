using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblewick.Content.Characters;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Story;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Bench.Story;

/// <summary>
/// The story's frame cost over an empty world with the HUD: the commander and both allies
/// animated with their hands held by IK, fingers posed and heads looking, and a conversation
/// on screen, either typed out (steady) or typing a sentence every frame.
/// </summary>
[MemoryDiagnoser]
public class StoryFrameBench
{
    private const string Line = "They came over the river at dawn. Soldiers, drones, armour. The east side has gone dark.";

    private GameWorld _world = null!;
    private DialogueManager _talk = null!;
    private Dialogues _conversation = null!;
    private string _folder = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "pebblewick-bench", Guid.NewGuid().ToString("N"));
        _world = new GameWorld(1);
        _world.SetService(new PersistentData(_folder));
        new SceneObject("GameManager").AddComponent<GameManager>();
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(-3f, 1.6f, 0f);
        cam.AddComponent<Camera>();
        var brain = cam.AddComponent<CameraBrain>();
        new SceneObject("CameraManager").AddComponent<CameraManager>(m => m.CameraBrain = brain);
        GameplayHud.BuildWithPanels();
        var ui = StoryUi.Build();
        _talk = ui.Dialogue.Manager;

        var cast = new SceneObject("Cast").Transform;
        var commander = StoryCast.Character(cast, StoryCast.CommanderName, new Vector3(0f, 0f, 2f), -90f, CommanderModel.Build, CommanderModel.Name);
        var engineer = StoryCast.Character(cast, StoryCast.EngineerName, new Vector3(0.4f, 0f, -1f), -90f, t => AllyModel.Build(t, AllyModel.Look.Engineer), AllyModel.EngineerName);
        var scout = StoryCast.Character(cast, StoryCast.ScoutName, new Vector3(0.6f, 0f, 5f), -90f, t => AllyModel.Build(t, AllyModel.Look.Scout), AllyModel.ScoutName);
        var crate = StoryCast.Crate(cast, new Vector3(-0.18f, 0f, -1f), 90f);
        var rail = StoryCast.Rail(cast, new Vector3(0.28f, 0f, 5f), 90f);
        commander.Behavior.DefaultAction = commander.Add("Talk", StoryAnimator.Talk);
        engineer.Behavior.DefaultAction = engineer.Add("Grip", StoryAnimator.Grip, a => a.Ik = StoryCast.Grip(crate, engineer, new Vector3(0.22f, 0.98f, 0.28f), new Vector3(-0.22f, 0.98f, 0.28f)));
        scout.Behavior.DefaultAction = scout.Add("Grip", StoryAnimator.Grip, a => a.Ik = StoryCast.Grip(rail, scout, new Vector3(0.2f, 1.05f, 0.02f), new Vector3(-0.2f, 1.05f, 0.02f)));

        var focus = new SceneObject("Talk camera").AddComponent<VirtualCamera>(v => v.LookAt = commander.Root.Transform);
        focus.Transform.Position = new Vector3(-2.5f, 1.6f, 2f);
        _conversation = new Dialogues { Human = commander.Behavior, Focus = focus, dialogue = [new Dialogue(Line)] };
        _world.StepFrames(90);
        _talk.StartDialogue(_conversation);
        _world.StepFrames(Line.Length + 10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The sentence is typed out; the cast acts and the box waits for the continue.</summary>
    [Benchmark]
    public void ConversationFrame() => _world.Step(1f / 60f);

    /// <summary>The sentence starts again every 60 frames, so most frames type one more letter.</summary>
    [Benchmark]
    public void TypingFrame()
    {
        if (++_frame % 60 == 0) _talk.StartDialogue(_conversation);
        _world.Step(1f / 60f);
    }
}
