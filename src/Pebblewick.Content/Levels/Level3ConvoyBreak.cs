using System.Numerics;
using Pebblewick.Content.Combat;
using Pebblewick.Content.Cutscenes;
using Pebblewick.Content.Enemies;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Enemies;

namespace Pebblewick.Content.Levels;

/// <summary>
/// Level 3, "Convoy Break": the convoy cutscene brings three enemy vehicles up the street; once
/// it ends they are released one by one and chase the robot, their roof gunners firing bolts at it; the info panel says to meet each
/// with a charged blast (the only weapon that breaks a car); the last wreck ends the level.
/// </summary>
public static class Level3ConvoyBreak
{
    public static readonly GameplayLevels.Plan Plan = new(3, "Convoy Break",
        ConvoyCutscene.PlayerMark, 0f,
        ConvoyCutscene.StopMark, new Vector3(8f, 3f, 8f),
        ConvoyCutscene.PlayerMark + new Vector3(-3f, 4f, -6f), ConvoyCutscene.StopMark, 0f, 300);

    public const string Task = "Blast (Q) each car as it nears.";

    /// <summary>Two full blasts a car.</summary>
    public const float CarHealth = 200f;

    /// <summary>The front of the roof gun every wave car carries.</summary>
    public static readonly Vector3 GunMuzzle = new(0f, 1.05f, 1f);

    /// <summary>Seconds between a gunner's shots: with three-shot bursts, a player who stands in the street falls in about a minute.</summary>
    public const float GunnerPause = 12f;

    public static void Build(LevelKit k)
    {
        var convoy = ConvoyCutscene.Build(k.Build);
        k.Start.Bind(convoy.Controller, convoy.Controller.Play);
        var end = convoy.Events.OnTimelineEnd;
        LevelKit.HideCast(end, convoy);

        // The wave waits where the convoy stopped, released one car at a time.
        var street = k.Group("Convoy", end);
        var wave = CityEnemies.VehicleWave("Convoy", ConvoyCutscene.StopMark, 180f, ConvoyCutscene.Vehicles);
        LevelKit.Adopt(street, wave.SceneObject);
        LevelKit.Adopt(street, wave.CarAI[0].Transform.Parent!.SceneObject);
        LevelKit.Marker(street, "Convoy", ConvoyCutscene.StopMark);
        foreach (var car in wave.CarAI)
        {
            car.GetComponent<Game.Combat.CarHealth>()!.health = CarHealth;
            // An enemy like any other: the crosshair marks it.
            car.Tag = Tags.Enemy;
            // The roof gun fires back, so a player who stands in the street is worn down.
            var muzzle = new SceneObject("Muzzle", car.Transform).Transform;
            muzzle.LocalPosition = GunMuzzle;
            var gunner = EnemyKit.RoofGunner(car, muzzle);
            gunner.NextAttackTime = GunnerPause;
        }
        // The count is shared by every wave: this one's starts as it is released.
        end.Bind(wave, () => AIReferenceAssign.CarsLeft = wave.carsLeftP);
        end.Bind(wave, wave.SpawnCars);
        k.Task(end, Task);
        LevelKit.Guide(end);
        k.CompleteOn(wave.OnDiedAll, 1f);
    }
}
