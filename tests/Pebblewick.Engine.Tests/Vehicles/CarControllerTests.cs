/*
 * Checks CarController on flat ground: springs, top speeds, steering, brakes, coasting and
 * righting itself. The driving tests share a pattern: build ground and car through VehicleRig,
 * step for a second so the springs settle, set Throttle, Steer or Brake, step on, then read Speed
 * and the transform. A car with no yaw faces +Z, so Z shows the distance driven and X the sideways
 * drift. Several bounds are computed from the controller's own settings and move with them when it
 * is retuned.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;
using Pebblewick.Engine.Vehicles;

namespace Pebblewick.Engine.Tests.Vehicles;

public class CarControllerTests
{
    [Fact]
    public void The_car_settles_on_its_four_springs()
    {
        using var f = new TestWorld();
        VehicleRig.Ground(f.World);
        var car = VehicleRig.Car(f.World, new Vector3(0f, 1.5f, 0f));
        f.World.StepSeconds(3f);
        Assert.Equal(4, car.GroundedWheels);
        // Mount 0.2 below the centre, spring sagged by g / stiffness, wheel radius under it.
        float expected = -car.MountHeight + car.SuspensionLength - 9.81f / car.SpringStiffness + car.WheelRadius;
        // The formula has no mass or wheel count, so the stiffness is taken as acceleration per
        // metre for the whole car: a stiffness of 40 would give a sag of 9.81 / 40, about 0.25 m.
        Assert.Equal(expected, car.Transform.Position.Y, 1);
        Assert.True(car.Transform.Up.Y > 0.999f);
        Assert.True(car.Body!.Velocity.Length() < 0.05f);
        Assert.InRange(car.Wheels[0].Compression, 0.2f, 0.3f);
    }

    [Fact]
    public void Full_throttle_reaches_the_top_speed_and_no_more()
    {
        using var f = new TestWorld();
        VehicleRig.Ground(f.World, 1000f);
        var car = VehicleRig.Car(f.World, new Vector3(0f, 0.9f, -400f));
        f.World.StepSeconds(1f);
        car.Throttle = 1f;
        float peak = 0f;
        for (int i = 0; i < 60 * 12; i++)
        {
            f.World.Step(1f / 60f);
            // The peak is kept because a short overshoot past the top speed could be gone from the
            // final reading.
            peak = MathF.Max(peak, car.Speed);
        }
        Assert.InRange(car.Speed, car.TopSpeed * 0.95f, car.TopSpeed + 0.05f);
        Assert.True(peak <= car.TopSpeed + 0.05f);
        Assert.InRange(MathF.Abs(car.Transform.Position.X), 0f, 0.05f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_right_turns_toward_plus_x_and_left_toward_minus_x(float steer)
    {
        using var f = new TestWorld();
        VehicleRig.Ground(f.World);
        var car = VehicleRig.Car(f.World, new Vector3(0f, 0.9f, 0f));
        f.World.StepSeconds(1f);
        car.Throttle = 0.5f;
        car.Steer = steer;
        f.World.StepSeconds(2f);
        Assert.Equal(MathF.Sign(steer), MathF.Sign(car.Transform.Position.X));
        Assert.True(MathF.Abs(Mathx.DeltaAngle(0f, VehicleRig.Yaw(car))) > 30f);
        // The signed angle wraps at 180 degrees, so the sign is meaningful while the car turns
        // less than half a circle in its two seconds.
        Assert.Equal(MathF.Sign(steer), MathF.Sign(Mathx.DeltaAngle(0f, VehicleRig.Yaw(car))));
        // Arcade grip: the car goes where it points, with next to no slide.
        var v = car.Body!.Velocity;
        Assert.True(MathF.Abs(Vector3.Dot(v, car.Transform.Right)) < 0.5f);
        Assert.True(car.Transform.Up.Y > 0.95f);
    }

    [Fact]
    public void Braking_from_speed_stops_in_a_short_distance()
    {
        using var f = new TestWorld();
        VehicleRig.Ground(f.World, 1000f);
        var car = VehicleRig.Car(f.World, new Vector3(0f, 0.9f, -400f));
        f.World.StepSeconds(1f);
        car.Throttle = 1f;
        f.World.StepSeconds(6f);
        float v0 = car.Speed;
        Assert.True(v0 > 15f);
        car.Throttle = 0f;
        car.Brake = 1f;
        float z0 = car.Transform.Position.Z;
        f.World.StepSeconds(0.3f);
        // Sampled early, while the car is still braking hard; -0.02 is a little over 1 degree nose
        // down.
        Assert.True(car.Transform.Forward.Y < -0.02f, "the nose dives on its springs");
        f.World.StepSeconds(2.7f);
        Assert.Equal(0f, car.Speed, 2);
        float distance = car.Transform.Position.Z - z0;
        // The brakes alone, or with rolling resistance, air and engine braking on top.
        float extras = car.RollingResistance + car.EngineBraking + car.AirDrag * v0 * v0;
        // Stopping distance is v * v / (2 * a): from 20 m/s with 8 m/s² of braking it is 25 m. The
        // brakes alone give the longest case and the extras the shortest. Air drag is taken at the
        // starting speed, where it is greatest, so the lower bound errs on the short side.
        Assert.InRange(distance, v0 * v0 / (2f * (car.BrakeDeceleration + extras)) * 0.9f, v0 * v0 / (2f * car.BrakeDeceleration) * 1.1f);
        f.World.StepSeconds(2f);
        Assert.True(MathF.Abs(car.Transform.Forward.Y) < 0.01f, "and settles level again");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void With_the_driver_or_the_engine_off_it_rolls_to_a_stop(bool driver, bool engine)
    {
        using var f = new TestWorld();
        VehicleRig.Ground(f.World, 1000f);
        var car = VehicleRig.Car(f.World, new Vector3(0f, 0.9f, -400f));
        f.World.StepSeconds(1f);
        car.Throttle = 1f;
        f.World.StepSeconds(5f);
        Assert.True(car.Speed > 12f);
        car.DriverControl = driver;
        car.EngineRunning = engine;
        // The throttle stays pressed: it no longer drives.
        f.World.StepSeconds(1f);
        Assert.True(car.Speed > 5f, "it rolls on, it does not stop dead");
        f.World.StepSeconds(14f);
        Assert.Equal(0f, car.Speed, 2);
        var z = car.Transform.Position.Z;
        // Two more seconds with the throttle still at 1 must not make it creep.
        f.World.StepSeconds(2f);
        Assert.Equal(z, car.Transform.Position.Z, 2);
    }

    [Fact]
    public void Reverse_throttle_backs_up_to_the_reverse_top_speed()
    {
        using var f = new TestWorld();
        VehicleRig.Ground(f.World);
        var car = VehicleRig.Car(f.World, new Vector3(0f, 0.9f, 0f));
        f.World.StepSeconds(1f);
        car.Throttle = -1f;
        f.World.StepSeconds(6f);
        // Speed is negative in reverse, so the bound further from zero comes first: a reverse top
        // speed of 6 would give -6.05 to -5.7.
        Assert.InRange(car.Speed, -car.ReverseTopSpeed - 0.05f, -car.ReverseTopSpeed * 0.95f);
        Assert.True(car.Transform.Position.Z < -10f);
    }

    [Theory]
    [InlineData(180f)]
    [InlineData(90f)]
    public void A_car_on_its_roof_or_side_is_put_back_on_its_wheels(float roll)
    {
        using var f = new TestWorld();
        VehicleRig.Ground(f.World);
        var car = VehicleRig.Car(f.World, new Vector3(3f, 2f, 4f), 30f);
        // Set after the car is made, to add the roll while keeping its 30 degree yaw. Up.Y becomes
        // -1 for a roll of 180 and 0 for 90.
        car.Transform.Rotation = Mathx.Euler(0f, 30f, roll);
        f.World.StepSeconds(1f);
        // The car still lies there after one second; the righting has to happen within the next
        // three.
        Assert.True(car.Transform.Up.Y < 0.5f);
        Assert.Equal(0, car.GroundedWheels);
        f.World.StepSeconds(3f);
        Assert.True(car.Transform.Up.Y > 0.99f);
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(Vector2.Distance(new Vector2(3f, 4f), new Vector2(car.Transform.Position.X, car.Transform.Position.Z)) < 2.5f);
    }

    [Fact]
    public void A_car_without_a_body_reports_it_once_and_idles()
    {
        using var f = new TestWorld();
        var o = new SceneObject(f.World, "Wreck");
        o.AddComponent<CarController>();
        f.World.StepSeconds(0.5f);
        // Half a second covers many steps, so a message logged per step would be counted more than
        // once.
        Assert.Equal(1, f.Capture.Count("CarController on 'Wreck' has no RigidBody"));
    }
}
