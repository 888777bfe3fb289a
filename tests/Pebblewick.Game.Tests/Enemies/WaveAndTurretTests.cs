/*
 * Checks the release of enemy vehicles in a fight, the hook that fires when the count of remaining
 * vehicles is zero, and turrets that aim at their targets. Waves builds a fight with inactive
 * vehicles and counts the hook's firings; SpawnCars starts the timed release, and CarCount on a
 * vehicle lowers the shared count. That count and the current fight are static on
 * AIReferenceAssign, so they are reached without a reference to a particular fight. The turret
 * tests place parts and targets, run one frame and compare directions through AssertPoints.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Vehicles;
using Pebblewick.Game.Core;
using Pebblewick.Game.Enemies;

namespace Pebblewick.Game.Tests.Enemies;

public class WaveAndTurretTests
{
    /// <summary>
    /// Sets up one vehicle fight. The number of vehicles, the indexer and the starting count are
    /// separate arguments, so a test can let them differ, as with four vehicles of which three are
    /// released.
    /// </summary>
    private sealed class Waves
    {
        public readonly AIReferenceAssign Fight;
        public readonly SceneObject[] Cars;
        /// <summary>
        /// Raised by the OnDiedAll listener, so it counts firings of the hook and not beaten
        /// vehicles.
        /// </summary>
        public int Fired;

        public Waves(int cars, int indexer, int carsLeft)
        {
            Cars = new SceneObject[cars];
            for (int i = 0; i < cars; i++)
            {
                Cars[i] = new SceneObject("EnemyCar" + i);
                Cars[i].AddComponent<CarController>();
                Cars[i].AddComponent<CarAIDriver>();
                Cars[i].AddComponent<ChangeAIMode>();
                // Vehicles start inactive, which lets the tests read a release from ActiveSelf.
                Cars[i].SetActive(false);
            }
            Fight = new SceneObject("VehicleFight").AddComponent<AIReferenceAssign>(a =>
            {
                // The values are set in the AddComponent callback, and the static count already
                // shows carsLeftP when the constructor returns, without a step.
                a.CarAI = Cars;
                a.indexer = indexer;
                a.carsLeftP = carsLeft;
            });
            Fight.OnDiedAll.AddListener(() => Fired++);
        }
    }

    [Fact]
    public void VehiclesAreReleasedAtTwoTwelveAndTwentyTwoSeconds()
    {
        using var w = new EnemyWorld();
        var waves = new Waves(cars: 4, indexer: 3, carsLeft: 3);
        w.Step();
        waves.Fight.SpawnCars();
        // Zero means not released yet, so only the first active frame of each vehicle is recorded
        // and the fourth entry must stay zero.
        var released = new float[4];
        float t = 0f;
        while (t < 40f)
        {
            w.Step();
            t += EnemyWorld.Dt;
            for (int i = 0; i < 4; i++)
                if (released[i] == 0f && waves.Cars[i].ActiveSelf) released[i] = t;
        }
        float[] expected = [2f, 12f, 22f];
        // The times are 2 s and then every 10 s; the window allows for whole steps and for t being
        // raised after the step.
        for (int i = 0; i < 3; i++) Assert.InRange(released[i], expected[i] - 0.03f, expected[i] + 0.05f);
        Assert.Equal(0f, released[3]);
        Assert.Equal(3, waves.Fight.carOnIndex);
    }

    [Fact]
    public void AReleasedVehicleChasesThePlayerFromTwoSecondsOn()
    {
        using var w = new EnemyWorld();
        var waves = new Waves(cars: 1, indexer: 1, carsLeft: 1);
        w.Step();
        waves.Fight.SpawnCars();
        // Just after the release at 2 s the vehicle still follows waypoints; 2 s later, about 4.1
        // s after SpawnCars, it must have switched to the player.
        w.StepSeconds(2.1f);
        var driver = waves.Cars[0].GetComponent<CarAIDriver>()!;
        Assert.True(waves.Cars[0].ActiveSelf);
        Assert.Equal(AIDriveMode.FollowWaypoints, driver.Mode);
        w.StepSeconds(2f);
        Assert.Equal(AIDriveMode.ChaseTarget, driver.Mode);
        Assert.Same(w.Player.Transform, driver.ChaseTarget);
    }

    /// <summary>
    /// The third beaten vehicle brings the count to 0: the hook fires from 2 s later, every frame.
    /// A fourth count takes it to −1: no new firings start, the ones already waiting still come.
    /// </summary>
    [Fact]
    public void TheHookFiresEveryFrameAtZeroAndStopsBelowIt()
    {
        using var w = new EnemyWorld();
        var waves = new Waves(cars: 3, indexer: 3, carsLeft: 3);
        w.Step();
        waves.Fight.SpawnCars();
        // Runs past the last release at 22 s, so all three vehicles are out before any is counted.
        w.StepSeconds(23f);
        var counts = new ChangeAIMode[3];
        for (int i = 0; i < 3; i++) counts[i] = waves.Cars[i].GetComponent<ChangeAIMode>()!;
        // Two counts take 3 down to 1, and 5 s without a firing show that the hook waits for zero
        // and not for the first loss.
        counts[0].CarCount();
        counts[1].CarCount();
        w.StepSeconds(5f);
        Assert.Equal(0, waves.Fired);
        Assert.Equal(1, AIReferenceAssign.CarsLeft);
        counts[2].CarCount();
        Assert.Equal(0, AIReferenceAssign.CarsLeft);
        w.StepSeconds(1.9f);
        Assert.Equal(0, waves.Fired);
        w.StepSeconds(1f);
        // Firings begin 2 s after the zero, so about 0.9 s of frames have fired by now, one per
        // frame.
        Assert.InRange(waves.Fired, 40, 60);
        Assert.True(waves.Cars[2].IsDestroyed);
        // The component is still called after its vehicle is destroyed, and the count passes below
        // zero without a stop.
        counts[2].CarCount();
        Assert.Equal(-1, AIReferenceAssign.CarsLeft);
        int atMinus = waves.Fired;
        w.StepSeconds(1f);
        // Each firing was queued 2 s ahead, so those queued while the count was zero keep arriving
        // at the same rate for this second.
        Assert.InRange(waves.Fired - atMinus, 40, 60);
        int settled = waves.Fired;
        w.StepSeconds(2f);
        // At most the last second of the queue is left here; the 2 s after it must bring nothing.
        Assert.InRange(waves.Fired - settled, 0, 51);
        settled = waves.Fired;
        w.StepSeconds(2f);
        Assert.Equal(settled, waves.Fired);
    }

    [Fact]
    public void ACountOfZeroFiresBeforeAnyVehicleIsOut()
    {
        using var w = new EnemyWorld();
        var waves = new Waves(cars: 1, indexer: 1, carsLeft: 0);
        // SpawnCars is not called, so the 2 s wait runs from the creation of the fight, and a
        // starting count of zero is enough to fire.
        w.StepSeconds(1.9f);
        Assert.Equal(0, waves.Fired);
        w.StepSeconds(0.5f);
        Assert.True(waves.Fired > 5);
        Assert.False(waves.Cars[0].ActiveSelf);
    }

    [Fact]
    public void ASecondFightResetsTheCountButNotTheSlot()
    {
        using var w = new EnemyWorld();
        var first = new Waves(cars: 1, indexer: 1, carsLeft: 4);
        Assert.Equal(4, AIReferenceAssign.CarsLeft);
        var second = new Waves(cars: 1, indexer: 1, carsLeft: 2);
        Assert.Equal(2, AIReferenceAssign.CarsLeft);
        // The second fight overwrote the count but did not take the static slot, which the first
        // still holds.
        Assert.Same(first.Fight, AIReferenceAssign.instance);
        SceneObject.Destroy(first.Fight.SceneObject);
        w.Step();
        // Destroying the holder empties the slot; the second fight, though alive, does not move
        // into it.
        Assert.Null(AIReferenceAssign.instance);
        _ = second;
    }

    /// <summary>Each turret points its forward axis straight at its target in the very next frame, tilting as needed.</summary>
    [Theory]
    [InlineData(0f, 30f, 0f)]
    [InlineData(12f, 0f, -7f)]
    [InlineData(-20f, 4f, 20f)]
    public void TurretsTurnFullyInOneFrame(float x, float y, float z)
    {
        using var w = new EnemyWorld();
        var gun = new SceneObject("Gun").AddComponent<GunLookAt>();
        gun.Transform.Position = new Vector3(0f, 6f, 0f);
        var house = new SceneObject("House").AddComponent<HouseLookAt>();
        house.Transform.Position = new Vector3(5f, 3f, 5f);
        var cannonBase = new SceneObject("CannonBase");
        cannonBase.Transform.Position = new Vector3(-5f, 2f, -5f);
        // The barrel's parent is turned by 70 degrees, so the aim only holds if it is set in world
        // space or corrected for the parent.
        cannonBase.Transform.Rotation = Mathx.Euler(0f, 70f, 0f);
        var barrel = new SceneObject("Barrel", cannonBase.Transform);
        var mark = new SceneObject("Mark");
        var cannon = new SceneObject("Cannon").AddComponent<CannonLookAt>(c => { c.Cannon = barrel.Transform; c.TargetPosition = mark.Transform; });
        w.Step();
        var at = new Vector3(x, y, z);
        w.Player.Transform.Position = at;
        mark.Transform.Position = at + new Vector3(1f, 0f, 0f);
        w.Step();
        // This gun aims at the manager's look-at point, the house gun at the player itself and the
        // cannon at its assigned mark.
        AssertPoints(gun.Transform, w.Manager.lookAtPos!.Position);
        AssertPoints(house.Transform, w.Player.Transform.Position);
        AssertPoints(barrel.Transform, mark.Transform.Position);
        _ = cannon;
    }

    [Fact]
    public void AGunWithItsPointStraightAboveLooksUp()
    {
        using var w = new EnemyWorld();
        var gun = new SceneObject("Gun").AddComponent<GunLookAt>();
        // With the point exactly overhead, the aim direction is parallel to the world's up axis,
        // where a look rotation has no unique roll; only the forward axis is checked.
        gun.Transform.Position = w.Manager.lookAtPos!.Position - new Vector3(0f, 10f, 0f);
        w.Step();
        Assert.True(Vector3.Dot(gun.Transform.Forward, Vector3.UnitY) > 0.9999f, $"{gun.Transform.Forward}");
    }

    [Fact]
    public void AHouseGunKeepsTheObjectTaggedPlayerAtItsStart()
    {
        using var w = new EnemyWorld();
        var house = new SceneObject("House").AddComponent<HouseLookAt>();
        house.Transform.Position = new Vector3(10f, 8f, 0f);
        w.Step();
        // Tagged only after the house gun has run a frame, so a gun that searched by tag again
        // could pick this object instead.
        var impostor = new SceneObject("Impostor") { Tag = Tags.Player };
        impostor.Transform.Position = new Vector3(30f, 0f, 30f);
        w.Player.Transform.Position = new Vector3(-10f, 0f, 5f);
        w.Step();
        AssertPoints(house.Transform, w.Player.Transform.Position);
    }

    /// <summary>
    /// Compares unit vectors: a dot product above 0.9999 allows an error of about 0.8 degrees. The
    /// target must not lie on the part itself, as a zero vector has no direction.
    /// </summary>
    private static void AssertPoints(Transform part, Vector3 target)
    {
        var want = Vector3.Normalize(target - part.Position);
        Assert.True(Vector3.Dot(part.Forward, want) > 0.9999f, $"{part.SceneObject.Name} faces {part.Forward}, wants {want}");
    }
}
