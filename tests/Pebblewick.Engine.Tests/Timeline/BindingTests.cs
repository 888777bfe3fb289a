/*
 * Tests how a timeline player connects its tracks to scene objects, by stream name or by track.
 * Binding by name returns the number of tracks bound, binding by track returns whether the object
 * was accepted. RecordingTrack keeps the binding its mixer saw in each frame, so the tests can
 * compare that with what GetBinding reports.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Tests.Core;
using Pebblewick.Engine.Timeline;

namespace Pebblewick.Engine.Tests.Timeline;

public class BindingTests
{
    [Fact]
    public void Outputs_are_bound_by_stream_name_and_an_unknown_name_binds_nothing()
    {
        using var f = new TestWorld();
        var t = new TimelineAsset();
        var playerA = t.AddTrack(new RecordingTrack("Player"));
        var camera = t.AddTrack(new RecordingTrack("Camera"));
        var playerB = t.AddTrack(new RecordingTrack("Player"));
        var other = t.AddTrack(new RecordingTrack("Extra"));
        // Each track gets a clip from time 0, so there is something to play in the first frame.
        foreach (var tr in t.Tracks) ((RecordingTrack)tr).AddClip(0f, 1f);
        var p = TimelineRig.MakePlayer(f.World, t);
        var hero = new SceneObject(f.World, "Hero");
        var rig = new SceneObject(f.World, "Rig");
        var authored = new SceneObject(f.World, "Authored");
        // Bound through the track itself; the name bindings below must leave it untouched.
        p.SetBinding(other, authored);

        // Two tracks share this name, and one call binds both.
        Assert.Equal(2, p.SetBinding("Player", hero));
        Assert.Equal(1, p.SetBinding("Camera", rig));
        Assert.Equal(0, p.SetBinding("Nobody", rig));
        Assert.Equal(0, p.SetBinding("player", rig)); // names are exact

        Assert.Same(hero, p.GetBinding(playerA));
        Assert.Same(hero, p.GetBinding(playerB));
        Assert.Same(rig, p.GetBinding(camera));
        Assert.Same(authored, p.GetBinding(other));
        Assert.Same(rig, p.GetBinding("Camera"));
        Assert.Null(p.GetBinding("Nobody"));

        p.Play();
        f.World.Step(1f / 60f);
        Assert.Same(hero, playerA.Frames[0].Binding);
        Assert.Same(rig, camera.Frames[0].Binding);
        Assert.Same(authored, other.Frames[0].Binding);
    }

    [Fact]
    public void A_scene_object_binds_the_component_a_track_drives_and_a_wrong_object_is_refused()
    {
        using var f = new TestWorld();
        var t = new TimelineAsset();
        var pp = t.AddTrack(new PostProcessOverrideTrack("Look"));
        var p = TimelineRig.MakePlayer(f.World, t);
        var volumeObject = new SceneObject(f.World, "Volume");
        var volume = volumeObject.AddComponent<PostProcessVolume>();
        var bare = new SceneObject(f.World, "Bare");

        Assert.True(p.SetBinding(pp, volumeObject));
        // The scene object was passed in, but the binding reads back as the component that the
        // track drives.
        Assert.Same(volume, p.GetBinding(pp));
        Assert.False(p.SetBinding(pp, bare));
        // A refused object leaves the earlier binding in place instead of clearing it.
        Assert.Same(volume, p.GetBinding(pp));
        Assert.Contains("Timeline player 'Director': track 'Look' drives PostProcessVolume, not SceneObject", f.Capture.MessagesAt(LogLevel.Warning));
    }

    [Fact]
    public void A_destroyed_binding_reads_as_unbound()
    {
        using var f = new TestWorld();
        var t = new TimelineAsset();
        var rec = t.AddTrack(new RecordingTrack("Player"));
        rec.AddClip(0f, 5f);
        var p = TimelineRig.MakePlayer(f.World, t);
        var hero = new SceneObject(f.World, "Hero");
        p.SetBinding("Player", hero);
        p.Play();
        f.World.Step(1f / 60f);
        SceneObject.Destroy(hero);
        f.World.Step(1f / 60f);
        // The object goes at the end of the frame in which it was destroyed, so a second step is
        // needed for a recorded frame without it. The 5 s clip is still running then.
        f.World.Step(1f / 60f);
        Assert.Null(p.GetBinding("Player"));
        Assert.Null(rec.Frames[^1].Binding);
    }
}
