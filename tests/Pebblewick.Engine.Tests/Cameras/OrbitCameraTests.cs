/*
 * Checks a single input axis by calling its update with chosen deltas, then a whole orbit camera
 * inside a stepped test world. The camera tests share one helper, which builds a brain, a target
 * and a camera with three rigs. Each then sets the axes, scripted input or fake world queries,
 * steps the world, and measures the result on the brain's transform, since that is where the
 * chosen camera view ends up. A step has to come between a change and its check.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Tests.Core;

namespace Pebblewick.Engine.Tests.Cameras;

public class OrbitCameraTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// An axis from -180 to 180 that wraps, with a top speed of 100 per second. Ramp times of zero
    /// let it reach the wanted speed within one update.
    /// </summary>
    private static AxisState Axis(float accel = 0f, float decel = 0f, bool invert = false)
        => new(0f, -180f, 180f, true, 100f, accel, decel, "", invert);

    [Theory]
    [InlineData(0.5f, false, 5f)]
    [InlineData(0.5f, true, -5f)]
    [InlineData(-1f, false, -10f)]
    [InlineData(-1f, true, 10f)]
    [InlineData(0f, false, 0f)]
    public void AxisMovesByInputTimesMaxSpeed(float input, bool invert, float expectedPerUpdate)
    {
        // Input 0.5 gives 0.5 * 100 * 0.1 s = 5 per update. The input is set once and has to hold
        // for the second update as well.
        var a = Axis(invert: invert);
        a.InputAxisValue = input;
        a.Update(0.1f);
        Assert.Equal(expectedPerUpdate, a.Value, 4);
        a.Update(0.1f);
        Assert.Equal(2f * expectedPerUpdate, a.Value, 4);
    }

    [Fact]
    public void AxisRampsUpOverItsAccelerationTimeAndDownOverItsDeceleration()
    {
        var a = Axis(accel: 0.5f, decel: 0.25f);
        a.InputAxisValue = 1f;
        a.Update(0.1f); // full speed 100 is reached in 0.5 s: 20 after 0.1 s
        Assert.Equal(20f, a.Speed, 3);
        Assert.Equal(2f, a.Value, 3);
        // Four more updates make 0.5 s in all, 20 of speed each, which lands on the top speed.
        for (int i = 0; i < 4; i++) a.Update(0.1f);
        Assert.Equal(100f, a.Speed, 3);
        a.InputAxisValue = 0f;
        a.Update(0.1f); // stops from 100 in 0.25 s: 60 left after 0.1 s
        Assert.Equal(60f, a.Speed, 3);
        // The axis loses 400 per second, so 0.2 s could take off 80 while only 60 is left. It has
        // to stop at exactly zero and not run backwards.
        a.Update(0.2f);
        Assert.Equal(0f, a.Speed);
    }

    [Fact]
    public void AxisAcceptsASetValueAndWrapsOrClamps()
    {
        var x = Axis();
        x.Value = 170f;
        x.InputAxisValue = 0.2f;
        x.Update(1f); // +20: past 180 wraps round
        Assert.Equal(-170f, x.Value, 3);
        // With no input an assigned value has to survive the update unchanged, so it is compared
        // without a tolerance.
        x.Value = -90f;
        x.InputAxisValue = 0f;
        x.Update(0.1f);
        Assert.Equal(-90f, x.Value);

        // This axis does not wrap: 0.9 + 2 * 0.5 s would be 1.9, and it is held at its upper end
        // of 1.
        var y = new AxisState(0.9f, 0f, 1f, false, 2f, 0f, 0f, "", false) { InputAxisValue = 1f };
        y.Update(0.5f);
        Assert.Equal(1f, y.Value);
    }

    private static (OrbitCamera Cam, SceneObject Target, CameraBrain Brain) Orbit(GameWorld w)
    {
        var brain = CameraRig.Brain();
        var target = new SceneObject("player");
        var cam = new SceneObject("free look").AddComponent<OrbitCamera>();
        cam.Follow = target.Transform;
        cam.LookAt = target.Transform;
        // The first number is the rig's height above the target and the second its distance out
        // from it. The vertical axis picks the bottom rig at 0, the middle at 0.5 and the top at
        // 1.
        cam.TopRig = new Orbit(4f, 2f);
        cam.MiddleRig = new Orbit(2f, 4f);
        cam.BottomRig = new Orbit(0f, 2f);
        return (cam, target, brain);
    }

    /// <summary>
    /// Heading 0 puts the camera on the target's -Z side and heading 90 on its -X side. Height 0.75
    /// lies halfway between the middle rig (2, 4) and the top rig (4, 2), which gives height 3 and
    /// distance 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f, 2f, -4f)]
    [InlineData(90f, 0.5f, -4f, 2f, 0f)]
    [InlineData(180f, 1f, 0f, 4f, 2f)]
    [InlineData(-90f, 0f, 2f, 0f, 0f)]
    [InlineData(0f, 0.75f, 0f, 3f, -3f)]
    public void OrbitPlacesTheCameraByHeadingAndHeight(float heading, float y, float ex, float ey, float ez)
    {
        using var f = new TestWorld();
        var (cam, target, brain) = Orbit(f.World);
        // The target stands away from the origin, so a camera that ignored the target's position
        // would fail.
        target.Transform.Position = new Vector3(10, 0, 10);
        cam.XAxis.InputAxisName = "";
        cam.YAxis.InputAxisName = "";
        cam.XAxis.Value = heading;
        cam.YAxis.Value = y;
        f.World.Step(Dt);
        var p = brain.Transform.Position - target.Transform.Position;
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
        Assert.Equal(ez, p.Z, 3);
        // A dot product of 1 between two unit vectors means that the brain looks straight at the
        // target.
        var toTarget = Vector3.Normalize(-p);
        Assert.Equal(1f, Vector3.Dot(brain.Transform.Forward, toTarget), 3);
    }

    [Fact]
    public void RigReadsItsNamedInputAxisUnlessTheNameIsCleared()
    {
        using var f = new TestWorld();
        var (cam, _, _) = Orbit(f.World);
        var src = ScriptedInputSource.AttachTo(f.World);
        src.AxisDeltaAt(0f, InputNames.MouseX, 0.6f).AxisDeltaAt(0f, InputNames.MouseY, 0.3f);
        f.World.Step(Dt);
        Assert.Equal(0.6f, cam.XAxis.Value, 4); // one degree per look unit
        Assert.Equal(0.5f - 0.3f / 120f, cam.YAxis.Value, 5); // inverted by default
        Assert.Equal(0f, cam.XAxis.InputAxisValue); // a delta is used up by the update

        // The game clears the name and feeds the input itself.
        cam.XAxis.InputAxisName = "";
        // The two feeds add up to -1.5. The mouse delta of 1 queued beside them must not reach the
        // axis, or the result would differ.
        float before = cam.XAxis.Value;
        cam.XAxis.Feed(-0.5f);
        cam.XAxis.Feed(-1f);
        src.AddAxisDelta(InputNames.MouseX, 1f);
        f.World.Step(Dt);
        Assert.Equal(before - 1.5f, cam.XAxis.Value, 4);
    }

    [Fact]
    public void CollisionStopsTheCameraWhereTheQueriesSayItsSphereTouches()
    {
        using var f = new TestWorld();
        var (cam, _, brain) = Orbit(f.World);
        cam.XAxis.InputAxisName = cam.YAxis.InputAxisName = "";
        cam.CameraRadius = 0.25f;
        // With no ease-out time, the one step after the wall stops counting is enough to return to
        // the full distance.
        cam.EaseOutTime = 0f;
        // The fake writes the mask it was asked with here, so the test can see which layers the
        // camera queries by default.
        LayerMask seen = default;
        // The camera's sphere touches a wall after 2 units, on the ground layer only.
        f.World.Queries = new FakeQueries((Vector3 origin, Vector3 dir, float max, LayerMask layers, out QueryHit hit) =>
        {
            seen = layers;
            hit = new QueryHit { Distance = 2f, Point = origin + dir * 2f, Normal = -dir };
            return layers.Contains(Layers.Ground) && max > 2f;
        });
        f.World.Step(Dt);
        Assert.True(cam.IsCollided);
        // The target stays at the origin in this test, so the length of the brain's position is
        // its distance from the target.
        Assert.Equal(2f, brain.Transform.Position.Length(), 3);
        Assert.Equal(2f, cam.Distance, 3);
        Assert.True(seen.Contains(Layers.Ground));

        cam.CollideAgainst = LayerMask.Of(Layers.Obstacle);
        f.World.Step(Dt);
        Assert.False(cam.IsCollided);
        // The camera starts on the middle rig, height 2 and distance 4, so its free distance is
        // about 4.47.
        Assert.Equal(MathF.Sqrt(2 * 2 + 4 * 4), brain.Transform.Position.Length(), 3);

        // A touch right by the target: the camera goes in rather than into the wall.
        cam.CollideAgainst = LayerMask.Of(Layers.Ground);
        f.World.Queries = new FakeQueries(static (Vector3 origin, Vector3 dir, float max, LayerMask layers, out QueryHit hit) =>
        {
            hit = new QueryHit { Distance = 0.1f, Point = origin + dir * 0.1f, Normal = -dir };
            return true;
        });
        f.World.Step(Dt);
        // The touch at 0.1 is nearer than the camera's radius of 0.25, and the camera still goes
        // to 0.1 with no larger minimum.
        Assert.Equal(0.1f, brain.Transform.Position.Length(), 3);
    }
}
