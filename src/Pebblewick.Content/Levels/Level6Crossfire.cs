using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Gameplay;

namespace Pebblewick.Content.Levels;

/// <summary>
/// Level 6, "Crossfire": at the crossing east of the plaza two squads come in at once, one
/// down each street, while an armed vehicle drives up from the south with its roof gunner;
/// the focus shot shows the crossing, the info panel warns of both; the last enemy down ends it.
/// </summary>
public static class Level6Crossfire
{
    private static CityLayout L => CityScene.Layout;
    private static Vector3 Crossing => new(L.StreetCentre(3), 0f, L.StreetCentre(2));

    public static readonly GameplayLevels.Plan Plan = new(6, "Crossfire",
        Crossing + new Vector3(0f, 0f, -14f), 0f,
        Crossing, new Vector3(10f, 3f, 10f),
        Crossing + new Vector3(-10f, 7f, -22f), Crossing, 0f, 450);

    public const string Task = "Beat the squads; blast the car.";

    public static void Build(LevelKit k)
    {
        var focus = k.FocusShot(k.Start);
        var go = focus.On_VirtualCameraFocus_End;
        k.Task(go, Task);
        LevelKit.Marker(k.Level, "Crossing", Crossing);

        var streets = k.Group("Crossfire", go);
        var fight = k.Fight(streets, "Crossfire fight", 12);
        // Both squads at once, from two sides, so there is no single cover to hide behind.
        LevelKit.Roamers(streets, fight, Crossing + new Vector3(0f, 0f, 26f), 3, 4f);
        LevelKit.Roamers(streets, fight, Crossing + new Vector3(26f, 0f, 0f), 3, 4f, 60f);
        k.ArmedVehicle(streets, fight, Crossing + new Vector3(2.5f, 0f, -48f), 0f);
        k.CompleteOn(fight.OnDiedAll, 1f);
    }
}
