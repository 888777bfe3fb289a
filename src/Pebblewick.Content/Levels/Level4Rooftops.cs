using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Enemies;
using Pebblewick.Content.Gameplay;

namespace Pebblewick.Content.Levels;

/// <summary>
/// Level 4, "Rooftops": cannons on three roofs south of the plaza and a street gun below them
/// hold the avenue; the focus shot sweeps over the roofs, the info panel says to take the
/// flying form or the dragon, the guidance line leads to the first roof; the last turret down
/// ends the level.
/// </summary>
public static class Level4Rooftops
{
    private static CityLayout L => CityScene.Layout;

    /// <summary>The tallest buildings of the two blocks south of the plaza and the park, one roof each, highest first.</summary>
    public static Vector3[] Roofs
    {
        get
        {
            var all = new List<Building>();
            all.AddRange(L.Block(2, 1).Buildings);
            all.AddRange(L.Block(3, 1).Buildings);
            all.Sort((a, b) => b.Height.CompareTo(a.Height));
            var roofs = new Vector3[Math.Min(3, all.Count)];
            for (int i = 0; i < roofs.Length; i++)
                roofs[i] = new Vector3(all[i].Centre.X, CityLayout.KerbHeight + all[i].Height + 0.6f, all[i].Centre.Y);
            return roofs;
        }
    }

    private static Vector3 Avenue => new(L.StreetCentre(3), 0f, L.StreetCentre(1));

    public static readonly GameplayLevels.Plan Plan = new(4, "Rooftops",
        new Vector3(L.StreetCentre(2), 0f, L.StreetCentre(1) - 4f), 90f,
        Roofs[0], new Vector3(6f, 4f, 6f),
        // High over the north-south street, clear of the facades, looking down on the roofs.
        new Vector3(L.StreetCentre(3), 48f, L.StreetCentre(1) - 22f), Roofs[0], 0f, 350);

    public const string Task = "Cannons on the roofs. Press 2 to fly, or 4 for the dragon, and knock out every turret.";

    public static void Build(LevelKit k)
    {
        var focus = k.FocusShot(k.Start);
        k.Task(focus.On_VirtualCameraFocus_End, Task);
        LevelKit.Marker(k.Level, "First roof", Roofs[0]);

        var roofs = k.Group("Roof turrets", focus.On_VirtualCameraFocus_End);
        var fight = k.Fight(roofs, "Roof fight");
        var r = Roofs;
        for (int i = 0; i < r.Length; i++) LevelKit.Turret(roofs, fight, CityEnemies.Cannon("Roof cannon " + (i + 1), r[i], 50f));
        LevelKit.Turret(roofs, fight, CityEnemies.StreetGun("Avenue gun", Avenue + new Vector3(0f, 0f, 6f), 35f));
        k.CompleteOn(fight.OnDiedAll, 1f);
    }
}
