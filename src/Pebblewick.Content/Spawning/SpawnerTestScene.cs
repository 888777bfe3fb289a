using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Content.Spawning;

/// <summary>
/// The gameplay scene without levels, for watching the spawn modes ("--scene SpawnerTest"): on
/// the plaza, one spawner per mode feeds test movers (a block coloured by unit level: green, yellow, blue, red) that hop
/// about their own square and take themselves away after a while. The timed-wave spawner's
/// readout is on screen at the start; F4 goes on to the next spawner's.
/// </summary>
public static class SpawnerTestScene
{
    public const string Name = "SpawnerTest";

    /// <summary>Scale of each spawner's square of movers (the movers pick spots 0 to 10 m across).</summary>
    public const float SquareScale = 0.22f;
    public const float SquareSpacing = 2.8f;
    /// <summary>How far up the plaza from the robot the squares stand, metres.</summary>
    public const float SquareDistance = 9f;
    /// <summary>The readout on screen at the start: the timed-wave spawner's, which shows its timer.</summary>
    public const int FirstShown = 3;


    private static readonly (UnitLevels Level, Color Colour)[] s_levels =
    [
        (UnitLevels.Easy, new Color(0.3f, 0.85f, 0.35f)),
        (UnitLevels.Medium, new Color(0.95f, 0.85f, 0.2f)),
        (UnitLevels.Hard, new Color(0.3f, 0.45f, 1f)),
        (UnitLevels.Boss, new Color(0.9f, 0.15f, 0.2f)),
    ];

    public static void Register(SceneManager scenes)
        => scenes.Register(GameplayScene.Recipe(Name, levels: false).Step("spawner test", Build));

    public static CityBlock Plaza
    {
        get
        {
            foreach (var b in CityScene.Layout.Blocks)
                if (b.Kind == BlockKind.Plaza) return b;
            return CityScene.Layout.Blocks[0];
        }
    }

    /// <summary>One mover template per unit level.</summary>
    public static Template?[] Movers()
    {
        var list = new Template?[s_levels.Length];
        for (int i = 0; i < s_levels.Length; i++)
        {
            var (level, colour) = s_levels[i];
            var material = new Material("Mover " + level, colour) { Emission = colour * 0.6f };
            list[i] = SpawnerKit.Spawnable("Mover " + level, o =>
            {
                o.AddComponent<MeshRenderer>(r =>
                {
                    r.Shape = PrimitiveShape.Cube;
                    r.Size = new Vector3(0.55f);
                    r.Material = material;
                });
                o.AddComponent<RandomMover>();
            });
        }
        return list;
    }

    private static readonly (SpawnModes Mode, Action<Spawner> Tune)[] s_spawners =
    [
        (SpawnModes.Normal, s => { s.totalUnits = 4; s.unitLevel = UnitLevels.Easy; }),
        (SpawnModes.Once, s => { s.totalUnits = 6; s.unitLevel = UnitLevels.Medium; }),
        (SpawnModes.Wave, s => { s.totalUnits = 4; s.totalWaves = 3; s.unitLevel = UnitLevels.Hard; }),
        (SpawnModes.TimedWave, s => { s.totalUnits = 3; s.totalWaves = 3; s.waveTimer = 8f; s.unitLevel = UnitLevels.Boss; }),
        (SpawnModes.TimeSplitWave, s => { s.totalUnits = 3; s.totalWaves = 3; s.waveTimer = 5f; s.unitLevel = UnitLevels.Easy; }),
    ];

    private static void Build(GameplayBuild b)
    {
        var plaza = Plaza;
        float midX = (plaza.Min.X + plaza.Max.X) / 2f;
        float y = CityLayout.KerbHeight;
        // The robot on the plaza's south edge, looking north at the squares.
        b.Player.Transform.SetPositionAndRotation(new Vector3(midX, y, plaza.Min.Y + 3f), Quaternion.Identity);
        b.Orbit.XAxis.Value = 0f;
        b.Orbit.YAxis.Value = 0.3f;

        var points = new SceneObject("Plaza spawn points").Transform;
        var ring = CitySpawnPoints.AroundPlaza(points);
        var movers = Movers();
        var views = SpawnerViews.Create();
        views.Shown = FirstShown;
        // Turned to face the robot, a square runs from its spawner's spot towards -x.
        float right = midX + (s_spawners.Length - 1) * SquareSpacing / 2f + 10f * SquareScale / 2f;
        for (int i = 0; i < s_spawners.Length; i++)
        {
            var (mode, tune) = s_spawners[i];
            var spawner = SpawnerKit.Fight(mode + " spawner", ring, movers, mode, views, tune);
            spawner.Transform.Position = new Vector3(right - i * SquareSpacing, y + 3.4f, plaza.Min.Y + 3f + SquareDistance);
            spawner.Transform.Rotation = Mathx.Euler(0f, 180f, 0f);
            var square = spawner.GetComponent<SpawnerLocations>()!.AIParent!;
            square.LocalScale = new Vector3(SquareScale);
        }
    }
}
