/*
 * Pins down when a signal on a timeline fires, by driving a TimelinePlayer in a stepped test
 * world. Build makes a timeline with one signal whose listener records the player's time, so a
 * test can check both how often and when it fired. The tests then move time in three ways: by
 * stepping the world, by assigning Time, and by calling Evaluate without Play.
 */
using Pebblewick.Engine.Tests.Core;
using Pebblewick.Engine.Timeline;

namespace Pebblewick.Engine.Tests.Timeline;

public class SignalTrackTests
{
    /// <summary>
    /// The listener reads the player's time, so it is attached only after the player exists. The
    /// returned list is live and keeps filling as the world steps.
    /// </summary>
    private static (TimelinePlayer, SignalMarker, List<float>) Build(TestWorld f, float at, float duration = 4f)
    {
        var t = new TimelineAsset();
        var track = t.AddTrack(new SignalTrack());
        var m = track.AddSignal(at, "Cue");
        t.Duration = duration;
        var p = TimelineRig.MakePlayer(f.World, t);
        var fired = new List<float>();
        m.Hook.AddListener(() => fired.Add(p.Time));
        return (p, m, fired);
    }

    /// <summary>
    /// The cases cover the first frame, a frame boundary, a point between two frames (1.005 lies
    /// between frames 60 and 61) and the very end of the 4 s timeline.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(1.005f)]
    [InlineData(4f)]
    public void A_signal_fires_once_in_the_frame_that_reaches_it(float at)
    {
        using var f = new TestWorld();
        var (p, _, fired) = Build(f, at);
        p.Play();
        f.World.StepSeconds(5f);
        Assert.Single(fired);
        Assert.InRange(fired[0], at, at + 1f / 60f + 1e-4f);
    }

    [Fact]
    public void A_signal_jumped_over_does_not_fire_unless_retroactive()
    {
        using var f = new TestWorld();
        var (p, _, fired) = Build(f, 2f);
        p.Play();
        f.World.StepFrames(6);
        // Six frames bring the time to about 0.1, so this assignment leaps over the signal at 2.
        p.Time = 3f;
        f.World.StepSeconds(1.5f);
        Assert.Empty(fired);

        using var g = new TestWorld();
        var (q, m, firedQ) = Build(g, 2f);
        m.Retroactive = true;
        q.Play();
        g.World.StepFrames(6);
        q.Time = 3f;
        g.World.StepSeconds(1.5f);
        Assert.Single(firedQ);
    }

    [Fact]
    public void A_jump_onto_the_signal_fires_it_and_a_jump_back_fires_it_again()
    {
        using var f = new TestWorld();
        var (p, _, fired) = Build(f, 2f);
        p.Play();
        p.Time = 2f;
        f.World.Step(1f / 60f);
        Assert.Single(fired);
        f.World.StepFrames(30);
        // The signal at 2 is behind the player by now. Going back to 1 and running 1.2 s crosses
        // it again.
        p.Time = 1f;
        f.World.StepSeconds(1.2f);
        Assert.Equal(2, fired.Count);
    }

    [Fact]
    public void Playing_from_a_later_time_fires_only_retroactive_signals_behind_it()
    {
        using var f = new TestWorld();
        var (p, m, fired) = Build(f, 1f);
        p.Time = 2f;
        p.Play();
        f.World.StepFrames(5);
        Assert.Empty(fired);
        p.Stop();
        m.Retroactive = true;
        p.Time = 2f;
        p.Play();
        f.World.StepFrames(5);
        Assert.Single(fired);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void A_looping_timeline_fires_each_pass_unless_emit_once(bool emitOnce, int expected)
    {
        using var f = new TestWorld();
        var (p, m, fired) = Build(f, 0.5f, duration: 1f);
        m.EmitOnce = emitOnce;
        p.WrapMode = TimelineWrapMode.Loop;
        p.Play();
        // Passes of 1 s reach the signal at 0.5, 1.5 and 2.5 s of play, hence three firings.
        f.World.StepSeconds(2.9f);
        Assert.Equal(expected, fired.Count);
    }

    [Fact]
    public void Manual_evaluation_fires_nothing()
    {
        using var f = new TestWorld();
        var (p, _, fired) = Build(f, 1f);
        p.Time = 1f;
        p.Evaluate();
        p.Time = 3f;
        p.Evaluate();
        Assert.Empty(fired);
    }
}
