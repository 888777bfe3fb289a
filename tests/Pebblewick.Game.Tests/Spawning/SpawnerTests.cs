/*
 * Runs a spawner inside a headless world and checks what it produces as game time is stepped. The
 * tests set the spawner's fields through the tuning callback, step frames or seconds, then compare
 * the spawn times, the live units and the spawner's own counters. Two tallies must be kept apart:
 * Spawned is cumulative and does not fall, while NumberOfUnits drops when a unit is removed. Most
 * waiting times follow from a 0.5 s pause before a unit appears, plus the wave timer where the
 * mode uses one.
 */
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Game.Tests.Spawning;

/// <summary>The spawner's five modes, its counters and its hook targets.</summary>
public class SpawnerTests
{
    /// <summary>
    /// With totalWaves 1 two waves of 3 come, 6 units in all. The counters then read NumWaves 2 and
    /// WavesLeft 1 - 2 = -1, so WavesLeft goes below zero at the end of a normal run.
    /// </summary>
    [Fact]
    public void WaveModeSpawnsOneWaveMoreThanTotalWavesSaysEachAfterTheLastIsCleared()
    {
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.Wave; s.totalUnits = 3; s.totalWaves = 1; });
        w.StepSeconds(3f);
        Assert.Equal(3, w.Spawned);
        Assert.Equal(3, w.Spawner.NumberOfUnits);
        w.RemoveAll();
        w.StepSeconds(3f);
        Assert.Equal(6, w.Spawned);
        w.RemoveAll();
        w.StepSeconds(1f);
        Assert.False(w.Spawner.spawn);
        Assert.Equal(2, w.Spawner.NumWaves);
        Assert.Equal(-1, w.Spawner.WavesLeft);
        w.StepSeconds(10f);
        Assert.Equal(6, w.Spawned);
    }

    [Fact]
    public void TimedWaveDefaultsGiveSixWavesOfTenThirtySecondsApartAndLowerTheWaveCountSixTimes()
    {
        using var w = new SpawnerWorld(s => s.spawnType = SpawnModes.TimedWave);
        w.Locations.SpawnWaves = 6;
        // A wave takes 10 x 0.5 s to spawn and is followed by 30 s of waiting, so six waves need 6
        // x 35 = 210 s; the extra 5 s is slack.
        w.StepSeconds(6 * 35f + 5f);
        Assert.Equal(60, w.Spawned);
        for (int i = 1; i < 60; i++)
        {
            double gap = w.SpawnTimes[i] - w.SpawnTimes[i - 1];
            // A wave's units come 0.5 s apart; the next wave's first 30 s after the last one's last, plus its own 0.5 s.
            Assert.Equal(i % 10 == 0 ? 30.5 : 0.5, gap, 0.05);
        }
        Assert.Equal(0, w.Locations.SpawnWaves);
        // The one-character filter picks the logged wave counts out of the longer info messages,
        // which works only while the count stays below ten.
        Assert.Equal(["5", "4", "3", "2", "1", "0"], w.Capture.MessagesAt(LogLevel.Info).Where(m => m.Length == 1));
        Assert.False(w.Spawner.spawn);
    }

    [Fact]
    public void TheLastLoweringOfTheWaveCountComesThirtySecondsAfterTheLastWavesLastSpawn()
    {
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.TimedWave; s.totalUnits = 2; s.totalWaves = 1; });
        // Two matches the waves that really come: totalWaves 1 gives two waves of 2, hence the
        // wait for 4 units.
        w.Locations.SpawnWaves = 2;
        w.Harness.StepUntil(() => w.Spawned == 4, 60f);
        double last = w.SpawnTimes[^1];
        w.Harness.StepUntil(() => w.Locations.SpawnWaves == 0, 40f);
        Assert.Equal(30.0, w.World.Clock.Time - last, 0.1);
    }

    /// <summary>
    /// After a reset the wave number is 1 while the running total starts at 0, so the first
    /// wave is twice the size; a spawner left at its defaults starts with a normal one.
    /// </summary>
    [Theory]
    [InlineData(SpawnModes.Wave, false, new[] { 2, 4, 6 })]
    [InlineData(SpawnModes.Wave, true, new[] { 4, 6, 8 })]
    [InlineData(SpawnModes.TimedWave, false, new[] { 2, 4, 6 })]
    [InlineData(SpawnModes.TimedWave, true, new[] { 4, 6, 8 })]
    [InlineData(SpawnModes.TimeSplitWave, false, new[] { 2, 4, 6 })]
    [InlineData(SpawnModes.TimeSplitWave, true, new[] { 4, 6, 8 })]
    public void WaveSizesWithAndWithoutAReset(SpawnModes mode, bool reset, int[] runningTotals)
    {
        // The 3 s timer has to stay longer than the 1.5 s of quiet that StepUntilQuiet looks for,
        // and the 0.5 s between units shorter, or waves would run together or be cut in two. Four
        // total waves leave room for the three measured.
        using var w = new SpawnerWorld(s =>
        {
            s.spawnType = mode;
            s.totalUnits = 2;
            s.totalWaves = 4;
            s.waveTimer = 3f;
            s.spawn = !reset;
        });
        w.Step();
        if (reset)
        {
            // With 2 units per wave the totals after a reset run 4, 6, 8: only the first wave is
            // doubled, and later ones add 2 again.
            w.Spawner.Reset();
            w.Spawner.EnableViaTrigger();
        }
        var totals = new List<int>();
        for (int wave = 0; wave < runningTotals.Length; wave++)
        {
            // The helper returns silently at its time limit, so a wave that does not come shows up
            // as a repeated total in the final comparison.
            w.StepUntilQuiet();
            totals.Add(w.Spawned);
            // Wave and TimeSplitWave hold the next wave back until the units are gone; TimedWave
            // goes on without this.
            w.RemoveAll();
        }
        Assert.Equal(runningTotals, totals);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void OnceSpawnsItsNumberAndEnds(int total, int expected)
    {
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.Once; s.totalUnits = total; });
        w.StepSeconds(5f);
        Assert.Equal(expected, w.Spawned);
        Assert.False(w.Spawner.spawn);
        // The count covers the whole world, so zero shows that the spawning routine has ended and
        // not only that the flag is down.
        Assert.Equal(0, w.World.RunningRoutineCount);
    }

    [Fact]
    public void NormalKeepsItsNumberPresentAndReplacesWhatIsRemoved()
    {
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.Normal; s.totalUnits = 3; });
        w.StepSeconds(5f);
        Assert.Equal(3, w.Spawned);
        // Removal takes the number present from 3 to 2, which makes room for one replacement: 4
        // spawned in all, 3 alive.
        w.Live()[0].GetComponent<SpawnAI>()!.Remove();
        w.StepSeconds(1f);
        Assert.Equal(4, w.Spawned);
        Assert.Equal(3, w.Live().Count);
        Assert.True(w.Spawner.spawn);
    }

    [Fact]
    public void WithNoUnitsPerWaveTheQuotaIsNeverMetAndUnitsKeepComing()
    {
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.Wave; s.totalUnits = 0; });
        w.StepSeconds(10.1f);
        // 10.1 s holds 20 pauses of 0.5 s, or 19 if rounding to 0.02 s frames stretches a pause to
        // 0.52 s.
        Assert.InRange(w.Spawned, 19, 20);
        Assert.Equal(0, w.Spawner.NumWaves);
        Assert.True(w.Spawner.spawn);
    }

    [Fact]
    public void OperationsWithAnIdActOnlyOnTheSpawnerWithThatId()
    {
        using var w = new SpawnerWorld(s => { s.spawnID = 3; s.spawn = false; s.totalUnits = 2; });
        w.Step();
        w.Spawner.EnableSpawner(7);
        w.StepSeconds(2f);
        Assert.Equal(0, w.Spawned);
        Assert.False(w.Spawner.spawn);

        w.Spawner.EnableSpawner(3);
        w.StepSeconds(2f);
        Assert.Equal(2, w.Spawned);
        w.Spawner.RemoveUnit(7);
        Assert.Equal(2, w.Spawner.NumberOfUnits);
        w.Spawner.RemoveUnit(3);
        Assert.Equal(1, w.Spawner.NumberOfUnits);

        // No frame is stepped between lowering the count and disabling, so the running spawner
        // cannot answer the lower count with a new unit.
        w.Spawner.DisableSpawner(7);
        Assert.True(w.Spawner.spawn);
        w.Spawner.DisableSpawner(3);
        Assert.False(w.Spawner.spawn);
        w.Step();
        Assert.Equal(0, w.World.RunningRoutineCount);
        w.StepSeconds(2f);
        Assert.Equal(2, w.Spawned);
    }

    [Fact]
    public void AnEmptySlotForTheLevelLogsItsErrorOnceAndStopsTheSpawner()
    {
        // The world fills only slot 0 of the unit list, so the slot for Hard stays empty.
        using var w = new SpawnerWorld(s => { s.unitLevel = UnitLevels.Hard; s.spawnID = 3; });
        w.StepSeconds(3f);
        Assert.Equal(["Error trying to spawn unit of level Hard on spawner 3 - No unit set"], w.Harness.Errors);
        Assert.False(w.Spawner.spawn);
        Assert.Equal((0, 0), (w.Spawner.NumberOfUnits, w.Spawner.TotalSpawnedUnits));
        Assert.Empty(w.Locations.AISpawnList);
    }

    [Fact]
    public void TimeTillWaveCountsDownBetweenTimedWavesAndIsZeroWhileAWavesUnitsArePresent()
    {
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.TimedWave; s.totalUnits = 2; s.waveTimer = 10f; s.totalWaves = 2; });
        // The units come at about 0.5 s and 1.0 s, so at 0.7 s the wave is half out and no
        // countdown has begun.
        w.StepSeconds(0.7f);
        Assert.Equal(1, w.Spawned);
        Assert.Equal(0f, w.Spawner.TimeTillWave);
        w.Harness.StepUntil(() => w.Spawned == 2, 2f);
        w.Step();
        Assert.Equal(10f, w.Spawner.TimeTillWave, 0.05f);
        w.StepSeconds(4f);
        Assert.Equal(6f, w.Spawner.TimeTillWave, 0.05f);
        // The remaining 6 s plus the next unit's 0.5 s make 6.5 s; stopping at 6.6 s catches the
        // third unit before the fourth.
        w.StepSeconds(6.6f);
        Assert.Equal(3, w.Spawned);
        Assert.Equal(0f, w.Spawner.TimeTillWave);
    }

    [Fact]
    public void TimeSplitWaveWaitsForTheClearThenCountsDownItsTimer()
    {
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.TimeSplitWave; s.totalUnits = 2; s.waveTimer = 5f; s.totalWaves = 2; });
        // The timer is also 5 s, yet no second wave follows, because the countdown starts only
        // once the units are gone.
        w.StepSeconds(5f);
        Assert.Equal(2, w.Spawned);
        Assert.Equal(0f, w.Spawner.TimeTillWave);
        w.RemoveAll();
        w.StepSeconds(2f);
        Assert.Equal(3f, w.Spawner.TimeTillWave, 0.05f);
        Assert.Equal(2, w.Spawned);
        // 3 s remain on the timer and two units take 1 s, so both are out after 4 s, with 0.2 s to
        // spare.
        w.StepSeconds(4.2f);
        Assert.Equal(4, w.Spawned);
        Assert.Equal(0f, w.Spawner.TimeTillWave);
    }

    [Fact]
    public void UnitsComeAtThePointsInTurnUnderTheParentWithTheirDeathsReportedToTheFight()
    {
        // The parent and focus are set before the spawner is added, so the world must not build
        // its own. This spawner uses another template, so w.Spawned stays 0 and the units are
        // counted through AISpawnList.
        using var w = new SpawnerWorld(buildSpawner: false);
        var parent = new SceneObject(w.World, "Enemies");
        parent.Transform.Position = new System.Numerics.Vector3(3f, 0f, 3f);
        w.Locations.AIParent = parent.Transform;
        var cam = new SceneObject(w.World, "Shot").AddComponent<VirtualCamera>();
        w.Locations.AIDiedfocus = new SceneObject(w.World, "Focus").AddComponent<CameraFocus>(c => c.VirtualCameraFocus = cam);
        var soldier = new Template("Soldier", o => { o.AddComponent<SpawnAI>(); o.AddComponent<Health>(); });
        var spawner = w.Locations.SceneObject.AddComponent<Spawner>(s => { s.unitList[1] = soldier; s.unitLevel = UnitLevels.Medium; s.totalUnits = 4; s.spawnType = SpawnModes.Once; });
        w.StepSeconds(3f);
        var units = w.Locations.AISpawnList;
        Assert.Equal(4, units.Count);
        // Four units over three points wrap round to the first. The parent stands away from the
        // origin, so this also shows that parenting does not shift the units off their points.
        Assert.Equal([w.Points[0].Position, w.Points[1].Position, w.Points[2].Position, w.Points[0].Position], units.Select(u => u.Transform.Position));
        Assert.All(units, u => Assert.Same(parent.Transform, u.Transform.Parent));
        Assert.All(units, u => Assert.Same(w.Locations, u.GetComponent<Health>()!.counter));
        Assert.Same(units[0].Transform, cam.Follow);
        Assert.Same(units[0].Transform, cam.LookAt);
        Assert.Same(w.Points[0], spawner.spawnLocation);
    }

    [Fact]
    public void EnablingARunningSpawnerStartsASecondRunOnTheSameCounters()
    {
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.Normal; s.totalUnits = 4; });
        w.Step();
        w.Spawner.EnableViaTrigger();
        // Long enough for one 0.5 s pause but not for two, so two units can only mean two runs.
        w.StepSeconds(0.55f);
        // Both runs waited their 0.5 s and spawned in the same frame.
        Assert.Equal(2, w.Spawned);
        Assert.Equal(w.SpawnTimes[0], w.SpawnTimes[1]);
    }

    [Fact]
    public void ASpawnedUnitRemovingItselfLowersItsSpawnersCountAndLeavesTheScene()
    {
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.Once; s.totalUnits = 1; });
        w.StepSeconds(1f);
        var unit = w.Locations.AISpawnList[0];
        unit.GetComponent<SpawnAI>()!.Remove();
        // The count falls within the Remove call itself, while the object is checked as destroyed
        // only after a further frame.
        Assert.Equal(0, w.Spawner.NumberOfUnits);
        w.Step();
        Assert.True(unit.IsDestroyed);
        // A unit placed without a spawner only leaves.
        var placed = w.Unit.Instantiate();
        placed.GetComponent<SpawnAI>()!.Remove();
        w.Step();
        Assert.True(placed.IsDestroyed);
        // Still 0 and not -1: the placed unit's removal does not touch this spawner's counter.
        Assert.Equal(0, w.Spawner.NumberOfUnits);
    }
}
