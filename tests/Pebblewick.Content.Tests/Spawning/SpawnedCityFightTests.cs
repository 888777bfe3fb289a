/*
 * Runs a wave spawner round one city block against an arena with very high health, and follows
 * each soldier from its first appearance to its death. The local Step advances the world by one
 * frame and records newly listed units with their positions, so the closing checks can still reach
 * units that have left the fight's list. Two rounds of three must appear, fire and be killed
 * before spawn order, log lines and the single win event are checked.
 */
using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Enemies;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Spawning;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Content.Tests.Spawning;

/// <summary>A City fight fed by a spawner with the level's roaming soldiers, headless at 60 frames per second.</summary>
public sealed class SpawnedCityFightTests
{
    [Fact]
    public void SpawnedRoamersComeFromTheBlocksCornersInTurnFireAndTheLastDeathWinsTheFight()
    {
        using var world = new GameWorld(17);
        var capture = new CaptureSink();
        world.Log.AddSink(capture);
        world.GetSystem<AudioSystem>().Backend = new RecordingAudioBackend();
        EnemyArena.Build(health: 1e6f);
        var block = CityScene.Layout.Block(2, 1);
        var points = CitySpawnPoints.Around(new SceneObject("Points").Transform, block);
        // The test expects a totalWaves of 1 to give two waves of three, so six units line up with
        // points 0 to 5.
        var spawner = SpawnerKit.Fight("Fight", points, [SpawnableSoldiers.Roamer], SpawnModes.Wave, SpawnerViews.Create(), s =>
        {
            s.totalUnits = 3;
            s.totalWaves = 1;
        });
        var fight = spawner.GetComponent<SpawnerLocations>()!;
        int won = 0;
        fight.OnDiedAll.AddListener(() => won++);

        var seen = new List<SceneObject>();
        var spawnedAt = new List<Vector3>();
        void Step()
        {
            world.Step(1f / 60f);
            foreach (var o in fight.AISpawnList)
            {
                // A unit stays listed for many frames, so just its first sighting counts. The two
                // lists grow together and share their indexes.
                if (seen.Contains(o)) continue;
                seen.Add(o);
                spawnedAt.Add(o.Transform.Position);
            }
        }

        for (int wave = 0; wave < 2; wave++)
        {
            for (int i = 0; i < 60 * 5 && seen.Count < 3 * (wave + 1); i++) Step();
            Assert.Equal(3 * (wave + 1), seen.Count);
            var squad = seen.Skip(3 * wave).ToList();
            // They roam round the robot and fire on their clock.
            for (int i = 0; i < 60 * 40 && squad.Any(s => s.GetComponent<AIFire>()!.Shots == 0); i++) Step();
            foreach (var s in squad)
            {
                Assert.Equal(fight.TargetArea, s.GetComponent<AIControllerNew>()!.m_TargetArea);
                Assert.True(s.GetComponent<AIFire>()!.Shots > 0, $"{s.Name} fired");
                Assert.False(EnemyArena.InsideBuilding(s.Transform.Position));
            }
            // Read before the squad is killed: in the second round it shows that clearing the
            // first wave did not raise the win event.
            Assert.Equal(0, won);
            foreach (var s in squad) s.GetComponent<Health>()!.TakeDamage(100f);
            Assert.Equal(0, spawner.NumberOfUnits);
        }
        for (int i = 0; i < 60 * 4.5f; i++) Step();

        for (int i = 0; i < 6; i++)
            Assert.True(Vector3.Distance(points[i].Position, spawnedAt[i]) < 0.3f, $"unit {i} at {spawnedAt[i]}, point {points[i].Position}");
        Assert.False(spawner.spawn);
        Assert.Empty(fight.AISpawnList);
        Assert.All(seen, s => Assert.True(s.IsDestroyed));
        // Both counts can hold only if whole messages are compared, because the second text is a
        // prefix of the first.
        Assert.Equal(6, capture.Count("All Enemy Dead 1"));
        Assert.Equal(1, capture.Count("All Enemy Dead"));
        Assert.Equal(1, won);
    }
}
