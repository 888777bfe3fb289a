/*
 * Tests SpawnerLocations mostly by calling its methods by hand, without real deaths. Remain takes
 * a report, removes the object from AISpawnList and, when the list is empty, starts a 2 s wait
 * that ends in OnDiedAll unless SpawnWaves is still above zero. Most tests count how often that
 * event fires and compare the logged lines. The last ones cover the car count lowered by each
 * report and the cursor that hands spawn points to the spawner.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Game.Tests.Spawning;

/// <summary>A fight's list of living enemies: the death reports, the wave count and the car count.</summary>
public class SpawnerLocationsTests
{
    /// <summary>
    /// Lists plain objects as enemies in a world without a spawner. Fired is a function because the
    /// tuple would otherwise hold the count as it was at the start, which is 0.
    /// </summary>
    private static (SpawnerWorld W, List<SceneObject> Enemies, Func<int> Fired) Fight(int enemies, int spawnWaves = 0)
    {
        var w = new SpawnerWorld(buildSpawner: false);
        w.Locations.SpawnWaves = spawnWaves;
        var list = new List<SceneObject>();
        for (int i = 0; i < enemies; i++)
        {
            var o = new SceneObject(w.World, "Enemy" + i);
            w.Locations.AISpawnList.Add(o);
            list.Add(o);
        }
        int fired = 0;
        w.Locations.OnDiedAll.AddListener(() => fired++);
        return (w, list, () => fired);
    }

    private static string[] Lines(SpawnerWorld w) => w.Capture.MessagesAt(LogLevel.Info).ToArray();

    [Fact]
    public void ThreeReportsLogEachAndTheLastFiresOnDiedAllOnceTwoSecondsLater()
    {
        var (w, enemies, fired) = Fight(3);
        using var _ = w;
        foreach (var e in enemies)
        {
            w.Locations.Remain(e);
            SceneObject.Destroy(e);
            w.Step();
        }
        // Each report logs its own line; the fourth line comes with the report that empties the
        // list.
        Assert.Equal(["All Enemy Dead 1", "All Enemy Dead 1", "All Enemy Dead 1", "All Enemy Dead"], Lines(w));
        w.StepSeconds(1.9f);
        Assert.Equal(0, fired());
        w.StepSeconds(0.2f);
        Assert.Equal(1, fired());
        Assert.Equal("All Enemy Dead invoke", Lines(w)[^1]);
        // The further 5 s show that the wait runs once and does not repeat.
        w.StepSeconds(5f);
        Assert.Equal(1, fired());
    }

    [Fact]
    public void WavesStillToComeWhenTheWaitEndsHoldOnDiedAllUntilAReportFindsThemGone()
    {
        var (w, enemies, fired) = Fight(1, spawnWaves: 1);
        using var _ = w;
        w.Locations.Remain(enemies[0]);
        w.StepSeconds(5f);
        Assert.Equal(0, fired());
        Assert.DoesNotContain("All Enemy Dead invoke", Lines(w));
        // The wait has already ended with a wave outstanding, and the wave count is read just
        // then. Lowering it afterwards triggers nothing by itself, as the next 5 s show.
        w.Locations.SpawnWaves = 0;
        w.StepSeconds(5f);
        Assert.Equal(0, fired());
        // A report while the list is already empty runs the all-dead path again.
        w.Locations.Remain(enemies[0]);
        w.StepSeconds(2.1f);
        Assert.Equal(1, fired());
    }

    [Fact]
    public void AReportOfAnUnlistedObjectWhileOthersRemainOnlyLogsTheFirstLine()
    {
        var (w, _, fired) = Fight(2);
        using var __ = w;
        // The stranger is not in the list, so both listed enemies stay and no wait starts.
        w.Locations.Remain(new SceneObject(w.World, "Stranger"));
        w.StepSeconds(3f);
        Assert.Equal(["All Enemy Dead 1"], Lines(w));
        Assert.Equal(2, w.Locations.AISpawnList.Count);
        Assert.Equal(0, fired());
    }

    [Fact]
    public void AUnitSpawnedDuringTheWaitDoesNotStopOnDiedAll()
    {
        var (w, enemies, fired) = Fight(1);
        using var _ = w;
        w.Locations.Remain(enemies[0]);
        w.StepSeconds(1f);
        // Added 1 s into the wait. The event still fires at 2 s, so the list is not looked at
        // again when the wait ends.
        w.Locations.AISpawnList.Add(new SceneObject(w.World, "Latecomer"));
        w.StepSeconds(1.1f);
        Assert.Equal(1, fired());
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(3.5f, 1)]
    public void WithTimedWavesOnlyAReportWhoseWaitEndsAfterTheLastLoweringFiresOnDiedAll(float reportAfterLastSpawn, int expected)
    {
        // The last lowering of SpawnWaves comes some time after the second spawn. A report 1 s
        // after that spawn ends its wait at 3 s, too early, while one at 3.5 s ends it at 5.5 s,
        // when the count has reached 0.
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.TimedWave; s.totalUnits = 1; s.totalWaves = 1; s.waveTimer = 5f; });
        w.Locations.SpawnWaves = 2;
        int fired = 0;
        w.Locations.OnDiedAll.AddListener(() => fired++);
        w.Harness.StepUntil(() => w.Spawned == 1, 2f);
        w.Locations.Remain(w.Locations.AISpawnList[0]);
        w.Harness.StepUntil(() => w.Spawned == 2, 10f);
        w.StepSeconds(reportAfterLastSpawn);
        // The first unit left the list with its own report, so index 0 is now the second unit.
        w.Locations.Remain(w.Locations.AISpawnList[0]);
        w.StepSeconds(10f);
        Assert.Equal(0, w.Locations.SpawnWaves);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void EveryReportLowersTheCarCountOfAVehicleFightOnTheSameObject()
    {
        var (w, enemies, _) = Fight(1);
        using var __ = w;
        // The count starts at 3 and two reports leave 1. The stranger's report lowers it too,
        // although it was never listed.
        w.Locations.SceneObject.AddComponent<AIReferenceAssign>(a => a.carsLeftP = 3);
        w.Locations.Remain(enemies[0]);
        w.Locations.Remain(new SceneObject(w.World, "Stranger"));
        Assert.Equal(1, AIReferenceAssign.CarsLeft);
    }

    [Fact]
    public void PointsAreHandedOutInTurnAndACursorPastAShortenedListStartsAgain()
    {
        // The spawner is switched off so that it does not move the cursor itself; the calls below
        // are then the only ones.
        using var w = new SpawnerWorld(s => s.spawn = false);
        w.Step();
        var seen = new List<Pebblewick.Engine.Core.Transform?>();
        for (int i = 0; i < 4; i++)
        {
            w.Locations.changeSpawnLocations();
            seen.Add(w.Spawner.spawnLocation);
        }
        Assert.Equal([w.Points[0], w.Points[1], w.Points[2], w.Points[0]], seen);
        // This fifth call hands out the second point and leaves the cursor at index 2. Removing
        // that entry leaves two points, so the cursor is past the end and the next call goes back
        // to the first.
        w.Locations.changeSpawnLocations();
        w.Locations.SpawnLocations.RemoveAt(2);
        w.Locations.changeSpawnLocations();
        Assert.Same(w.Points[0], w.Spawner.spawnLocation);
        // With no point left, the spawner keeps its last one.
        w.Locations.SpawnLocations.Clear();
        w.Locations.changeSpawnLocations();
        Assert.Same(w.Points[0], w.Spawner.spawnLocation);
    }
}
