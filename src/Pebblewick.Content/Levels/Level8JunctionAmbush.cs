using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Enemies;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Spawning;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Core;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Content.Levels;

/// <summary>
/// Level 8, "Junction Ambush": the junction north-east of the park looks empty in the focus
/// shot; the guidance line leads into it, and stepping in springs the ambush once: a spawner
/// sends four soldiers from the corners, an armed vehicle out of the side street and two street guns on the kerbs
/// at the same moment; the last one down ends the level.
/// </summary>
public static class Level8JunctionAmbush
{
    private static CityLayout L => CityScene.Layout;
    private static Vector3 Junction => new(L.StreetCentre(4), 0f, L.StreetCentre(3));

    public static readonly GameplayLevels.Plan Plan = new(8, "Junction Ambush",
        Junction + new Vector3(0f, 0f, -40f), 0f,
        Junction, new Vector3(12f, 3f, 12f),
        Junction + new Vector3(-8f, 6f, -30f), Junction, 0f, 550);

    public const string Task = "Cross the junction northwards.";
    public const string AmbushTask = "Ambush! Take them all out.";

    public const int AmbushSoldiers = 4;

    public static void Build(LevelKit k)
    {
        var focus = k.FocusShot(k.Start);
        k.Task(focus.On_VirtualCameraFocus_End, Task);
        LevelKit.Marker(k.Level, "Junction", Junction);

        var spring = new SceneObject("Ambush trigger", k.Level.Transform) { Layer = Layers.Trigger };
        spring.Transform.Position = Junction + new Vector3(0f, 1.5f, 0f);
        spring.AddComponent<BoxCollider>(b => { b.Size = Plan.VolumeSize; b.IsTrigger = true; });
        var sprung = spring.AddComponent<TriggerEvents>().OnTriggerEnterEvent;
        // Once: the trigger goes with its first use.
        sprung.Bind(spring, () => spring.SetActive(false));
        k.Task(sprung, AmbushTask);

        var ambush = k.Group("Ambush", sprung);
        var fight = k.Fight(ambush, "Ambush fight", 12);
        float k2 = CityLayout.KerbHeight, c = L.StreetWidth / 2f + 2f;
        // The soldiers come once, one after another from the four corners.
        LevelKit.Spawner(fight, SpawnableSoldiers.Roamer, SpawnModes.Once, AmbushSoldiers,
            Junction + new Vector3(-c, 0f, c), Junction + new Vector3(c, 0f, c), Junction + new Vector3(c, 0f, -c), Junction + new Vector3(-c, 0f, -c));
        k.ArmedVehicle(ambush, fight, Junction + new Vector3(40f, 0f, 2.5f), -90f);
        LevelKit.Turret(ambush, fight, CityEnemies.StreetGun("North kerb gun", Junction + new Vector3(-c, k2, 16f), 35f), interval: 3.5f);
        LevelKit.Turret(ambush, fight, CityEnemies.StreetGun("West kerb gun", Junction + new Vector3(-16f, k2, -c), 35f), interval: 3.5f);
        k.CompleteOn(fight.OnDiedAll, 1f);
    }
}
