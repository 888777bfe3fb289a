using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.Looks;

/// <summary>
/// Development views of the gameplay scene, one per look to judge: the dragon in flight, the
/// rooftops, the pool, a level's target, ground shadows and the objective marker (off screen).
/// </summary>
public static class LookScenes
{
    private static CityLayout L => CityScene.Layout;

    private static Vector2 Centre(int column, int row) => L.BlockMin(column, row) + new Vector2(L.BlockSize / 2f);

    public static void Register(SceneManager scenes)
    {
        var start = GameplayScene.StartPosition;
        var fly = start + new Vector3(0f, 12f, 34f);
        View(scenes, "LookDragon", false, s =>
        {
            s.PlayerAt = fly;
            s.Body = 3;
            s.Fly = true;
            s.CameraFrom = fly + new Vector3(6.5f, 2.6f, 5f);
            s.LookAt = fly + new Vector3(0f, 1.3f, 0f);
        });
        // The same from the game's own camera, behind and above, as a player sees it in flight.
        View(scenes, "LookDragonPlay", false, s =>
        {
            s.PlayerAt = fly;
            s.Body = 3;
            s.Fly = true;
            s.KeepGameCamera = true;
        });
        var roofs = Centre(1, 1);
        View(scenes, "LookRooftops", false, s =>
        {
            s.CameraFrom = new Vector3(roofs.X + 40f, 62f, roofs.Y - 40f);
            s.LookAt = new Vector3(roofs.X, 24f, roofs.Y);
        });
        var pool = Centre(1, 3);
        View(scenes, "LookWater", false, s =>
        {
            s.PlayerAt = new Vector3(pool.X + 3f, CityBuilder.PoolFloorHeight + 0.1f, pool.Y);
            s.Body = 2;
            s.CameraFrom = new Vector3(pool.X + 13f, 7f, pool.Y - 13f);
            s.LookAt = new Vector3(pool.X + 1f, 1.4f, pool.Y);
        });
        // Level 1's target: the same ring as every level's, with its beacon post.
        // The robot dropped into the pool: the splash.
        View(scenes, "LookSplash", false, s =>
        {
            s.PlayerAt = new Vector3(pool.X, CityBuilder.PoolFloorHeight + 4f, pool.Y);
            s.CameraFrom = new Vector3(pool.X + 7f, 4.5f, pool.Y - 8f);
            s.LookAt = new Vector3(pool.X, 2f, pool.Y);
        });
        var target = GameplayLevels.Plans[1].Target;
        View(scenes, "LookTarget", true, s =>
        {
            s.PlayerAt = target;
            s.CameraFrom = target + new Vector3(3f, 3.6f, -7.5f);
            s.LookAt = target + new Vector3(0f, 0.6f, 0f);
        });
        var park = Centre(3, 2);
        View(scenes, "LookShadows", false, s =>
        {
            s.CameraFrom = new Vector3(L.StreetCentre(3) - 2f, 9f, park.Y - 36f);
            s.LookAt = new Vector3(park.X - 12f, 0f, park.Y - 12f);
        });
        View(scenes, "LookMarker", true, s =>
        {
            s.PlayerAt = start;
            s.PlayerHeading = 120f;
            s.KeepGameCamera = true;
            s.DelaySeconds = 0.2f;
        });
    }

    private static void View(SceneManager scenes, string name, bool levels, Action<LookShot> setup)
        => scenes.Register(GameplayScene.Recipe(name, levels).Step("look", _ => new SceneObject(name).AddComponent(setup)));
}
