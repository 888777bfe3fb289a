/*
 * Covers the life of a TimelinePlayer: starting, advancing, pausing, jumping, wrapping and
 * stopping. Most tests build a one-clip timeline with a RecordingTrack, step the world at 60
 * frames per second, and compare the player's state and time with the frames and start or stop
 * calls the track recorded. Others use FlagClip to watch behaviours being created, or a track that
 * throws to watch errors being contained.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;
using Pebblewick.Engine.Timeline;

namespace Pebblewick.Engine.Tests.Timeline;

public class TimelinePlayerTests
{
    /// <summary>
    /// Duration is not assigned here; the timeline's length follows from its only clip, which runs
    /// from 0 to the given duration.
    /// </summary>
    private static TimelineAsset Timeline(float duration, out RecordingTrack track, string trackName = "Rec")
    {
        var t = new TimelineAsset("Cut");
        track = t.AddTrack(new RecordingTrack(trackName));
        track.AddClip(0f, duration);
        return t;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    public void Time_advances_in_scaled_game_time(float timeScale, float expectedAfterOneSecond)
    {
        using var f = new TestWorld();
        var p = TimelineRig.MakePlayer(f.World, Timeline(10f, out _));
        f.World.Clock.TimeScale = timeScale;
        p.Play();
        f.World.StepFrames(60);
        // Sixty frames are one second of real time, so the expected value equals the time scale.
        // With scale 0 the time stands still, yet the state remains Playing.
        Assert.Equal(expectedAfterOneSecond, p.Time, 3);
        Assert.Equal(PlayState.Playing, p.State);
    }

    [Fact]
    public void Unscaled_mode_ignores_the_time_scale()
    {
        using var f = new TestWorld();
        var p = TimelineRig.MakePlayer(f.World, Timeline(10f, out _));
        p.UpdateMode = TimelineUpdateMode.UnscaledGameTime;
        f.World.Clock.TimeScale = 0f;
        p.Play();
        // Thirty frames give 0.5 s even though the scaled clock is frozen.
        f.World.StepFrames(30);
        Assert.Equal(0.5f, p.Time, 3);
    }

    [Fact]
    public void Reaching_the_end_stops_once_and_goes_back_to_the_initial_time()
    {
        using var f = new TestWorld();
        var p = TimelineRig.MakePlayer(f.World, Timeline(1f, out var track));
        int stops = 0;
        p.Stopped.AddListener(() => stops++);
        p.Play();
        // 59 frames reach about 0.983 s, just short of the end. The two frames that follow cover
        // the sixtieth and leave one spare for float rounding.
        f.World.StepFrames(59);
        Assert.Equal(PlayState.Playing, p.State);
        f.World.StepFrames(2);
        Assert.Equal(PlayState.Stopped, p.State);
        Assert.Equal(1, stops);
        Assert.Equal(0f, p.Time);
        Assert.False(p.IsGraphValid);
        // The last frame was evaluated exactly at the end before stopping.
        Assert.Equal(1f, track.Frames[^1].Time, 5);
        // No binding is set, so the names after "start" and "stop" are empty. Exactly one of each
        // shows that the graph was built and torn down once.
        Assert.Equal(new[] { "start ", "stop " }, track.Calls);
        // Further frames must not raise Stopped again.
        f.World.StepFrames(10);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void Jumping_close_to_the_end_plays_out_the_rest_and_ends()
    {
        using var f = new TestWorld();
        var p = TimelineRig.MakePlayer(f.World, Timeline(30f, out var track));
        int stops = 0;
        p.Stopped.AddListener(() => stops++);
        p.Play();
        f.World.StepSeconds(5f);
        p.Time = p.Duration - 0.1f;
        Assert.Equal(29.9f, p.Time, 4);
        f.World.StepFrames(5); // 0.083 s: not there yet
        Assert.Equal(PlayState.Playing, p.State);
        Assert.Equal(0, stops);
        Assert.True(p.Time > 29.9f && p.Time < 30f);
        // Seven frames after the jump make 0.117 s, which is more than the 0.1 s that was left.
        f.World.StepFrames(2);
        Assert.Equal(PlayState.Stopped, p.State);
        Assert.Equal(1, stops);
        // Frames after the jump continued from 29.9 and finished at the end.
        int after = track.Frames.FindIndex(fr => fr.Time > 29f);
        Assert.InRange(track.Frames[after].Time, 29.9f, 29.92f);
        Assert.Equal(30f, track.Frames[^1].Time, 4);
    }

    [Fact]
    public void Jumping_past_the_end_is_clamped_and_ends_on_the_next_frame()
    {
        using var f = new TestWorld();
        var p = TimelineRig.MakePlayer(f.World, Timeline(3f, out _));
        p.Play();
        f.World.Step(1f / 60f);
        p.Time = 50f;
        // The setter clamps 50 to the duration at once, but the player only stops when the next
        // frame is processed.
        Assert.Equal(3f, p.Time);
        f.World.Step(1f / 60f);
        Assert.Equal(PlayState.Stopped, p.State);
    }

    [Fact]
    public void Pause_holds_the_time_and_resume_goes_on_without_a_new_graph()
    {
        using var f = new TestWorld();
        var t = new TimelineAsset();
        var track = t.AddTrack(new RecordingTrack("Rec"));
        // FlagClip counts created behaviours, so a graph rebuilt on resume would show up as a
        // second one.
        var clip = new FlagClip();
        track.AddClip(0f, 5f, clip);
        var p = TimelineRig.MakePlayer(f.World, t);
        p.Play();
        f.World.StepFrames(30);
        p.Pause();
        Assert.Equal(PlayState.Paused, p.State);
        int frames = track.Frames.Count;
        f.World.StepFrames(30);
        Assert.Equal(0.5f, p.Time, 3);
        // While paused the mixer gets no frames at all, rather than repeated frames at the same
        // time.
        Assert.Equal(frames, track.Frames.Count);
        p.Play();
        f.World.StepFrames(30);
        Assert.Equal(1f, p.Time, 3);
        Assert.Equal(1, clip.BehavioursMade);
        // The single entry is the start call: neither pausing nor resuming stopped or restarted
        // the graph.
        Assert.Single(track.Calls);
    }

    [Fact]
    public void Every_graph_start_makes_fresh_behaviours_and_clears_their_flags()
    {
        using var f = new TestWorld();
        var t = new TimelineAsset();
        var track = t.AddTrack(new RecordingTrack("Rec"));
        var clip = new FlagClip();
        track.AddClip(0f, 1f, clip);
        var p = TimelineRig.MakePlayer(f.World, t);
        var behaviours = new List<FlagBehaviour>();
        // Collects each run's behaviour from inside the event, which requires the graph to be
        // valid and the mixer's input to exist by then. If the graph were not valid, a null would
        // be stored and the later checks would fail.
        p.GraphStarted.AddListener(() => behaviours.Add(p.IsGraphValid ? track.LastMixer!.GetInput<FlagBehaviour>(0)! : null!));
        p.Play();
        // Dirties the first behaviour, so a reused instance could not pass for a fresh one.
        behaviours[0].Done = true;
        f.World.StepSeconds(1.1f);
        Assert.Equal(PlayState.Stopped, p.State);
        Assert.Equal(1, behaviours[0].Stops);
        p.Play();
        Assert.Equal(2, behaviours.Count);
        Assert.NotSame(behaviours[0], behaviours[1]);
        // FlagClip creates behaviours with Done set to true, so false here means OnGraphStart has
        // run on the new instance.
        Assert.False(behaviours[1].Done);
        Assert.Equal(1, behaviours[1].Starts);
    }

    [Fact]
    public void Switching_the_player_off_stops_it()
    {
        using var f = new TestWorld();
        var p = TimelineRig.MakePlayer(f.World, Timeline(5f, out var track));
        int stops = 0;
        p.Stopped.AddListener(() => stops++);
        p.Play();
        f.World.StepFrames(10);
        p.SceneObject.SetActive(false);
        // The stop happens inside SetActive, since no frame is stepped before this check.
        Assert.Equal(PlayState.Stopped, p.State);
        Assert.Equal(1, stops);
        Assert.Equal("stop ", track.Calls[^1]);
        // Switching the object on again does not resume playback; PlayOnAwake was not set on this
        // player.
        p.SceneObject.SetActive(true);
        f.World.StepFrames(10);
        Assert.Equal(PlayState.Stopped, p.State);
    }

    [Fact]
    public void Play_on_awake_starts_when_switched_on()
    {
        using var f = new TestWorld();
        var o = new SceneObject(f.World, "Director");
        // The object is inactive while the component is added and configured, so switching it on
        // is what triggers playback.
        o.SetActive(false);
        var p = o.AddComponent<TimelinePlayer>(x => { x.Timeline = Timeline(5f, out _); x.PlayOnAwake = true; });
        Assert.Equal(PlayState.Stopped, p.State);
        o.SetActive(true);
        // Playing begins within SetActive itself, without waiting for a frame.
        Assert.Equal(PlayState.Playing, p.State);
    }

    [Theory]
    [InlineData(TimelineWrapMode.Hold, 2f, PlayState.Playing)]
    [InlineData(TimelineWrapMode.Loop, 0.5f, PlayState.Playing)]
    [InlineData(TimelineWrapMode.None, 0f, PlayState.Stopped)]
    public void Wrap_modes_decide_what_happens_at_the_end(TimelineWrapMode mode, float expectedTime, PlayState expectedState)
    {
        using var f = new TestWorld();
        var p = TimelineRig.MakePlayer(f.World, Timeline(2f, out _));
        p.WrapMode = mode;
        p.Play();
        // Running 2.5 s on a 2 s timeline overshoots by 0.5 s: Hold stays at 2, Loop wraps to 0.5,
        // and None stops and returns to 0.
        f.World.StepSeconds(2.5f);
        Assert.Equal(expectedState, p.State);
        Assert.Equal(expectedTime, p.Time, 2);
    }

    [Fact]
    public void Stop_from_inside_a_track_finishes_the_frame_first()
    {
        using var f = new TestWorld();
        var t = new TimelineAsset();
        // Track order matters: the signal track comes first, so Stop is called before the
        // recording track has had its turn in that frame.
        var signals = t.AddTrack(new SignalTrack());
        var after = t.AddTrack(new RecordingTrack("After"));
        after.AddClip(0f, 5f);
        var p = TimelineRig.MakePlayer(f.World, t);
        signals.AddSignal(1f).Hook.AddListener(() => p.Stop());
        p.Play();
        f.World.StepSeconds(1.05f);
        Assert.Equal(PlayState.Stopped, p.State);
        // The last recorded frame is the one in which the signal fired, at most one frame past 1
        // s. An immediate teardown would have left the last record before 1.
        Assert.InRange(after.Frames[^1].Time, 1f, 1.02f);
        Assert.Equal("stop ", after.Calls[^1]);
    }

    [Fact]
    public void A_failing_track_is_logged_and_the_others_still_play()
    {
        using var f = new TestWorld();
        var t = new TimelineAsset("Broken");
        // Added ahead of the recording track, so an exception that escaped would keep the second
        // track from being processed.
        t.AddTrack(new ThrowingTrack());
        var rec = t.AddTrack(new RecordingTrack("Rec"));
        rec.AddClip(0f, 2f);
        var p = TimelineRig.MakePlayer(f.World, t);
        p.Play();
        f.World.StepFrames(3);
        // One record per stepped frame, which also shows that Play itself adds none.
        Assert.Equal(3, rec.Frames.Count);
        Assert.Contains("Timeline 'Broken' track 'Thrower' failed: nope", f.Capture.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void Playing_without_a_timeline_is_reported()
    {
        using var f = new TestWorld();
        var p = new SceneObject(f.World, "Empty").AddComponent<TimelinePlayer>();
        p.Play();
        // Play without a timeline does not throw; it leaves the player stopped and logs a warning
        // that names the scene object.
        Assert.Equal(PlayState.Stopped, p.State);
        Assert.Contains("Timeline player 'Empty' has no timeline to play", f.Capture.MessagesAt(LogLevel.Warning));
    }

    private sealed class ThrowingTrack : TrackAsset
    {
        public ThrowingTrack() : base("Thrower") { }

        protected internal override TrackMixer CreateMixer() => new M();

        private sealed class M : TrackMixer
        {
            /// <summary>
            /// Throws on each processed frame, while creating the mixer succeeds, so the failure
            /// comes during playback and not while the graph is built.
            /// </summary>
            protected internal override void ProcessFrame(object? binding) => throw new InvalidOperationException("nope");
        }
    }
}
