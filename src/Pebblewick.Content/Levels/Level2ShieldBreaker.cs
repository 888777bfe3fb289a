using System.Numerics;
using Pebblewick.Content.Cutscenes;
using Pebblewick.Content.Gameplay;

namespace Pebblewick.Content.Levels;

/// <summary>
/// Level 2, "Shield Breaker": a cutscene drops the enemy robot into the street ahead; the info
/// panel says how to beat it (its shield stops every shot; it lies stunned, shield down, after
/// its own volley); its defeat's focus shot ends the level.
/// </summary>
public static class Level2ShieldBreaker
{
    public static readonly GameplayLevels.Plan Plan = new(2, "Shield Breaker",
        RobotArrivalCutscene.PlayerMark, 0f,
        RobotArrivalCutscene.RobotMark, new Vector3(6f, 3f, 6f),
        RobotArrivalCutscene.PlayerMark + new Vector3(3f, 3f, -4f), RobotArrivalCutscene.RobotMark + new Vector3(0f, 1.5f, 0f), 0f, 250);

    public const string Task = "Wait for the stun, then blast (Q).";

    /// <summary>The robot's health: one full blast while it lies stunned (the gun does not hurt it).</summary>
    public const float RobotHealth = 100f;

    public static void Build(LevelKit k)
    {
        var arrival = RobotArrivalCutscene.Build(k.Build);
        k.Start.Bind(arrival.Controller, arrival.Controller.Play);
        var end = arrival.Events.OnTimelineEnd;
        // The cutscene's robot steps back out; the fighting one stands where it stopped.
        LevelKit.HideCast(end, arrival);
        var street = k.Group("Robot arrival", end);
        LevelKit.Marker(street, "Robot", Plan.Target);
        LevelKit.Robot(street, Plan.Target, 180f, RobotHealth);
        k.Task(end, Task);
        LevelKit.Guide(end);
        // The robot's defeat plays its focus shot and completes the level itself.
    }
}
