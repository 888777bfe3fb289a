using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Guidance;

/// <summary>
/// The gameplay scene without levels, for viewing the guidance line ("--scene GuidanceTest"):
/// the robot stands on the street short of a junction and the objective lies on the lawn beside
/// the pool beyond it, so the route crosses the junction, the pavement and the grass beside
/// the water. The line is drawn again whenever the last one has faded.
/// </summary>
public static class GuidanceTestScene
{
    public const string Name = "GuidanceTest";

    private static CityLayout L => CityScene.Layout;

    /// <summary>On the street west of the middle column, 7 m short of the junction south of the pool's row.</summary>
    public static Vector3 PlayerStart => new(L.StreetCentre(2), 0f, L.StreetCentre(3) - 9f);

    /// <summary>On the lawn along the pool's south side, past the junction.</summary>
    public static Vector3 Objective
    {
        get
        {
            var pool = L.Block(1, 3);
            return new Vector3(pool.Max.X - 12f, CityLayout.KerbHeight, pool.Min.Y + 3f);
        }
    }

    /// <summary>Toward the pool, degrees.</summary>
    public const float Heading = -40f;

    public static void Register(SceneManager scenes)
        => scenes.Register(GameplayScene.Recipe(Name, levels: false).Step("guidance test", Build));

    private static void Build(GameplayBuild b)
    {
        // Facing up the route, with the camera raised behind: the line runs away across the junction.
        b.Player.Transform.SetPositionAndRotation(PlayerStart, Mathx.Euler(0f, Heading, 0f));
        b.Orbit.XAxis.Value = Heading;
        b.Orbit.YAxis.Value = 0.66f;
        var target = new SceneObject("Objective");
        target.Transform.Position = Objective;
        target.AddComponent<PathTarget>();
        new SceneObject("Guidance caller").AddComponent<GuidanceRepeat>();
    }
}
