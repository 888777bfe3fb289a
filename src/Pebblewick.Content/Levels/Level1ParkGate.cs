using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Enemies;
using Pebblewick.Content.Gameplay;

namespace Pebblewick.Content.Levels;

/// <summary>
/// Level 1, "Park Gate": from the street south of the park the focus shot shows the gate post
/// at the park's centre; the info panel gives the task; two patrols walk the lawn's paths and
/// spot the robot, and a street gun covers the north path; the action button at the post ends it.
/// </summary>
public static class Level1ParkGate
{
    private static CityLayout L => CityScene.Layout;
    private static Vector2 Park => (L.Block(3, 2).Min + L.Block(3, 2).Max) / 2f;

    public static readonly GameplayLevels.Plan Plan = new(1, "Park Gate",
        new Vector3(Park.X, 0f, L.StreetCentre(L.Rows / 2)), 0f,
        new Vector3(Park.X, CityLayout.KerbHeight, Park.Y), new Vector3(8f, 3f, 8f),
        new Vector3(Park.X + 1f, 4f, Park.Y - 12f), new Vector3(Park.X, 6f, Park.Y),
        6f, 200);

    public const string Task = "Slip past the patrols to the post.";

    public static void Build(LevelKit k)
    {
        k.ActionTarget();
        var focus = k.FocusShot(k.Start);
        k.Task(focus.On_VirtualCameraFocus_End, Task);

        var park = k.Group("Park patrols", k.Start);
        var fight = k.Fight(park, "Park fight");
        float y = CityLayout.KerbHeight, x = Park.X, z = Park.Y;
        // The paths cross at the post; each patrol walks one half of the lawn.
        LevelKit.Patroller(park, fight, "West patrol", new(x - 14f, y, z - 1.5f), new(x - 3f, y, z - 1.5f), new(x - 3f, y, z + 12f), new(x - 14f, y, z + 12f));
        LevelKit.Patroller(park, fight, "East patrol", new(x + 14f, y, z + 1.5f), new(x + 3f, y, z + 1.5f), new(x + 3f, y, z - 12f), new(x + 14f, y, z - 12f));
        LevelKit.Turret(park, fight, CityEnemies.StreetGun("Gate gun", new Vector3(x, y, z + 15f), 30f), interval: 2.4f);
    }
}
