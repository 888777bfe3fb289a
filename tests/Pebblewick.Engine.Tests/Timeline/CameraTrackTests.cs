/*
 * Tests how a camera track takes over a CameraBrain and gives it back. Rig sets up a game camera
 * that wins by priority and two shot cameras that show only through the track. ShownAt moves the
 * player to a time, steps the world by zero seconds and returns where the brain's camera ended up,
 * so a position reveals which cameras are mixed and by how much.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;
using Pebblewick.Engine.Timeline;

namespace Pebblewick.Engine.Tests.Timeline;

public class CameraTrackTests
{
    private static (CameraBrain Brain, VirtualCamera Game, VirtualCamera ShotA, VirtualCamera ShotB) Rig(GameWorld w)
    {
        var o = new SceneObject(w, "Main Camera") { Tag = Tags.MainCamera };
        o.AddComponent<Camera>();
        var brain = o.AddComponent<CameraBrain>();
        // With cuts as the default, the brain adds no blend of its own, and an in-between position
        // can come only from the track.
        brain.DefaultBlend = BlendDefinition.Cut;
        // Shot A lies on the x axis and shot B on the z axis, so x and z show the share of each
        // separately.
        return (brain, Still(w, "Game", new Vector3(0f, 0f, 0f), 10), Still(w, "ShotA", new Vector3(10f, 0f, 0f), 0), Still(w, "ShotB", new Vector3(0f, 0f, 20f), 0));
    }

    private static VirtualCamera Still(GameWorld w, string name, Vector3 at, int priority)
    {
        var o = new SceneObject(w, name);
        o.Transform.Position = at;
        var cam = o.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        return cam;
    }

    private static Vector3 ShownAt(TimelinePlayer p, CameraBrain brain, float time)
    {
        p.Time = time;
        p.World.Step(0f);
        return brain.Transform.Position;
    }

    [Fact]
    public void A_shot_is_live_for_its_clip_and_the_brain_goes_back_after_it()
    {
        using var f = new TestWorld();
        var (brain, _, shotA, _) = Rig(f.World);
        var t = new TimelineAsset();
        var track = t.AddTrack(new CameraTrack());
        // Covers 1 to 3 s with a one-second blend, so at 1.5 s the camera is halfway from x = 0 to
        // x = 10.
        track.AddShot(1f, 2f, shotA).BlendIn = 1f;
        t.Duration = 5f;
        var p = TimelineRig.MakePlayer(f.World, t);
        Assert.Equal(1, p.SetBinding("Camera", brain.SceneObject));
        p.Play();
        Assert.Equal(0f, ShownAt(p, brain, 0.5f).X, 3);
        // Blending in over the game camera, halfway at 1.5 s.
        Assert.Equal(5f, ShownAt(p, brain, 1.5f).X, 2);
        Assert.Equal(10f, ShownAt(p, brain, 2.5f).X, 3);
        Assert.Equal(0f, ShownAt(p, brain, 3.5f).X, 3);
        Assert.Equal(10f, ShownAt(p, brain, 2.5f).X, 3);
        p.Stop();
        // The brain moves its camera during a step, so one is run after Stop before reading the
        // position.
        f.World.Step(0f);
        Assert.Equal(0f, brain.Transform.Position.X, 3);
    }

    [Fact]
    public void Overlapping_shots_mix_from_the_earlier_to_the_later()
    {
        using var f = new TestWorld();
        var (brain, _, shotA, shotB) = Rig(f.World);
        var t = new TimelineAsset();
        var track = t.AddTrack(new CameraTrack());
        track.AddShot(0f, 2f, shotA);
        // Overlaps shot A from 1.5 to 2 s. At 1.75 s the blend is 0.25 / 0.5 = 0.5, giving x = 5
        // and z = 10.
        track.AddShot(1.5f, 2f, shotB).BlendIn = 0.5f;
        var p = TimelineRig.MakePlayer(f.World, t);
        p.SetBinding("Camera", brain);
        p.Play();
        var mid = ShownAt(p, brain, 1.75f);
        Assert.Equal(5f, mid.X, 2);
        Assert.Equal(10f, mid.Z, 2);
        var later = ShownAt(p, brain, 2.5f);
        Assert.Equal(new Vector3(0f, 0f, 20f), later);
    }

    [Fact]
    public void An_unbound_camera_track_leaves_the_brain_alone()
    {
        using var f = new TestWorld();
        var (brain, _, shotA, _) = Rig(f.World);
        var t = new TimelineAsset();
        t.AddTrack(new CameraTrack()).AddShot(0f, 3f, shotA);
        var p = TimelineRig.MakePlayer(f.World, t);
        // The track answers to "Camera", so this name matches nothing and the brain stays on the
        // game camera at the origin.
        Assert.Equal(0, p.SetBinding("Cam", brain));
        p.Play();
        f.World.StepFrames(30);
        Assert.Equal(Vector3.Zero, brain.Transform.Position);
    }
}
