using System.Numerics;
using Pebblewick.Content.Characters;
using Pebblewick.Content.City;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Story;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.Levels;

/// <summary>
/// Level 5, "Hold the Plaza" (chapter 2 opens): the commander and the scout hold the plaza
/// beside the robot; the commander points north where the enemy will come from while the scout
/// takes cover at the railing; then three timed waves of roaming soldiers come in; the last
/// one beaten ends the level.
/// </summary>
public static class Level5HoldThePlaza
{
    private static CityLayout L => CityScene.Layout;
    private static Vector2 Plaza => (L.Block(2, 2).Min + L.Block(2, 2).Max) / 2f;
    private static Vector3 At(float dx, float dz) => new(Plaza.X + dx, CityLayout.KerbHeight, Plaza.Y + dz);

    public static readonly GameplayLevels.Plan Plan = new(5, "Hold the Plaza",
        At(-4f, -12f), 0f,
        At(0f, 0f), new Vector3(10f, 3f, 10f),
        At(8f, -18f) + new Vector3(0f, 5f, 0f), At(0f, 14f), 0f, 400);

    public static readonly string[] Briefing =
    [
        "They want the beacon back. Three waves, maybe more, all from the north.",
        "Tobias has the railing. Keep them off the column and we keep the city.",
    ];

    public const string Task = "Hold the plaza against every wave.";

    /// <summary>Seconds between waves; a beaten wave brings the next one sooner.</summary>
    public const float WaveInterval = 35f;

    public static void Build(LevelKit k)
    {
        var cast = new SceneObject("Cast", k.Level.Transform).Transform;
        var commander = StoryCast.Character(cast, StoryCast.CommanderName, At(-6f, -13f), 30f, CommanderModel.Build, CommanderModel.Name);
        commander.Behavior.DefaultAction = commander.Add("Idle", StoryAnimator.Idle);
        commander.Add("Talk", StoryAnimator.Talk);
        commander.Add("Point", StoryAnimator.Point);
        var scout = StoryCast.Character(cast, StoryCast.ScoutName, At(-8f, -6f), 0f, t => AllyModel.Build(t, AllyModel.Look.Scout), AllyModel.ScoutName);
        var rail = StoryCast.Rail(cast, At(-8f, -5.62f), 0f);
        var cover = StoryCast.Grip(rail, scout, new Vector3(0.2f, 1.05f, 0.02f), new Vector3(-0.2f, 1.05f, 0.02f));
        scout.Behavior.DefaultAction = scout.Add("Lean", StoryAnimator.Lean);
        var grip = scout.Add("Cover", StoryAnimator.Grip, a => a.Ik = cover);

        var talk = LevelZeroStory.Conversation(cast, "Plaza briefing", commander, new Vector3(-0.9f, 1.6f, 2.4f), new Vector3(0f, 1.5f, 0f), 30f,
            (Briefing[0], commander["Point"]), (Briefing[1], commander["Talk"]));
        // As the commander names him, the scout takes cover at the railing.
        talk.dialogues.dialogue[1].TriggerEvents.Bind(grip, grip.SetAction);
        k.Start.Bind(talk, talk.TriggerDialogue);
        var ready = talk.dialogues.DialogueEndEvent;
        k.Task(ready, Task);
        LevelKit.Marker(k.Level, "Beacon", At(0f, 0f));
        LevelKit.Guide(ready);

        var waves = LevelKit.Waves(k, "Plaza wave", ready, WaveInterval,
            (At(-6f, 22f), 3), (At(6f, 22f), 4), (At(0f, 24f), 5));
        k.CompleteOn(waves.OnAllDown, 1f);
    }
}
