using System.Numerics;
using Pebblewick.Content.Characters;
using Pebblewick.Content.City;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Story;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Core;

namespace Pebblewick.Content.Levels;

/// <summary>
/// Level 7, "Escort": the engineer must reach the depot up the west avenue with the relay
/// parts; she follows the robot mark by mark (as it passes each mark she glides onto it), and
/// patrols cross the avenue on the way; the action button at the depot ends the level.
/// </summary>
public static class Level7Escort
{
    private static CityLayout L => CityScene.Layout;
    private static float X => L.StreetCentre(1);
    private static Vector3 Road(float z, float dx = 0f) => new(X + dx, 0f, z);

    /// <summary>The route's marks, south to north; the last is the depot's door.</summary>
    public static Vector3[] Marks => [Road(-70f, -2f), Road(-48f, -2f), Road(-24f, -2f), Road(0f, -2f), Road(24f, -2f)];

    public static readonly GameplayLevels.Plan Plan = new(7, "Escort",
        Road(-66f), 0f,
        Road(27f), new Vector3(8f, 3f, 6f),
        Road(-10f, 6f) + new Vector3(0f, 8f, 0f), Road(27f) + new Vector3(0f, 2f, 0f), 5f, 500);

    public static readonly string[] Lines =
    [
        "The relay parts are in my pack. Get me to the depot at the top of the avenue.",
        "I'll stay behind you. Clear a stretch and I'll run up to it.",
    ];

    public const string Task = "Clear the avenue; Juno follows.";

    public static void Build(LevelKit k)
    {
        k.ActionTarget();
        var focus = k.FocusShot(null);
        var cast = new SceneObject("Cast", k.Level.Transform).Transform;
        var marks = Marks;
        var juno = StoryCast.Character(cast, StoryCast.EngineerName, marks[0], 0f, t => AllyModel.Build(t, AllyModel.Look.Engineer), AllyModel.EngineerName);
        juno.Behavior.DefaultAction = juno.Add("Idle", StoryAnimator.Idle);
        juno.Add("Talk", StoryAnimator.Talk);

        var talk = LevelZeroStory.Conversation(cast, "Escort briefing", juno, new Vector3(-0.9f, 1.5f, 2.2f), new Vector3(0f, 1.4f, 0f), 32f,
            (Lines[0], juno["Talk"]), (Lines[1], juno["Talk"]));
        k.Start.Bind(talk, talk.TriggerDialogue);
        talk.dialogues.DialogueEndEvent.Bind(focus, focus.Focus);
        k.Task(focus.On_VirtualCameraFocus_End, Task);

        // Each stretch the robot clears sends her up to its mark.
        for (int i = 1; i < marks.Length; i++)
        {
            var mark = new SceneObject("Mark " + i, cast).Transform;
            mark.SetPositionAndRotation(marks[i], Mathx.Euler(0f, 0f, 0f));
            var glide = juno.Add("Glide " + i, StoryAnimator.Idle, a => { a.TeleportPosition = mark; a.Lerp = true; a.LerpSpeed = 1.2f; });
            var reach = Checkpoint(k.Level, "Checkpoint " + i, marks[i] + new Vector3(0f, 0f, 4f));
            reach.OnTriggerEnterEvent.Bind(glide, glide.SetAction);
        }

        var avenue = k.Group("Avenue patrols", focus.On_VirtualCameraFocus_End);
        var fight = k.Fight(avenue, "Avenue fight");
        LevelKit.Patroller(avenue, fight, "South crossing", Road(-40f, -6f), Road(-40f, 6f), Road(-32f, 6f), Road(-32f, -6f));
        LevelKit.Patroller(avenue, fight, "North crossing", Road(-8f, 6f), Road(-8f, -6f), Road(2f, -6f), Road(2f, 6f));
        LevelKit.Roamers(avenue, fight, Road(12f), 2, 5f);
    }

    private static TriggerEvents Checkpoint(SceneObject level, string name, Vector3 at)
    {
        var o = new SceneObject(name, level.Transform) { Layer = Layers.Trigger };
        o.Transform.Position = at + new Vector3(0f, 1.5f, 0f);
        o.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(14f, 3f, 4f);
            b.IsTrigger = true;
        });
        return o.AddComponent<TriggerEvents>();
    }
}
