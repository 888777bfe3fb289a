/*
 * Checks camera shake from source to screen. An ImpulseSource emits an impulse, the camera system
 * keeps it until its time is up, and an ImpulseListener on the virtual camera adds it to the pose
 * that the brain shows. The tests compare that pose with one taken at rest, and also query the
 * envelope and the system's sampling directly.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;

namespace Pebblewick.Engine.Tests.Cameras;

public class ImpulseTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void ImpulseShakesListeningCamerasAndDecaysToNothing()
    {
        using var f = new TestWorld();
        var brain = CameraRig.Brain();
        var cam = CameraRig.Still("cam", new Vector3(0, 1, 0), 10);
        cam.SceneObject.AddComponent<ImpulseListener>();
        var shaker = new SceneObject("shaker").AddComponent<ImpulseSource>();
        shaker.Duration = 0.5f;
        shaker.Strength = 2f;
        f.World.Step(Dt);
        var rest = brain.CurrentPose;

        shaker.GenerateImpulse();
        var offsets = new List<float>();
        // Forty frames are about 0.67 s, which runs past the 0.5 s duration and leaves a tail to
        // check for stillness.
        for (int i = 0; i < 40; i++)
        {
            f.World.Step(Dt);
            // Adds the turn to the shift so that either counts as shake. The absolute value is
            // needed because a quaternion and its negative are the same rotation.
            offsets.Add(Vector3.Distance(brain.Transform.Position, rest.Position) + (1f - MathF.Abs(Quaternion.Dot(brain.Transform.Rotation, rest.Rotation))));
        }
        Assert.True(offsets.Take(10).Max() > 0.05f);
        // Strong early, weaker late, and exactly nothing once the duration has passed.
        Assert.True(offsets.Take(10).Max() > 3f * offsets.Skip(22).Take(7).Max());
        Assert.All(offsets.Skip(30), d => Assert.Equal(0f, d));
        Assert.Equal(rest.Position, brain.Transform.Position);
        Assert.Equal(0, f.World.GetSystem<CameraSystem>().ActiveImpulseCount);
    }

    [Fact]
    public void EnvelopeRisesThenFallsToZeroAtTheEnd()
    {
        var im = new CameraImpulse(NoiseSignal.Shake(), 1f, 1f, 0.1f, 10f, Vector3.Zero, 0f, 1);
        Assert.Equal(0f, im.Envelope(9.9f));
        Assert.Equal(0.5f, im.Envelope(10.05f), 4);
        Assert.Equal(1f, im.Envelope(10.1f), 4);
        // Halfway down the 0.9 s fall, which began at 10.1. A straight fall would give 0.5; the
        // expected value is its square.
        Assert.Equal(0.25f, im.Envelope(10.55f), 4);
        Assert.Equal(0f, im.Envelope(11f));
        Assert.True(im.IsOver(11f));
    }

    [Fact]
    public void OnlyMatchingChannelsAndCamerasInRangeFeelIt()
    {
        using var f = new TestWorld();
        var brain = CameraRig.Brain();
        var cam = CameraRig.Still("cam", new Vector3(0, 0, 20), 10);
        var listener = cam.SceneObject.AddComponent<ImpulseListener>();
        // Shares no bit with the source's channel, so the first impulse is live but not felt.
        listener.ChannelMask = 2;
        var shaker = new SceneObject("shaker").AddComponent<ImpulseSource>();
        f.World.Step(Dt);
        var rest = brain.Transform.Position;
        shaker.GenerateImpulse(new Vector3(0, -3, 0));
        f.World.StepFrames(5);
        Assert.Equal(rest, brain.Transform.Position);

        listener.ChannelMask = 1;
        shaker.Radius = 10f; // the camera is 20 away
        shaker.GenerateImpulse();
        f.World.StepFrames(5);
        // The first impulse (no radius) reaches it now that the channel matches; the second does not.
        var system = f.World.GetSystem<CameraSystem>();
        Assert.Equal(2, system.ActiveImpulseCount);
        Assert.NotEqual(rest, brain.Transform.Position);
        var near = system.SampleImpulses(Vector3.Zero, 1);
        var far = system.SampleImpulses(new Vector3(0, 0, 20), 1);
        // The origin is within the second impulse's radius and feels both; at 20 away just the
        // first contributes, so the samples differ.
        Assert.NotEqual(near.Offset, far.Offset);
    }
}
