/*
 * Builds a city block where three cars chase a moving target, plays a two-second looping timeline
 * with activation, signal, post-processing, camera and pose tracks, and checks that running all of
 * it allocates no bytes. The tracks are bound to scene objects before playback starts. The world
 * then runs 240 frames so that first-time work is done, and only the following 300 frames are
 * measured. The last checks show that the signal fired and the hero moved, so a result of zero
 * cannot come from a timeline that stood still.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Tests.Core;
using Pebblewick.Engine.Tests.Timeline;
using Pebblewick.Engine.Timeline;
using Pebblewick.Engine.Vehicles;

namespace Pebblewick.Engine.Tests.Vehicles;

public class SteadyFrameAllocationTests
{
    [Fact]
    public void Chasing_cars_and_a_looping_cutscene_allocate_nothing_per_frame()
    {
        using var f = new TestWorld();
        _ = new CityBlock(f.World);
        var target = new SceneObject(f.World, "Target").AddComponent<LoopMover>();
        for (int i = 0; i < 3; i++)
        {
            // Starting positions are 8 units apart along Z, at -Ring, -Ring + 8 and -Ring + 16, so
            // the cars do not spawn inside each other.
            var car = VehicleRig.Car(f.World, new Vector3(CityBlock.Pitch, 0.9f, -CityBlock.Ring + 8f * i), -90f, "Car" + i);
            var ai = car.SceneObject.AddComponent<CarAIDriver>();
            ai.ChaseTarget = target.Transform;
            ai.SetMode(1);
        }

        var brainObject = new SceneObject(f.World, "Main Camera");
        brainObject.AddComponent<Camera>();
        var brain = brainObject.AddComponent<CameraBrain>();
        var shot = new SceneObject(f.World, "Shot").AddComponent<VirtualCamera>();
        shot.Priority = 0;
        new SceneObject(f.World, "Game").AddComponent<VirtualCamera>().Priority = 10;
        var volume = new SceneObject(f.World, "Volume").AddComponent<PostProcessVolume>();
        var shown = new SceneObject(f.World, "Shown");

        var t = new TimelineAsset("Loop");
        var act = t.AddTrack(new ActivationTrack());
        act.AddClip(0.5f, 1f);
        var sig = t.AddTrack(new SignalTrack());
        int fired = 0;
        sig.AddSignal(1f).Hook.AddListener(() => fired++);
        t.AddTrack(new PostProcessOverrideTrack()).AddClip(0.2f, 1f, new PostProcessProfile("Dusk"));
        var cam = t.AddTrack(new CameraTrack());
        cam.AddShot(1f, 0.8f, shot).BlendIn = 0.3f;
        var poses = new PoseKeysClip().Key(0f, Vector3.Zero, 0f).Key(2f, new Vector3(4f, 0f, 0f), 90f);
        t.AddTrack(new AnimationTrack("Player")).AddPoses(0f, 2f, poses);
        t.Duration = 2f;
        var p = TimelineRig.MakePlayer(f.World, t);
        p.WrapMode = TimelineWrapMode.Loop;
        p.SetBinding(act, shown);
        p.SetBinding("Post Processing", volume);
        p.SetBinding("Camera", brain);
        var hero = new SceneObject(f.World, "Hero");
        Pebblewick.Engine.Animation.RigBuilder.Humanoid(hero.Transform);
        hero.AddComponent<Pebblewick.Engine.Animation.AnimationController>();
        // The result must be 1: exactly one track goes by this name, and a misspelt name would
        // leave the hero unbound.
        Assert.Equal(1, p.SetBinding("Player", hero));
        p.Play();

        f.World.StepFrames(240);
        using var before = AllocationWindow.Start();
        f.World.StepFrames(300);
        // The byte count is read before the assertions, so whatever they allocate stays out of the
        // measurement.
        long allocated = before.Bytes;
        Assert.Equal(0, allocated);
        // The counter runs from Play onward, so signals raised during the warm-up count as well.
        Assert.True(fired >= 4);
        Assert.True(hero.Transform.Position.X > 0f);
    }
}
