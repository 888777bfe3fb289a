using System.Numerics;
using Pebblewick.Content.Cutscenes;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;

namespace Pebblewick.Content.Levels;

/// <summary>
/// Level 9, "Last Stand": the enemy's boss robot lands in the street and fights behind its
/// shield, alone at first, then with two soldier waves and a gun car at its side; its defeat
/// clears the street of the rest and plays the finale, whose end completes the game.
/// </summary>
public static class Level9Finale
{
    public static readonly GameplayLevels.Plan Plan = new(9, "Last Stand",
        RobotArrivalCutscene.PlayerMark, 0f,
        RobotArrivalCutscene.RobotMark, new Vector3(6f, 3f, 6f),
        RobotArrivalCutscene.PlayerMark + new Vector3(3f, 3f, -4f), RobotArrivalCutscene.RobotMark, 0f, 1000);

    public const string Task = "Stun the boss, then blast it (Q).";

    /// <summary>The boss takes two stunned blasts, the robot one.</summary>
    public const float BossHealth = 200f;
    public const float WaveInterval = 40f;
    /// <summary>Seconds the boss fights alone before its guard comes.</summary>
    public const float ReinforceAfter = 25f;
    /// <summary>
    /// Seconds from the finale's end to the complete panel: past the fade from black (a second's hold,
    /// a second's clearing, in game time), since the panel stops time and a cover still up would stay black
    /// and take every click.
    /// </summary>
    public const float CompleteAfterFinale = 2.5f;

    public static void Build(LevelKit k)
    {
        var arrival = RobotArrivalCutscene.Build(k.Build);
        var finale = FinaleCutscene.Build(k.Build);
        k.Start.Bind(arrival.Controller, arrival.Controller.Play);
        var fight = arrival.Events.OnTimelineEnd;
        LevelKit.HideCast(fight, arrival);
        k.Task(fight, Task);

        var street = k.Group("Boss", fight);
        LevelKit.Marker(street, "Boss", Plan.Target);
        var boss = LevelKit.Robot(street, Plan.Target, 180f, BossHealth);
        boss.SceneObject.Name = "BossRobot";
        // The finale follows the boss's fall, not the level's usual end.
        boss.CompletesActivity = false;
        LevelKit.Guide(fight);

        // The boss comes on alone; its guard and the gun car join the fight a little later.
        var reinforce = new SceneObject("Reinforcements", k.Fights.Transform).AddComponent<DelayTriggerEvent>();
        fight.Bind(reinforce, () => reinforce.TriggerEvent(ReinforceAfter));
        var guard = reinforce.Events;
        LevelKit.Waves(k, "Guard wave", guard, WaveInterval,
            (Plan.Target + new Vector3(-8f, 0f, 14f), 2), (Plan.Target + new Vector3(8f, 0f, 16f), 3));
        var cars = k.Group("Gun cars", guard);
        var carFight = k.Fight(cars, "Gun car fight");
        // One gun car, from far up the street, so it arrives once the fight is under way.
        k.ArmedVehicle(cars, carFight, Plan.Target + new Vector3(2.5f, 0f, 90f), 180f);

        // The boss down: everyone else leaves, the finale plays, and its end wins the game.
        var down = boss.OnDie;
        down.Bind(k.Fights, () => k.Fights.SetActive(false));
        down.Bind(finale.Controller, finale.Controller.Play);
        k.CompleteOn(finale.Events.OnTimelineEnd, CompleteAfterFinale);
    }
}
