/*
 * Puts CarAIDriver through simulated drives and checks the outcome by measured bounds, not exact
 * paths. The Run helper builds the city, its navigation mesh and a car with the driver attached,
 * then steps at 60 frames a second and records building overlap and tilt after each frame. A test
 * sets a target or waypoints, picks the mode with SetMode (1 chases, 0 follows waypoints), steps
 * for some seconds and compares what Run and its own callback collected. The last two tests need
 * no streets and use a bare TestWorld.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;
using Pebblewick.Engine.Vehicles;

namespace Pebblewick.Engine.Tests.Vehicles;

public class CarAIDriverTests
{
    private sealed class Run
    {
        public readonly TestWorld F = new();
        public readonly CityBlock City;
        public readonly CarController Car;
        public readonly CarAIDriver Ai;
        public float WorstOverlap;   // deepest any corner of the car went into a building, m
        public float LowestUp = 1f;  // smallest up.y seen (1 upright)

        public Run(Vector3 start, float yaw)
        {
            City = new CityBlock(F.World);
            Car = VehicleRig.Car(F.World, start, yaw);
            Ai = Car.SceneObject.AddComponent<CarAIDriver>();
        }

        /// <summary>
        /// Runs the callback after the world step and after Watch, so it sees the car where that
        /// frame left it. A frame is 1/60 s, which is why callers pass 60 times the seconds.
        /// </summary>
        public void Step(int frames, Action? eachFrame = null)
        {
            for (int i = 0; i < frames; i++)
            {
                F.World.Step(1f / 60f);
                Watch();
                eachFrame?.Invoke();
            }
        }

        private void Watch()
        {
            var t = Car.Transform;
            LowestUp = MathF.Min(LowestUp, t.Up.Y);
            var f = t.Forward * 2.1f;
            var r = t.Right * 0.95f;
            Span<Vector3> corners = stackalloc Vector3[] { t.Position + f + r, t.Position + f - r, t.Position - f + r, t.Position - f - r };
            foreach (var c in corners)
            {
                foreach (var (min, max) in City.Buildings)
                {
                    // Distance from the corner to the nearest wall line, positive when the corner
                    // is inside. Min and Max are Vector2, so their Y is world Z. For the middle
                    // block (-15 to 15), a corner at x 14, z 0 gives min(29, 1, 15, 15) = 1 m; at
                    // x 16 it gives -1, which the Max with a starting value of 0 discards.
                    float depth = MathF.Min(MathF.Min(c.X - min.X, max.X - c.X), MathF.Min(c.Z - min.Y, max.Y - c.Z));
                    WorstOverlap = MathF.Max(WorstOverlap, depth);
                }
            }
        }
    }

    // Starts: a block away facing away from the target; across the city; on the loop just behind it.
    [Theory]
    [InlineData(CityBlock.Pitch, -CityBlock.Ring, -90f, 7f)]
    [InlineData(-CityBlock.Pitch - CityBlock.Ring, -CityBlock.Pitch - CityBlock.Ring, 45f, 5f)]
    [InlineData(-CityBlock.Ring, CityBlock.Ring - 20f, 0f, 9f)]
    public void Chasing_a_target_round_a_block_it_keeps_up_and_stays_on_the_streets(float x, float z, float yaw, float targetSpeed)
    {
        var run = new Run(new Vector3(x, 0.9f, z), yaw);
        // Run is not disposable itself, so the test disposes its world through F.
        using var _ = run.F;
        var target = new SceneObject(run.F.World, "Target").AddComponent<LoopMover>();
        target.Speed = targetSpeed;
        run.Ai.ChaseTarget = target.Transform;
        run.Ai.SetMode(1);
        Assert.Equal(AIDriveMode.ChaseTarget, run.Ai.Mode);

        float closest = float.PositiveInfinity, worstLate = 0f;
        int frame = 0;
        // The run lasts 70 seconds and a lap is 176 m: at 7 m/s the target goes round in about 25
        // s, so the car has to follow it through many corners.
        run.Step(60 * 70, () =>
        {
            frame++;
            float d = Vector3.Distance(run.Car.Transform.Position, target.Transform.Position);
            closest = MathF.Min(closest, d);
            if (frame > 60 * 25) worstLate = MathF.Max(worstLate, d);
        });

        Assert.True(run.WorstOverlap <= 0.05f, $"a corner of the car went {run.WorstOverlap:F2} m into a building");
        Assert.True(run.LowestUp > 0.9f, $"the car tipped to up.y {run.LowestUp:F2}");
        Assert.True(closest < run.Ai.ChaseStopDistance + 4f, $"closest approach {closest:F1} m");
        // After it has caught up it stays on the target's tail round the corners.
        Assert.True(worstLate < 25f, $"fell {worstLate:F1} m behind");
        // Precision 0 rounds both sides to whole numbers, so heights of roughly 0.5 to 1.5 m pass:
        // the car has neither climbed nor sunk.
        Assert.Equal(0.9f, run.Car.Transform.Position.Y, 0);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_the_driver_or_the_engine_off_the_chasing_car_rolls_to_a_stop(bool driver, bool engine)
    {
        var run = new Run(new Vector3(CityBlock.Ring, 0.9f, -CityBlock.Ring - 30f), 0f);
        using var _ = run.F;
        // A target far up the street, so the car is at speed when it is switched off.
        var target = new SceneObject(run.F.World, "Target");
        // This is 172 m straight ahead of the start at z -52, too far to reach in the four seconds
        // before the switch-off, so the car is not yet slowing for its target.
        target.Transform.Position = new Vector3(CityBlock.Ring, 0.5f, 120f);
        run.Ai.ChaseTarget = target.Transform;
        run.Ai.SetMode(1);
        run.Step(60 * 4);
        Assert.True(run.Car.Speed > 10f, $"speed {run.Car.Speed:F1}");
        run.Car.DriverControl = driver;
        run.Car.EngineRunning = engine;
        run.Step(60);
        Assert.True(run.Car.Speed > 3f, "it rolls on for a while");
        run.Step(60 * 12);
        Assert.Equal(0f, run.Car.Speed, 2);
        var rest = run.Car.Transform.Position;
        // Three more seconds at rest: the car must neither creep nor take its standstill for being
        // stuck and start reversing.
        run.Step(60 * 3);
        Assert.True(Vector3.Distance(rest, run.Car.Transform.Position) < 0.05f);
        Assert.False(run.Ai.IsReversing);
        Assert.True(run.WorstOverlap <= 0.05f);
    }

    [Fact]
    public void Following_waypoints_it_visits_them_in_order_and_slows_for_the_corners()
    {
        var run = new Run(new Vector3(-CityBlock.Ring, 0.9f, 0f), 0f);
        using var _ = run.F;
        const float r = CityBlock.Ring;
        var points = new[] { new Vector3(-r, 0f, r), new Vector3(r, 0f, r), new Vector3(r, 0f, -r), new Vector3(-r, 0f, -r) };
        foreach (var p in points)
        {
            var w = new SceneObject(run.F.World, "Waypoint");
            w.Transform.Position = p;
            run.Ai.Waypoints.Add(w.Transform);
        }
        run.Ai.SetMode(0);
        var visits = new List<int>();
        float cornerTop = 0f, straightTop = 0f;
        run.Step(60 * 60, () =>
        {
            // Logs CurrentWaypoint when it changes, so the list holds the points the car heads
            // for. Nine entries mean eight changes, two laps of four, and index 3 must be followed
            // by 0.
            if (visits.Count == 0 || visits[^1] != run.Ai.CurrentWaypoint) visits.Add(run.Ai.CurrentWaypoint);
            var pos = run.Car.Transform.Position;
            float nearestCorner = float.PositiveInfinity;
            foreach (var p in points) nearestCorner = MathF.Min(nearestCorner, Vector2.Distance(new(pos.X, pos.Z), new(p.X, p.Z)));
            if (nearestCorner < 4f) cornerTop = MathF.Max(cornerTop, run.Car.Speed);
            // Sides are 44 m long, so being over 18 m from both ends leaves the middle 8 m of a
            // side. Between 4 and 18 m the speed counts for neither figure, which keeps braking
            // and accelerating out of the comparison.
            if (nearestCorner > 18f) straightTop = MathF.Max(straightTop, run.Car.Speed);
        });
        Assert.True(visits.Count >= 9, $"visited {string.Join(",", visits)}");
        for (int i = 1; i < visits.Count; i++) Assert.Equal((visits[i - 1] + 1) % 4, visits[i]);
        Assert.True(straightTop > 11f, $"top speed on the straights {straightTop:F1}");
        Assert.True(cornerTop < straightTop * 0.7f, $"corners {cornerTop:F1} vs straights {straightTop:F1}");
        Assert.True(run.WorstOverlap <= 0.05f);
    }

    [Fact]
    public void Nose_against_a_wall_it_backs_out_and_drives_round()
    {
        // Facing the middle block's south wall from 1 m away, the target beyond the block.
        var run = new Run(new Vector3(0f, 0.9f, -CityBlock.Block * 0.5f - 3.2f), 0f);
        using var _ = run.F;
        var target = new SceneObject(run.F.World, "Target");
        // Straight ahead but behind 30 m of building, so steering directly at it would keep the
        // car pressed to the wall.
        target.Transform.Position = new Vector3(0f, 0.5f, CityBlock.Ring);
        run.Ai.ChaseTarget = target.Transform;
        run.Ai.SetMode(1);
        bool reversed = false;
        float closest = float.PositiveInfinity;
        run.Step(60 * 40, () =>
        {
            // Latched, since the reversing may be long over when the run ends.
            reversed |= run.Ai.IsReversing;
            closest = MathF.Min(closest, Vector3.Distance(run.Car.Transform.Position, target.Transform.Position));
        });
        Assert.True(reversed);
        Assert.True(closest < run.Ai.ChaseStopDistance + 3f, $"closest {closest:F1}");
        Assert.True(run.WorstOverlap <= 0.05f);
    }

    [Fact]
    public void A_target_up_in_the_air_is_chased_along_the_streets_beneath_it()
    {
        var run = new Run(new Vector3(CityBlock.Pitch, 0.9f, -CityBlock.Ring), -90f);
        using var _ = run.F;
        // Hovering 12 m over the far side of the middle block's north street.
        var target = new SceneObject(run.F.World, "Flyer");
        target.Transform.Position = new Vector3(-5f, 12f, CityBlock.Ring);
        run.Ai.ChaseTarget = target.Transform;
        run.Ai.SetMode(1);
        run.Step(60 * 30);
        var p = run.Car.Transform.Position;
        // Measured on the ground: from right beneath, the full distance would still be about 11 m,
        // because the target hovers at 12 m.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(-5f, CityBlock.Ring)) < run.Ai.ChaseStopDistance + 4f, $"ended at {p}");
        Assert.True(run.WorstOverlap <= 0.05f);
    }

    [Theory]
    [InlineData(1, AIDriveMode.ChaseTarget)]
    [InlineData(0, AIDriveMode.FollowWaypoints)]
    [InlineData(2, AIDriveMode.ChaseTarget)]
    [InlineData(-1, AIDriveMode.ChaseTarget)]
    public void The_int_mode_setter_takes_0_and_1_and_ignores_other_values(int value, AIDriveMode expected)
    {
        using var f = new TestWorld();
        var ai = new SceneObject(f.World, "Car").AddComponent<CarAIDriver>();
        ai.Mode = AIDriveMode.ChaseTarget;
        ai.SetMode(value);
        Assert.Equal(expected, ai.Mode);
    }

    [Fact]
    public void Without_a_goal_it_holds_the_car_on_its_brakes()
    {
        using var f = new TestWorld();
        VehicleRig.Ground(f.World);
        var car = VehicleRig.Car(f.World, new Vector3(0f, 0.9f, 0f));
        var ai = car.SceneObject.AddComponent<CarAIDriver>();
        ai.SetMode(1);
        // Pressed by hand to show that the driver overwrites it: with no ChaseTarget it sets
        // throttle 0 and full brake.
        car.Throttle = 1f;
        f.World.StepSeconds(3f);
        Assert.Equal(0f, car.Throttle);
        Assert.Equal(1f, car.Brake);
        // The length includes the car's height. At about 0.9 m up, a limit of 1.5 leaves roughly
        // 1.2 m of movement along the ground.
        Assert.True(car.Transform.Position.Length() < 1.5f);
    }
}
