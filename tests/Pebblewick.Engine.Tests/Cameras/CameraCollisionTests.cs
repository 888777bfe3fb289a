using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Tests.Core;
using Pebblewick.Tests.Shared;

namespace Pebblewick.Engine.Tests.Cameras;

/// <summary>The orbit camera against real walls: a swept sphere, in at once, out gently.</summary>
public class CameraCollisionTests
{
    private const float Dt = 1f / 60f;

    private static (OrbitCamera Cam, CameraBrain Brain) Rig()
    {
        var brain = CameraRig.Brain();
        var target = new SceneObject("player");
        var cam = new SceneObject("free look").AddComponent<OrbitCamera>();
        cam.Follow = target.Transform;
        cam.LookAt = target.Transform;
        cam.XAxis.InputAxisName = cam.YAxis.InputAxisName = "";
        // Straight behind and level, 4 m out: the camera looks along +Z from (0, 0, -4).
        cam.TopRig = cam.MiddleRig = cam.BottomRig = new Orbit(0f, 4f);
        cam.CameraRadius = 0.3f;
        return (cam, brain);
    }

    private static SceneObject Wall(Vector3 centre, Vector3 size)
    {
        var o = new SceneObject("Wall") { Layer = Layers.Obstacle };
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>Distance from the camera to the nearest point of an axis-aligned box.</summary>
    private static float Clearance(Vector3 p, Vector3 centre, Vector3 size)
    {
        var d = Vector3.Max(Vector3.Abs(p - centre) - size / 2f, Vector3.Zero);
        return d.Length();
    }

    // A wall across the view behind the target, and one alongside the view line that a ray
    // from the target to the camera passes but the camera's sphere would cut.
    [Theory]
    [InlineData(0f, -2f, 10f, 0.2f)]
    [InlineData(0.25f, -2.5f, 0.2f, 3f)]
    [InlineData(-0.2f, -3f, 0.2f, 2f)]
    public void TheCameraStopsInFrontOfWhatItsSphereTouches(float wallX, float wallZ, float sizeX, float sizeZ)
    {
        using var f = new TestWorld();
        var (cam, brain) = Rig();
        var size = new Vector3(sizeX, 6f, sizeZ);
        var centre = new Vector3(wallX + MathF.Sign(wallX) * sizeX / 2f, 0f, wallZ);
        Wall(centre, size);
        f.World.StepFrames(3, Dt);
        Assert.True(cam.IsCollided);
        Assert.True(Clearance(brain.Transform.Position, centre, size) >= cam.CameraRadius - 1e-3f,
            $"the camera at {brain.Transform.Position} is {Clearance(brain.Transform.Position, centre, size):0.000} from the wall");
        Assert.True(cam.Distance < 4f - 0.1f);
    }

    [Fact]
    public void ItPullsInAtOnceAndEasesBackOutWhenTheViewClears()
    {
        using var f = new TestWorld();
        var (cam, brain) = Rig();
        f.World.StepFrames(2, Dt);
        Assert.Equal(4f, cam.Distance, 3);

        var wall = Wall(new Vector3(0f, 0f, -2f), new Vector3(10f, 6f, 0.2f));
        f.World.Step(Dt);
        // In front of the wall's face at z -1.9, by the sphere's radius, in the very frame it appeared.
        Assert.Equal(1.6f, cam.Distance, 2);

        wall.SetActive(false);
        f.World.Step(Dt);
        float first = cam.Distance;
        Assert.InRange(first, 1.61f, 2.2f);
        f.World.StepSeconds(0.2f, Dt);
        Assert.InRange(cam.Distance, first + 0.1f, 3.9f);
        f.World.StepSeconds(2f, Dt);
        Assert.Equal(4f, cam.Distance, 2);
        Assert.False(cam.IsCollided);
    }

    [Fact]
    public void WithTheTargetAgainstAWallTheCameraComesInRatherThanIntoTheWall()
    {
        using var f = new TestWorld();
        var (cam, brain) = Rig();
        // The wall's face 0.45 behind the target: the camera ends just in front of it.
        var centre = new Vector3(0f, 0f, -0.55f);
        var size = new Vector3(10f, 6f, 0.2f);
        Wall(centre, size);
        f.World.StepFrames(3, Dt);
        Assert.True(Clearance(brain.Transform.Position, centre, size) >= cam.CameraRadius - 1e-3f);
        Assert.Equal(0.15f, cam.Distance, 2);
    }
}
