using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.Enemies;

/// <summary>
/// The gameplay scene with enemies round the robot's start, to see them fight: "EnemyTest"
/// has everything; "EnemyPatrol", "EnemyTurrets" and "EnemyWave" one piece each.
/// </summary>
public static class EnemyTestScene
{
    public const string Name = "EnemyTest";
    public const string PatrolName = "EnemyPatrol";
    public const string TurretsName = "EnemyTurrets";
    public const string WaveName = "EnemyWave";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Variant(Name, EnemyTestContent.All));
        scenes.Register(Variant(PatrolName, EnemyTestContent.Patrol));
        scenes.Register(Variant(TurretsName, EnemyTestContent.Turrets));
        scenes.Register(Variant(WaveName, EnemyTestContent.Wave));
    }

    private static SceneRecipe<GameplayBuild> Variant(string name, EnemyTestContent content)
        => GameplayScene.Recipe(name).Step("enemies", _ =>
            new SceneObject("EnemyTestDirector").AddComponent<EnemyTestDirector>(d => d.Content = content));

    /// <summary>Where the pieces go, relative to the robot's start on the City's west street.</summary>
    public static class Places
    {
        public static Vector3 Start => GameplayScene.StartPosition;

        public static Vector3[] NearCircuit => [Start + new Vector3(-4f, 0f, 8f), Start + new Vector3(4f, 0f, 8f), Start + new Vector3(4f, 0f, 18f), Start + new Vector3(-4f, 0f, 18f)];

        public static Vector3[] FarCircuit => [Start + new Vector3(-4f, 0f, 6f), Start + new Vector3(3.5f, 0f, 6f), Start + new Vector3(3.5f, 0f, 13f), Start + new Vector3(-4f, 0f, 13f)];

        public static Vector3[] CrossCircuit => [Start + new Vector3(-9f, 0f, -5f), Start + new Vector3(-21f, 0f, -5f), Start + new Vector3(-21f, 0f, -11f), Start + new Vector3(-9f, 0f, -11f)];

        /// <summary>On the left pavement (the right kerb has parked cars).</summary>
        public static Vector3 StreetGun => Start + new Vector3(-5.5f, 0.15f, 11f);

        public static Vector3 Garage => new(CityScene.Layout.StreetCentre(2) - 3f, 0f, Start.Z + 46f);

        /// <summary>On the roof of the building of the block east of the start nearest to it, at the roof's edge over the street.</summary>
        public static Vector3 Rooftop
        {
            get
            {
                var layout = CityScene.Layout;
                var best = new Vector3(Start.X + 12f, 0f, Start.Z + 40f);
                float bestDistance = float.PositiveInfinity;
                foreach (var block in layout.Blocks)
                {
                    foreach (var b in block.Buildings)
                    {
                        var edge = new Vector3(b.Centre.X - b.Size.X / 2f + 0.9f, b.Height + 0.6f, b.Centre.Y);
                        if (edge.X < Start.X || b.Height > 15f) continue;
                        float d = Vector2.Distance(new Vector2(edge.X, edge.Z), new Vector2(Start.X + 10f, Start.Z + 40f));
                        if (d < bestDistance) { bestDistance = d; best = edge; }
                    }
                }
                return best;
            }
        }
    }
}
