/*
 * Checks that a timeline track of post-process clips sets and clears a volume's override profile
 * as playback passes through them. The rig puts a volume with its own profile and a timeline
 * player into one world, and At steps that world to a time and returns the profile then in effect.
 * Within a test the times must rise, because At can only step forward. The last test needs no rig
 * and asks a clip directly for its behaviours.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Timeline;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Tests.Mission;

public class PostProcessTrackTests
{
    private const float Dt = 0.05f;

    private sealed class Rig : IDisposable
    {
        public readonly GameWorld World = new(2);
        public readonly PostProcessProfile Own = new("Own"), Dusk = new("Dusk"), Alarm = new("Alarm"), Flash = new("Flash");
        public readonly PostProcessVolume Volume;
        public readonly TimelinePlayer Player;
        public readonly PostProcessTrack Track = new();

        public Rig(bool bind = true)
        {
            Volume = new SceneObject(World, "Volume", null).AddComponent<PostProcessVolume>(v => v.Profile = Own);
            var timeline = new TimelineAsset("Grades");
            timeline.AddTrack(Track);
            Track.AddClip(1f, 2f, Dusk);        // 1..3
            Track.AddClip(2f, 2f, Alarm);       // 2..4, over the end of the first
            Track.AddClip(5f, 1f, Flash);       // 5..6
            timeline.Duration = 8f;
            Player = new SceneObject(World, "Director", null).AddComponent<TimelinePlayer>(p => p.Timeline = timeline);
            if (bind) Player.SetBinding(Track, Volume);
        }

        /// <summary>
        /// The player must be playing, since the loop ends only once its time advances. The 0.0001
        /// s tolerance keeps a sum of 0.05 s steps that lands a hair short of the target from
        /// costing an extra frame.
        /// </summary>
        public PostProcessProfile? At(float seconds)
        {
            while (Player.Time < seconds - 1e-4f) World.Step(Dt);
            return Volume.ActiveProfile;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TheProfileSwitchesFromClipToClipAndTheLaterClipWinsAnOverlap()
    {
        using var r = new Rig();
        r.Player.Play();
        Assert.Same(r.Own, r.At(0.5f));
        Assert.Same(r.Dusk, r.At(1.5f));
        // 2..3: both clips have weight; the later one gives the profile for the whole overlap.
        Assert.Same(r.Alarm, r.At(2.05f));
        Assert.Same(r.Alarm, r.At(2.95f));
        Assert.Same(r.Alarm, r.At(3.5f));
        Assert.Same(r.Own, r.At(4.5f)); // cleared between clips
        Assert.Null(r.Volume.OverrideProfile);
        Assert.Same(r.Flash, r.At(5.5f));
        Assert.Same(r.Own, r.At(7f));
    }

    [Fact]
    public void AClipBlendingInCountsFromItsFirstWeightAndAnUnboundTrackDoesNothing()
    {
        using var r = new Rig();
        r.Track.Clips[0].BlendIn = 0.5f;
        r.Player.Play();
        // This is only a tenth of the way into the 0.5 s blend, yet the profile is already the
        // clip's.
        Assert.Same(r.Dusk, r.At(1.05f));

        using var loose = new Rig(bind: false);
        loose.Player.Play();
        Assert.Same(loose.Own, loose.At(1.5f));
        Assert.Null(loose.Volume.OverrideProfile);
    }

    [Fact]
    public void EachPlaybackHandsEveryClipItsOwnBehaviourWithTheClipsProfile()
    {
        var clip = new PostProcessClip { Profile = new PostProcessProfile("Night") };
        using var w = new GameWorld(1);
        var player = new SceneObject(w, "Director", null).AddComponent<TimelinePlayer>();
        var a = Assert.IsType<PostProcessBehaviour>(clip.CreateBehaviour(player));
        var b = Assert.IsType<PostProcessBehaviour>(clip.CreateBehaviour(player));
        // A shared instance would let two playbacks of the same clip write to each other's state.
        Assert.NotSame(a, b);
        Assert.Same(clip.Profile, a.Profile);
    }
}
