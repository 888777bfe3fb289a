/*
 * Checks that the clock and timed waits keep their precision after 86,400 seconds of play. Each
 * test first runs that day in hour-long frames, then measures a short stretch of ordinary frames
 * against it.
 */
using System.Collections;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Core;

public class ClockTests
{
    private sealed class Timer : Behaviour
    {
        public int ResumedAtFrame = -1;

        public IEnumerator HalfSecond()
        {
            yield return new WaitForSeconds(0.5f);
            ResumedAtFrame = World.Clock.FrameCount;
        }
    }

    /// <summary>Runs a day of game time in 24 long frames (the clamp lifted for it).</summary>
    private static void PlayADay(GameWorld w)
    {
        // Without the higher limit each hour-long frame would be cut short. The old limit is put
        // back so that the measured frames run under the usual settings.
        var clock = w.Clock;
        float clamp = clock.MaximumDeltaTime;
        clock.MaximumDeltaTime = 3600f;
        w.StepFrames(24, 3600f);
        clock.MaximumDeltaTime = clamp;
    }

    [Fact]
    public void AfterADayOfPlayAFrameStillAdvancesTheClockByItsDelta()
    {
        using var f = new TestWorld();
        var clock = f.World.Clock;
        PlayADay(f.World);
        Assert.Equal(86_400.0, clock.Time, 6);

        double time = clock.Time, unscaled = clock.UnscaledTime, fixedTime = clock.FixedTime;
        f.World.StepFrames(60, 1f / 60f);
        Assert.Equal(1.0, clock.Time - time, 4);
        Assert.Equal(1.0, clock.UnscaledTime - unscaled, 4);
        // Fixed time moves in whole steps, so it is compared more loosely than the other two.
        Assert.Equal(1.0, clock.FixedTime - fixedTime, 2);
    }

    [Fact]
    public void AfterADayOfPlayAWaitOfHalfASecondTakesHalfASecond()
    {
        using var f = new TestWorld();
        PlayADay(f.World);
        var timer = new SceneObject("t").AddComponent<Timer>();
        int started = f.World.Clock.FrameCount;
        timer.StartRoutine(timer.HalfSecond());
        // Ten frames more than needed, so a wait that ends slightly late shows its real frame
        // number instead of -1.
        f.World.StepFrames(40, 1f / 60f);
        // 30 frames of 1/60 s; a float clock at 86,400 s ticks in 1/128 s and gets it wrong.
        Assert.Equal(started + 30, timer.ResumedAtFrame);
    }
}
