/*
 * Tests how an activation track switches its bound object on and off, and what remains after a
 * stop. Build makes a player with two clips and an inactive target. Tests either set Time and call
 * Evaluate, which needs no world step, or call Play and step the world. ActivationStopTests covers
 * re-entry, where switching the object off runs a handler that stops the same player.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;
using Pebblewick.Engine.Timeline;

namespace Pebblewick.Engine.Tests.Timeline;

public class ActivationTrackTests
{
    // Clips at 1..2 s and 3..4 s of a 6 s timeline; the object starts inactive.
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.0f, true)]
    [InlineData(1.5f, true)]
    [InlineData(2.0f, true)]
    [InlineData(2.5f, false)]
    [InlineData(3.2f, true)]
    [InlineData(4.5f, false)]
    public void The_object_is_active_inside_its_clips(float time, bool expectedActive)
    {
        using var f = new TestWorld();
        var (p, target, _) = Build(f.World);
        p.Time = time;
        p.Evaluate();
        Assert.Equal(expectedActive, target.ActiveSelf);
    }

    [Fact]
    public void Playing_switches_the_object_on_and_off_at_the_clip_edges()
    {
        using var f = new TestWorld();
        var (p, target, _) = Build(f.World);
        var seen = new List<(int Frame, bool Active)>();
        var probe = new SceneObject(f.World, "Probe").AddComponent<ActiveProbe>();
        probe.Target = target;
        probe.Seen = seen;
        p.Play();
        // Makes 40 frames, running past both clips but not to the end of the timeline at 6 s.
        f.World.StepSeconds(5f, 0.125f);
        // Player time at frame k (1/8 s frames, exact in binary) is k/8: on from 1 to 2 s and from 3 to 4 s, edges included.
        var onFrames = seen.FindAll(s => s.Active).ConvertAll(s => s.Frame);
        // Nine frames per clip rather than eight, since 8/8 s and 16/8 s both count as inside.
        Assert.Equal(new[] { 8, 9, 10, 11, 12, 13, 14, 15, 16, 24, 25, 26, 27, 28, 29, 30, 31, 32 }, onFrames);
    }

    /// <summary>
    /// Playback stops at 1.5 s, inside the first clip, with the object on. Revert goes back to the
    /// inactive state from Build, while LeaveAsIs keeps it on.
    /// </summary>
    [Theory]
    [InlineData(PostPlaybackState.Revert, false)]
    [InlineData(PostPlaybackState.Active, true)]
    [InlineData(PostPlaybackState.Inactive, false)]
    [InlineData(PostPlaybackState.LeaveAsIs, true)]
    public void Stopping_leaves_the_object_as_the_post_playback_state_says(PostPlaybackState state, bool expectedActive)
    {
        using var f = new TestWorld();
        var (p, target, track) = Build(f.World);
        track.PostPlaybackState = state;
        p.Play();
        f.World.StepSeconds(1.5f);
        Assert.True(target.ActiveSelf);
        p.Stop();
        Assert.Equal(expectedActive, target.ActiveSelf);
    }

    [Fact]
    public void An_object_enabled_by_the_timeline_gets_its_enable_and_disable_calls()
    {
        using var f = new TestWorld();
        var (p, target, _) = Build(f.World);
        var rec = target.AddComponent<Recorder>();
        p.Play();
        // 2.5 s lies in the gap between the clips, so the disable call must be the latest entry.
        f.World.StepSeconds(2.5f);
        Assert.Contains("Target.OnEnable", rec.Journal);
        Assert.Equal("Target.OnDisable", rec.Journal[^1]);
    }

    private static (TimelinePlayer, SceneObject, ActivationTrack) Build(GameWorld w)
    {
        var t = new TimelineAsset();
        var track = t.AddTrack(new ActivationTrack("Show"));
        track.AddClip(1f, 1f);
        track.AddClip(3f, 1f);
        t.Duration = 6f;
        var target = new SceneObject(w, "Target");
        // Switched off before binding and playing, so off is the state that Revert restores.
        target.SetActive(false);
        var p = TimelineRig.MakePlayer(w, t);
        p.SetBinding(track, target);
        return (p, target, track);
    }

    private sealed class ActiveProbe : Behaviour
    {
        public SceneObject Target = null!;
        public List<(int, bool)> Seen = null!;

        /// <summary>
        /// The expected frame list relies on this running late enough to see the switch the
        /// timeline makes in the same frame.
        /// </summary>
        protected internal override void LateUpdate() => Seen.Add((World.Clock.FrameCount, Target.ActiveSelf));
    }
}

public class ActivationStopTests
{
    /// <summary>Stops the director and switches it off when switched off itself, as cutscene end steps do.</summary>
    private sealed class OffSwitch : Behaviour
    {
        public TimelinePlayer? Director;

        protected internal override void OnDisable()
        {
            // Runs while the player's own track is switching this object off, so Stop is called
            // from within the player's update.
            Director!.Stop();
            Director.SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void An_end_that_switches_the_player_off_still_stops_once()
    {
        using var f = new TestWorld();
        var t = new TimelineAsset();
        var track = t.AddTrack(new ActivationTrack("Events"));
        track.AddClip(0f, 1f);
        var p = TimelineRig.MakePlayer(f.World, t);
        var events = new SceneObject(f.World, "Events");
        events.SetActive(false);
        // Director is set while the object is inactive, so OnDisable cannot run before it has a
        // value.
        events.AddComponent<OffSwitch>().Director = p;
        p.SetBinding(track, events);
        int stops = 0;
        p.Stopped.AddListener(() => stops++);
        p.Play();
        f.World.StepSeconds(0.5f);
        Assert.True(events.ActiveSelf);
        // Brings the time to 1.1 s, past the clip's end at 1 s, which triggers the OffSwitch.
        f.World.StepSeconds(0.6f);
        Assert.False(events.ActiveSelf);
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.Equal(PlayState.Stopped, p.State);
        // The handler's Stop and the switching off of the player's object both fall in this
        // ending, yet listeners must hear of it once.
        Assert.Equal(1, stops);
    }
}
