/*
 * Tests what track mixers receive and do: the clip weights passed to a custom mixer, the skipping
 * of muted tracks, and the profile that a post-processing track puts on its volume. RecordingTrack
 * stores time and weights per frame for later lookup, while the post-processing tests read the
 * volume directly.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Tests.Core;
using Pebblewick.Engine.Timeline;

namespace Pebblewick.Engine.Tests.Timeline;

public class CustomTrackTests
{
    [Fact]
    public void A_custom_mixer_sees_every_clip_weight_each_frame()
    {
        using var f = new TestWorld();
        var t = new TimelineAsset();
        var track = t.AddTrack(new RecordingTrack("Custom"));
        // This clip fades out from 1 to 2 s while the next fades in over the same second, so both
        // weigh 0.5 at 1.5 s.
        track.AddClip(0f, 2f).BlendOut = 1f;
        track.AddClip(1f, 2f).BlendIn = 1f;
        var p = TimelineRig.MakePlayer(f.World, t);
        p.Play();
        // Quarter-second frames put 0.5, 1.5 and 2.5 s on frames of their own, which the lookups
        // below need.
        f.World.StepSeconds(3f, 0.25f);
        var at = track.Frames.Find(fr => MathF.Abs(fr.Time - 1.5f) < 1e-4f);
        Assert.Equal(new[] { 0.5f, 0.5f }, at.Weights);
        var early = track.Frames.Find(fr => MathF.Abs(fr.Time - 0.5f) < 1e-4f);
        // A clip that is not running still has its place in the array, with weight 0.
        Assert.Equal(new[] { 1f, 0f }, early.Weights);
        var late = track.Frames.Find(fr => MathF.Abs(fr.Time - 2.5f) < 1e-4f);
        Assert.Equal(new[] { 0f, 1f }, late.Weights);
    }

    [Fact]
    public void A_muted_track_is_left_out()
    {
        using var f = new TestWorld();
        var t = new TimelineAsset();
        var track = t.AddTrack(new RecordingTrack("Custom"));
        track.AddClip(0f, 2f);
        track.Muted = true;
        var p = TimelineRig.MakePlayer(f.World, t);
        p.Play();
        f.World.StepFrames(10);
        Assert.Empty(track.Frames);
    }

    [Fact]
    public void Post_processing_follows_the_clips_and_the_later_one_wins_an_overlap()
    {
        using var f = new TestWorld();
        var own = new PostProcessProfile("Own");
        var dusk = new PostProcessProfile("Dusk");
        var flash = new PostProcessProfile("Flash");
        var t = new TimelineAsset();
        var track = t.AddTrack(new PostProcessOverrideTrack());
        track.AddClip(1f, 2f, dusk).BlendOut = 0.5f;
        // Flash runs from 2 to 3.5 s and overlaps dusk, which ends at 3 s.
        track.AddClip(2f, 1.5f, flash).BlendIn = 0.5f;
        t.Duration = 5f;
        var volume = new SceneObject(f.World, "Volume").AddComponent<PostProcessVolume>();
        volume.Profile = own;
        var p = TimelineRig.MakePlayer(f.World, t);
        p.SetBinding("Post Processing", volume.SceneObject);

        (float Time, PostProcessProfile? Expected)[] table =
        {
            (0.5f, null), (1.5f, dusk), (2.0f, dusk), (2.25f, flash), (2.9f, flash), (3.4f, flash), (4f, null),
        };
        p.Play();
        foreach (var (time, expected) in table)
        {
            p.Time = time;
            p.Evaluate();
            Assert.Same(expected, volume.OverrideProfile);
            // With no override the volume falls back to its own profile.
            Assert.Same(expected ?? own, volume.ActiveProfile);
        }
        // Goes back inside a clip, so that Stop has an override to clear.
        p.Time = 2.5f;
        p.Evaluate();
        p.Stop();
        Assert.Null(volume.OverrideProfile);
    }

    [Fact]
    public void An_unbound_post_processing_track_does_nothing()
    {
        using var f = new TestWorld();
        var t = new TimelineAsset();
        t.AddTrack(new PostProcessOverrideTrack()).AddClip(0f, 2f, new PostProcessProfile("Dusk"));
        var volume = new SceneObject(f.World, "Volume").AddComponent<PostProcessVolume>();
        var keep = new PostProcessProfile("Scripted");
        volume.OverrideProfile = keep;
        var p = TimelineRig.MakePlayer(f.World, t);
        p.Play();
        f.World.StepFrames(10);
        p.Stop();
        // A track without a binding must not clear a profile set from elsewhere, neither while
        // playing nor on Stop.
        Assert.Same(keep, volume.OverrideProfile);
    }
}
