/*
 * Checks that cameras follow a physics body where it is drawn, at its interpolated position, at
 * frame rates below and above the physics rate. Each test sends a body along x at constant speed,
 * points one kind of camera at it and passes both to Wobble, which steps the world and measures
 * how much the gap between them varies.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Tests.Core;

namespace Pebblewick.Engine.Tests.Cameras;

public class CameraFollowTests
{
    private static RigidBody MovingBody(Vector3 velocity)
    {
        var o = new SceneObject("runner");
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = o.AddComponent<RigidBody>();
        // Gravity would bend the path; without it the velocity stays constant and any spread comes
        // from the camera.
        body.UseGravity = false;
        body.Velocity = velocity;
        return body;
    }

    /// <summary>
    /// Largest spread, over frames, of the offset between where the body is drawn and where the
    /// camera is: a camera that follows what is drawn keeps it constant.
    /// </summary>
    private static float Wobble(GameWorld world, RigidBody body, CameraBrain brain, int fps)
    {
        float dt = 1f / fps;
        world.StepSeconds(0.5f, dt); // past the start, at cruising speed
        float min = float.MaxValue, max = float.MinValue;
        // As many frames as the rate, so one second is measured whatever the rate.
        for (int i = 0; i < fps; i++)
        {
            world.Step(dt);
            float offset = brain.Transform.Position.X - body.InterpolatedPosition.X;
            min = MathF.Min(min, offset);
            max = MathF.Max(max, offset);
        }
        return max - min;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void AnOrbitCameraFollowsTheDrawnPoseOfAMovingBody(int fps)
    {
        using var f = new TestWorld();
        var brain = CameraRig.Brain();
        var body = MovingBody(new Vector3(10f, 0f, 0f));
        var cam = new SceneObject("free look").AddComponent<OrbitCamera>();
        cam.Follow = body.Transform;
        cam.LookAt = body.Transform;
        // At 10 units per second a 0.02 s physics step covers 0.2 units, so following the stepped
        // pose would wobble far beyond this limit.
        Assert.True(Wobble(f.World, body, brain, fps) < 0.005f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void AVirtualCameraFollowsTheDrawnPoseOfAMovingBody(int fps)
    {
        using var f = new TestWorld();
        var brain = CameraRig.Brain();
        var body = MovingBody(new Vector3(10f, 0f, 0f));
        var cam = new SceneObject("shot").AddComponent<VirtualCamera>();
        cam.Follow = body.Transform;
        cam.LookAt = body.Transform;
        Assert.True(Wobble(f.World, body, brain, fps) < 0.005f);
    }
}
