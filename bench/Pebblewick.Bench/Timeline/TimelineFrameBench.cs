/*
 * Measures one 60 Hz world step while one or twenty cutscene players loop. Setup gives each player
 * its own timeline, camera shot, shown object and rigged hero, while the camera brain, the
 * post-processing volume and its profile, and the bow clip are shared by all of them. It then runs
 * the benchmark method itself to bring the world into steady looping before timing starts.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Timeline;

namespace Pebblewick.Bench.Timeline;

/// <summary>
/// Steady frames of looping cutscene players, each with an activation, a signal, a
/// post-processing, a camera and an animation track (keyed poses and a clip on a rig).
/// </summary>
[MemoryDiagnoser]
public class TimelineFrameBench
{
    private GameWorld _world = null!;

    [Params(1, 20)]
    public int Players;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(1);
        var brainObject = new SceneObject(_world, "Main Camera");
        brainObject.AddComponent<Camera>();
        var brain = brainObject.AddComponent<CameraBrain>();
        new SceneObject(_world, "Game").AddComponent<VirtualCamera>().Priority = 10;
        var volume = new SceneObject(_world, "Volume").AddComponent<PostProcessVolume>();
        var dusk = new PostProcessProfile("Dusk");
        var bow = new KeyframeClip("Bow", 2f);
        bow.Rotation(HumanBone.Spine, (0f, Vector3.Zero), (1f, new Vector3(40f, 0f, 0f)), (2f, Vector3.Zero));
        for (int i = 0; i < Players; i++)
        {
            var shot = new SceneObject(_world, "Shot" + i).AddComponent<VirtualCamera>();
            // Below the gameplay camera's priority of 10, so a shot does not outrank it by
            // priority alone.
            shot.Priority = 0;
            var shown = new SceneObject(_world, "Shown" + i);
            var hero = new SceneObject(_world, "Hero" + i);
            RigBuilder.Humanoid(hero.Transform);
            hero.AddComponent<AnimationController>();

            var t = new TimelineAsset("Cut" + i);
            var act = t.AddTrack(new ActivationTrack());
            act.AddClip(0.5f, 1f);
            var sig = t.AddTrack(new SignalTrack());
            sig.AddSignal(1f);
            sig.AddSignal(2.5f);
            t.AddTrack(new PostProcessOverrideTrack()).AddClip(0.2f, 1f, dusk);
            t.AddTrack(new CameraTrack()).AddShot(1f, 0.8f, shot).BlendIn = 0.3f;
            var anim = t.AddTrack(new AnimationTrack("Player"));
            anim.AddPoses(0f, 3f, new PoseKeysClip().Key(0f, Vector3.Zero, 0f).Key(3f, new Vector3(4f, 0f, 0f), 90f));
            anim.AddAnimation(0.5f, bow).BlendIn = 0.25f;
            t.Duration = 3f;

            var p = new SceneObject(_world, "Director" + i).AddComponent<TimelinePlayer>();
            p.Timeline = t;
            p.WrapMode = TimelineWrapMode.Loop;
            p.SetBinding(act, shown);
            // These bindings go by track name, so "Player" must match the name given to the
            // animation track above; the activation track is bound by reference instead.
            p.SetBinding("Post Processing", volume);
            p.SetBinding("Camera", brain);
            p.SetBinding("Player", hero);
            // Staggers the players within the 3 s loop so their clips and signals do not all fall
            // on the same frame: player 19 starts at 2.47 s.
            p.Time = i * 0.13f;
            p.Play();
        }
        // 300 frames are 5 s, more than one whole loop, so first-time work of every clip is done
        // before measuring.
        for (int i = 0; i < 300; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
