using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Enemies;
using Pebblewick.Content.Gameplay;

namespace Pebblewick.Content.Levels;

/// <summary>
/// Level 4, "Rooftops": cannons on three low roofs round the start south of the plaza and a
/// street gun on the avenue; the focus shot shows the first roof, the task says to shoot them
/// from the street or take a flying form, the guidance line leads to the first roof; the last
/// turret down ends the level.
/// </summary>
public static class Level4Rooftops
{
    private static CityLayout L => CityScene.Layout;

    /// <summary>Lowest and highest roof a cannon goes on, metres: low enough to shoot at from the street and to fly up to.</summary>
    public const float LowRoof = 8f, HighRoof = 15f;

    private static Vector3 StartPoint => new(L.StreetCentre(2), 0f, L.StreetCentre(1) - 4f);

    /// <summary>
    /// Cannon posts on the three low roofs (8-15 m) of the two blocks south of the plaza and the
    /// two west of them nearest the start, each on the roof's clear walkway by the parapet over
    /// the start's street, so it looks down on the robot and the robot can shoot back up at it.
    /// </summary>
    public static Vector3[] Roofs
    {
        get
        {
            var start = StartPoint;
            var all = new List<Building>();
            for (int c = 1; c <= 2; c++)
                for (int r = 0; r <= 1; r++)
                    foreach (var b in L.Block(c, r).Buildings)
                        if (b.Height >= LowRoof && b.Height <= HighRoof) all.Add(b);
            all.Sort((a, b) => Far(a, start).CompareTo(Far(b, start)));
            var roofs = new Vector3[Math.Min(3, all.Count)];
            for (int i = 0; i < roofs.Length; i++)
            {
                var b = all[i];
                float edge = MathF.Sign(start.X - b.Centre.X) * (b.Size.X / 2f - 1.5f);
                roofs[i] = new Vector3(b.Centre.X + edge, CityLayout.KerbHeight + b.Height + 0.6f, b.Centre.Y);
            }
            return roofs;
        }
    }

    private static float Far(Building b, Vector3 from) => Vector2.Distance(b.Centre, new Vector2(from.X, from.Z));

    private static Vector3 Avenue => new(L.StreetCentre(3), 0f, L.StreetCentre(1));

    public static readonly GameplayLevels.Plan Plan = new(4, "Rooftops",
        StartPoint, 90f,
        Roofs[0], new Vector3(6f, 4f, 6f),
        // Above and behind the first roof, so its cannon stands over the street and the robot below.
        Roofs[0] + new Vector3(-7f, 5f, -13f), Roofs[0] + new Vector3(0f, 1f, 0f), 0f, 350);

    public const string Task = "Shoot the roof turrets or fly (2).";

    /// <summary>Seconds the turrets hold their fire once up: the focus shot and a breath after it.</summary>
    public const float HoldFire = 2f * GameplayLevels.ShotBlendSeconds + GameplayLevels.ShotHoldSeconds + 2f;

    public static void Build(LevelKit k)
    {
        var focus = k.FocusShot(k.Start);
        k.Task(focus.On_VirtualCameraFocus_End, Task);
        LevelKit.Marker(k.Level, "First roof", Roofs[0]);

        // The turrets are up for the shot to show them, and hold their fire until it is over.
        var roofs = k.Group("Roof turrets", k.Start);
        var fight = k.Fight(roofs, "Roof fight");
        var r = Roofs;
        for (int i = 0; i < r.Length; i++) LevelKit.Turret(roofs, fight, CityEnemies.Cannon("Roof cannon " + (i + 1), r[i], 50f), interval: 3.2f, firstDelay: HoldFire);
        LevelKit.Turret(roofs, fight, CityEnemies.StreetGun("Avenue gun", Avenue + new Vector3(0f, 0f, 6f), 35f), interval: 2.8f, firstDelay: HoldFire);
        k.CompleteOn(fight.OnDiedAll, 1f);
    }
}
