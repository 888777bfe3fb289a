/*
 * Loads the spawner test scene in a headless world and checks what its five spawners produce and
 * where the plaza's spawn points lie. The first test lets the scene run for 25 seconds, inspects
 * each spawner through its SpawnerLocations list, then presses the readout key and watches which
 * viewer is enabled. The second builds the ring of points itself and measures it against the
 * plaza's bounds and the navigation mesh, so the environment must be ready first.
 */
using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Scenes;
using Pebblewick.Content.Spawning;
using Pebblewick.Content.Tests.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Navigation;
using Pebblewick.Engine.Rendering;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Content.Tests.Spawning;

/// <summary>The spawner test scene on the plaza and the City's spawn points.</summary>
public sealed class SpawnerTestSceneTests
{
    [Fact]
    public void EveryModeFeedsItsMoversAndF4StepsThroughTheReadouts()
    {
        using var t = new TestWorld(3, withInput: true);
        ContentScenes.Register(t.World.Scenes);
        t.World.Scenes.LoadNow(SpawnerTestScene.Name);
        t.World.StepUntilEnvironment();
        var spawners = t.World.FindAll<Spawner>();
        // The order matters as well as the set: the checks below pick spawners by index, 0 for
        // Normal, 1 for Once and 2 for Wave.
        Assert.Equal([SpawnModes.Normal, SpawnModes.Once, SpawnModes.Wave, SpawnModes.TimedWave, SpawnModes.TimeSplitWave], spawners.Select(s => s.spawnType));
        var views = t.World.FindFirst<SpawnerViews>()!;
        // Viewers come in the spawners' order, so a position in Shown() is also a spawner's index.
        Assert.Equal(spawners.Select(s => s.GetComponent<SpawnViewer>()), views.Viewers);

        t.StepSeconds(25f);
        Assert.Empty(t.Errors);
        Assert.Empty(t.Capture.MessagesAt(LogLevel.Warning));
        foreach (var s in spawners)
        {
            var fight = s.GetComponent<SpawnerLocations>()!;
            Assert.True(s.TotalSpawnedUnits > 0, $"{s.spawnType} spawned");
            // Each level has its own colour, so the squares show which template a spawner uses.
            var live = fight.AISpawnList.Where(u => !u.IsDestroyed).ToList();
            Assert.All(live, u => Assert.Equal("Mover " + s.unitLevel, u.GetComponent<MeshRenderer>()!.Material!.Name));
            int present = live.Count;
            Assert.True(present <= s.totalUnits * 2, $"{s.spawnType}: {present} present");
        }
        Assert.Contains(spawners[0].GetComponent<SpawnerLocations>()!.AISpawnList, u => !u.IsDestroyed);
        // The Once spawner has switched itself off after its six units, while the Normal one above
        // must still have a live unit.
        Assert.False(spawners[1].spawn);
        Assert.Equal(6, spawners[1].TotalSpawnedUnits);
        Assert.True(spawners[2].NumWaves >= 1, "the wave spawner's movers cleared a wave");

        bool[] Shown() => views.Viewers.Select(v => v.Enabled).ToArray();
        Assert.Equal([false, false, false, true, false], Shown());
        // Three presses lead from index 3 to index 0. A plain cycle of five would end at index 1,
        // so the cycle has one more state, which is not asserted here.
        for (int press = 0; press < 3; press++)
        {
            // The tap is due 0.05 s ahead and the step covers 0.2 s, so each press is handled
            // before the next is queued.
            t.Input.TapKeyAt(t.Input.Elapsed + 0.05f, SpawnerViews.Key);
            t.StepSeconds(0.2f);
        }
        Assert.Equal([true, false, false, false, false], Shown());
    }

    [Fact]
    public void ThePlazaPointsGoRoundItsCornersAndEdgesOnThePavement()
    {
        using var t = new TestWorld(3);
        ContentScenes.Register(t.World.Scenes);
        t.World.Scenes.LoadNow(SpawnerTestScene.Name);
        t.World.StepUntilEnvironment();
        var plaza = SpawnerTestScene.Plaza;
        var points = CitySpawnPoints.AroundPlaza(new SceneObject("Points").Transform);
        Assert.Equal(8, points.Count);
        // The plaza's bounds are two-dimensional: their Y is the world's Z.
        var mid = (plaza.Min + plaza.Max) / 2f;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i].Position;
            Assert.InRange(p.X, plaza.Min.X, plaza.Max.X);
            Assert.InRange(p.Z, plaza.Min.Y, plaza.Max.Y);
            // Corners and edge middles take turns.
            bool corner = MathF.Abs(p.X - mid.X) > 1f && MathF.Abs(p.Z - mid.Y) > 1f;
            // A corner lies off the centre on both axes, an edge middle on just one, so even
            // indexes must be corners and odd ones edge middles.
            Assert.Equal(i % 2 == 0, corner);
            Assert.True(NavMesh.SamplePosition(p, out var hit, 0.5f, NavMesh.AllAreas), $"{points[i].SceneObject.Name} is walkable");
            Assert.True(Vector2.Distance(new Vector2(hit.Position.X, hit.Position.Z), new Vector2(p.X, p.Z)) < 0.5f);
        }
        // Consecutive points are never on the same side.
        for (int i = 0; i < points.Count; i++)
            Assert.True(Vector3.Distance(points[i].Position, points[(i + 2) % points.Count].Position) > 10f);
    }
}
