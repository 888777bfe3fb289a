/*
 * Covers two helpers used to try out a spawner: RandomMover, which removes itself after a time,
 * and SpawnViewer, which draws the spawner's state and mode buttons. The mover tests follow units
 * from spawn to removal and compare the spawner's count. The readout tests read the texts the UI
 * system drew in the latest frame, so a step must run before they look. Button presses are sent as
 * pointer input at the drawn text's centre.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Game.Tests.Spawning;

/// <summary>The test mover that stands in for enemies and the spawner's on-screen readout.</summary>
public class SpawnerTestComponentsTests
{
    /// <summary>
    /// With killTime 0 the mover picks its own lifetime; any other value is kept as given.
    /// </summary>
    private static Template Mover(float killTime = 0f) => new("Mover", o =>
    {
        o.AddComponent<SpawnAI>();
        o.AddComponent<RandomMover>(m => m.killTime = killTime);
    });

    /// <summary>
    /// Texts come in drawing order, and the tests rely on it: level first, mode second, then the
    /// timer label if shown, then the buttons.
    /// </summary>
    private static string[] Texts(GameWorld w)
    {
        var items = w.GetSystem<UISystem>().DebugDrawItems;
        var texts = new List<string>();
        foreach (var i in items) if (i.Kind == UIDrawKind.Text) texts.Add(i.Text!);
        return texts.ToArray();
    }

    /// <summary>
    /// Press and release are sent in separate steps, so the UI sees a full click. The text must be
    /// on screen already, or the null check fails the test.
    /// </summary>
    private static void Click(GameWorld w, string text)
    {
        UIRect? rect = null;
        foreach (var i in w.GetSystem<UISystem>().DebugDrawItems)
            if (i.Kind == UIDrawKind.Text && i.Text == text) rect = i.Rect;
        var at = Assert.NotNull(rect).Center;
        var ui = w.GetSystem<UISystem>();
        ui.SubmitPointer(at, true);
        w.Step(SpawnerWorld.Dt);
        ui.SubmitPointer(at, false);
        w.Step(SpawnerWorld.Dt);
    }

    [Fact]
    public void NormalModeKeepsReplacingMoversThatRemoveThemselvesOneToTenSecondsAfterTheirSpawn()
    {
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.Normal; s.totalUnits = 3; s.unitList[0] = Mover(); });
        var parent = new SceneObject(w.World, "Movers");
        // The parent stands far from the origin, so the range check on local positions below would
        // not hold for world positions.
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        w.Locations.AIParent = parent.Transform;
        var lifetimes = new List<double>();
        var born = new Dictionary<SceneObject, double>();
        for (int frame = 0; frame < 60 * 50; frame++)
        {
            w.Step();
            foreach (var o in w.Locations.AISpawnList)
            {
                // Records when a unit is first seen. After its removal the entry becomes -1, so a
                // destroyed unit that stays in the list is counted once.
                if (!born.ContainsKey(o)) born[o] = w.World.Clock.Time;
                else if (o.IsDestroyed && born[o] >= 0)
                {
                    lifetimes.Add(w.World.Clock.Time - born[o]);
                    born[o] = -1;
                }
                else if (!o.IsDestroyed)
                {
                    var p = o.Transform.LocalPosition;
                    Assert.True(p.X is >= 0f and <= 10f && p.Y is >= 0f and <= 10f && p.Z == 0f, $"spot {p}");
                }
            }
            Assert.InRange(w.Live().Count, 0, 3);
        }
        Assert.True(lifetimes.Count > 10, $"{lifetimes.Count} movers came and went");
        // Lifetimes are measured from frame to frame, so the range is slightly wider than 1 to 10
        // s.
        Assert.All(lifetimes, t => Assert.InRange(t, 0.95, 10.1));
        Assert.True(w.Spawner.spawn);
    }

    [Fact]
    public void AKillTimeSetInSceneDataIsKept()
    {
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.Once; s.totalUnits = 1; s.timeBetweenSpawns = 0f; s.unitList[0] = Mover(4f); });
        w.Step(2);
        var unit = w.Locations.AISpawnList[0];
        Assert.Equal(1, w.Spawner.NumberOfUnits);
        // The checks at about 3.9 s and 4.1 s enclose the set time of 4 s.
        w.StepSeconds(3.9f);
        Assert.False(unit.IsDestroyed);
        w.StepSeconds(0.2f);
        Assert.True(unit.IsDestroyed);
        // The mover's removal has also counted it out of its spawner.
        Assert.Equal(0, w.Spawner.NumberOfUnits);
    }

    [Fact]
    public void TheReadoutShowsLevelModeAndTheTimedWavesTimerOnlyWhileItRuns()
    {
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.TimedWave; s.totalUnits = 3; s.waveTimer = 5f; s.unitLevel = UnitLevels.Easy; });
        w.Locations.SceneObject.AddComponent<SpawnViewer>();
        string[] buttons = ["Change Mode: Normal", "Change Mode: Once", "Change Mode: Wave", "Change Mode: TimedWave", "Change Mode: TimeSplitWave"];
        w.StepSeconds(0.7f);
        Assert.Equal(1, w.Spawned);
        // While units are still being spawned there is no timer label, so the buttons follow the
        // mode line directly.
        Assert.Equal(["Current unit level: Easy", "Current mode: TimedWave", .. buttons], Texts(w.World));
        w.Harness.StepUntil(() => w.Spawned == 3, 2f);
        w.StepSeconds(2.03f);
        // The label now stands at index 2 and pushes the buttons down. About 2 s of the 5 s timer
        // have gone, which leaves close to 3.
        Assert.Equal("Time till next wave: " + w.Spawner.TimeTillWave.ToString("F1", System.Globalization.CultureInfo.InvariantCulture), Texts(w.World)[2]);
        Assert.InRange(w.Spawner.TimeTillWave, 2.8f, 3.2f);
    }

    [Fact]
    public void TimeSplitWaveKeepsItsTimerLabelAtZero()
    {
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.TimeSplitWave; s.totalUnits = 1; });
        w.Locations.SceneObject.AddComponent<SpawnViewer>();
        w.StepSeconds(1f);
        Assert.Equal(0f, w.Spawner.TimeTillWave);
        // Unlike TimedWave, this mode shows the label even when the timer stands at 0.
        Assert.Equal("Time till next wave: 0.0", Texts(w.World)[2]);
    }

    /// <summary>A button sets mode and level, starts the waves over and starts a further run beside the one going on.</summary>
    [Fact]
    public void PressingChangeModeWaveRestartsTheWavesInASecondRun()
    {
        // The button also changes the level to Hard, so slot 2 gets the same template to give that
        // level a unit to spawn.
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.Normal; s.totalUnits = 2; s.unitList[2] = s.unitList[0]; });
        w.Locations.SceneObject.AddComponent<SpawnViewer>();
        w.StepSeconds(2f);
        Assert.Equal(2, w.Spawned);
        Click(w.World, "Change Mode: Wave");
        Assert.Equal((SpawnModes.Wave, UnitLevels.Hard), (w.Spawner.spawnType, w.Spawner.unitLevel));
        // The spawner's own total starts again from 0, while the harness keeps its count of 2.
        Assert.Equal(0, w.Spawner.TotalSpawnedUnits);
        w.Step();
        Assert.Equal("Current unit level: Hard", Texts(w.World)[0]);
        w.RemoveAll();
        // Once the two old units are gone, each run spawns one: 2 + 2 = 4. Entries 2 and 3 of
        // SpawnTimes are these two new units.
        w.StepSeconds(0.55f);
        // Both runs go on with the waves: each spawns within a frame of the other.
        Assert.Equal(4, w.Spawned);
        Assert.InRange(w.SpawnTimes[3] - w.SpawnTimes[2], 0.0, SpawnerWorld.Dt + 1e-4);
    }

    /// <summary>A spawner watching for its wave to be cleared, with its readout on screen, allocates nothing per frame.</summary>
    [Fact]
    public void AWaitingSpawnerWithItsReadoutAllocatesNothingPerFrame()
    {
        using var w = new SpawnerWorld(s => { s.spawnType = SpawnModes.Wave; s.totalUnits = 1; });
        w.Locations.SceneObject.AddComponent<SpawnViewer>();
        // The first 2 s let the wave spawn and first-use allocations happen outside the measured
        // window. The unit is left alive, so the spawner keeps waiting.
        w.StepSeconds(2f);
        Assert.Equal(1, w.Spawned);
        long perFrame;
        using (var window = AllocationWindow.Start())
        {
            w.Step(300);
            // This is an integer division, so a total below 300 bytes over the 300 steps comes out
            // as 0 per frame.
            perFrame = window.Bytes / 300;
        }
        Assert.Equal(1, w.Spawned);
        // Texts builds a list and an array of its own, so it is called after the window has
        // closed.
        Assert.Equal("Current mode: Wave", Texts(w.World)[1]);
        Assert.Equal(0, perFrame);
    }
}
