/*
 * Runs iterator routines on a Behaviour inside a stepped world and checks when they resume, by the
 * order and clock stamps of their journal entries. Each test creates its TestWorld before calling
 * MakeRunner, since the scene object is built without naming a world and lands in the current one.
 * StartRoutine runs an iterator up to its first yield inside the call; later segments run only as
 * the test steps the world. Delayed calls are checked the same way, with counters in place of the
 * journal.
 */
using System.Collections;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public List<string> Journal = new();

        /// <summary>
        /// Stamps each entry with the frame it ran in, so a test can tell a late resume from a
        /// wrong order. A count of zero would write the end entry alone, without yielding.
        /// </summary>
        public IEnumerator Frames(string tag, int count)
        {
            for (int i = 0; i < count; i++)
            {
                Journal.Add($"{tag}{i}@{World.Clock.FrameCount}");
                yield return null;
            }
            Journal.Add($"{tag}-end@{World.Clock.FrameCount}");
        }

        public IEnumerator Seconds(float s)
        {
            Journal.Add($"wait@{World.Clock.Time:0.00}");
            yield return new WaitForSeconds(s);
            Journal.Add($"done@{World.Clock.Time:0.00}");
        }

        public IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Journal.Add("eof");
        }

        /// <summary>
        /// Tests start and stop this one by the string "Named", so renaming the method breaks them
        /// without a compile error.
        /// </summary>
        public IEnumerator Named()
        {
            while (true)
            {
                Journal.Add("tick");
                yield return null;
            }
        }

        /// <summary>
        /// Yields a bare iterator rather than a routine handle, so the scheduler itself has to run
        /// Inner to its end before continuing here.
        /// </summary>
        public IEnumerator Outer()
        {
            Journal.Add("outer-start");
            yield return Inner();
            Journal.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            Journal.Add("inner");
            yield return null;
            Journal.Add("inner-end");
        }
    }

    private static Runner MakeRunner() => new SceneObject("r").AddComponent<Runner>();

    [Fact]
    public void FrameWaitsResumeOncePerFrameAndInterleave()
    {
        using var f = new TestWorld();
        var r = MakeRunner();
        f.World.Step(1f / 60f); // frame 1
        r.StartRoutine(r.Frames("a", 2));
        r.StartRoutine(r.Frames("b", 1));
        f.World.StepFrames(3);
        // Both first entries carry frame 1 because starting runs them at once. After that the two
        // resume in start order: frame 2 gives a1 then b-end, frame 3 gives a-end.
        Assert.Equal(["a0@1", "b0@1", "a1@2", "b-end@2", "a-end@3"], r.Journal);
    }

    /// <summary>
    /// The frame count is waitSeconds / timeScale * 60, so a 1 s wait at half speed needs 120
    /// frames. Checking two frames before and one frame after that point leaves room for rounding
    /// in the summed clock.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0f, 60)]
    [InlineData(0.5f, 1.0f, 120)]
    public void ScaledWaitsTakeScaledSeconds(float timeScale, float waitSeconds, int framesAtSixty)
    {
        using var f = new TestWorld();
        f.World.Clock.TimeScale = timeScale;
        var r = MakeRunner();
        r.StartRoutine(r.Seconds(waitSeconds));
        f.World.StepFrames(framesAtSixty - 2);
        Assert.DoesNotContain(r.Journal, j => j.StartsWith("done", StringComparison.Ordinal));
        f.World.StepFrames(3);
        Assert.Single(r.Journal, j => j.StartsWith("done", StringComparison.Ordinal));
    }

    [Fact]
    public void ScaledWaitHaltsAtTimeScaleZero()
    {
        using var f = new TestWorld();
        var r = MakeRunner();
        r.StartRoutine(r.Seconds(0.5f));
        f.World.Clock.TimeScale = 0f;
        f.World.StepFrames(600);
        Assert.Equal(["wait@0.00"], r.Journal);
        f.World.Clock.TimeScale = 1f;
        f.World.StepSeconds(0.55f);
        // The frozen frames must not count towards the wait: it ends at clock time 0.50, after
        // half a second of running time, although 600 frames passed first.
        Assert.Equal("done@0.50", r.Journal[1][..9]);
    }

    [Fact]
    public void RoutinesStopOnDeactivateAndOnDestroyButNotOnDisable()
    {
        using var f = new TestWorld();
        var r = MakeRunner();
        var routine = r.StartRoutine("Named")!;
        f.World.StepFrames(2);
        r.Enabled = false;
        f.World.StepFrames(2);
        Assert.True(routine.IsRunning);
        // Counted after the disabled frames, because a disabled component's routine goes on
        // ticking. From here on the count must stand still.
        int ticks = r.Journal.Count;

        r.SceneObject.SetActive(false);
        // Reactivating straight away shows that the routine was ended by the deactivation and not
        // merely paused.
        r.SceneObject.SetActive(true);
        f.World.StepFrames(3);
        Assert.False(routine.IsRunning);
        Assert.Equal(ticks, r.Journal.Count);

        var second = r.StartRoutine("Named")!;
        SceneObject.Destroy(r.SceneObject);
        f.World.StepFrames(3);
        Assert.False(second.IsRunning);
        Assert.Equal(0, f.World.RunningRoutineCount);
    }

    [Fact]
    public void StopByNameAndStopAll()
    {
        using var f = new TestWorld();
        var r = MakeRunner();
        r.StartRoutine("Named");
        var other = r.StartRoutine(r.Frames("x", 100));
        r.StopRoutine("Named");
        f.World.StepFrames(2);
        // The single tick comes from the start call itself; stopping by name before the first step
        // prevents a second one and leaves the other routine alone.
        Assert.Equal(1, r.Journal.Count(j => j == "tick"));
        Assert.True(other.IsRunning);
        r.StopAllRoutines();
        f.World.Step(1f / 60f);
        Assert.False(other.IsRunning);
    }

    [Fact]
    public void EndOfFrameAndNestedRoutines()
    {
        using var f = new TestWorld();
        var r = MakeRunner();
        r.StartRoutine(r.EndOfFrame());
        // Update and EndFrame are called separately here to look between them: the routine must
        // still be waiting after the first and resume in the second.
        f.World.Update(1f / 60f);
        Assert.Empty(r.Journal);
        f.World.EndFrame();
        Assert.Equal(["eof"], r.Journal);

        r.Journal.Clear();
        r.StartRoutine(r.Outer());
        Assert.Equal(["outer-start", "inner"], r.Journal);
        f.World.Step(1f / 60f);
        // One step finishes Inner and carries on into Outer, so returning from a nested iterator
        // costs no extra frame.
        Assert.Equal(["outer-start", "inner", "inner-end", "outer-end"], r.Journal);
    }

    [Fact]
    public void DelayedCallsRunAfterScaledDelayAndCanBeCancelled()
    {
        using var f = new TestWorld();
        var r = MakeRunner();
        int a = 0, b = 0;
        r.Invoke(() => a++, 0.5f);
        var cancelled = r.Invoke(() => b++, 0.5f);
        cancelled.Cancel();
        f.World.StepSeconds(0.45f);
        Assert.Equal(0, a);
        f.World.StepSeconds(0.1f);
        Assert.Equal(1, a);
        Assert.Equal(0, b);
        // By now 1.55 s have passed, three times the delay, which shows that the call fires once
        // and does not repeat.
        f.World.StepSeconds(1f);
        Assert.Equal(1, a);
    }

    [Fact]
    public void WaitUntilAndWaitingOnAnotherRoutine()
    {
        using var f = new TestWorld();
        var r = MakeRunner();
        bool open = false;
        IEnumerator Gate()
        {
            yield return new WaitUntil(() => open);
            r.Journal.Add("through");
        }
        var gate = r.StartRoutine(Gate());
        IEnumerator After()
        {
            // Waits on the handle of a routine that is already running, so After can only continue
            // once Gate has finished.
            yield return gate;
            r.Journal.Add("after");
        }
        r.StartRoutine(After());
        f.World.StepFrames(5);
        Assert.Empty(r.Journal);
        open = true;
        f.World.StepFrames(2);
        Assert.Equal(["through", "after"], r.Journal);
    }
}
