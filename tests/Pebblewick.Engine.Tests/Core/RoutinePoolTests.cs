/*
 * Checks that the world reuses the state of finished routines without allocating, and without
 * letting an old handle touch the routine that took its state over. Starting a routine runs its
 * body at once up to the first yield, and the expected tick counts depend on that. The allocation
 * test keeps its own objects alive and warms the world up first, so that the measured bytes come
 * from the world's work.
 */
using System.Collections;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Core;

public class RoutinePoolTests
{
    /// <summary>
    /// A routine body that can be run again once it has finished: one scaled wait, then a
    /// count. An iterator method's body would be a new object per start (the compiler's), so
    /// this keeps the measurement on what the world itself does for a start.
    /// </summary>
    private sealed class Cooldown : IEnumerator
    {
        private int _step;
        public float Seconds = 0.1f;
        public int Finished;

        /// <summary>
        /// Returns the same object, so a restart needs no new one. Call it only when the last run
        /// has ended, because a running routine would lose its place.
        /// </summary>
        public Cooldown Rewind()
        {
            _step = 0;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                // Takes the shared wait for this length, since a new wait for each start would
                // show up in the measurement.
                case 0: Current = WaitForSeconds.Of(Seconds); return true;
                // A plain null waits one more frame, so the run covers both kinds of wait.
                case 1: Current = null; return true;
                default: Finished++; return false;
            }
        }

        public void Reset() => Rewind();
    }

    /// <summary>Starts a cool-down whenever the last one finished, as a footstep does.</summary>
    private sealed class Stepper : Behaviour
    {
        public readonly Cooldown Body = new();
        /// <summary>
        /// The default handle reads as not running, so the first update starts a routine.
        /// </summary>
        private Routine _running;
        public int Starts;

        protected internal override void Update()
        {
            if (_running.IsRunning) return;
            _running = StartRoutine(Body.Rewind());
            Starts++;
        }
    }

    private sealed class Looper : Behaviour
    {
        public int Ticks;

        public IEnumerator Forever()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public IEnumerator Once()
        {
            yield return null;
        }

        public IEnumerator SwitchesItselfOff()
        {
            // This runs inside StartRoutine. The body still goes on to its next yield, so the
            // first tick counts and the second is never reached.
            SceneObject.SetActive(false);
            Ticks++;
            yield return null;
            Ticks++;
        }
    }

    [Fact]
    public void StartingRoutinesAndTheirWaitsInSteadyPlayAllocatesNothing()
    {
        using var f = new TestWorld();
        var steppers = new Stepper[20];
        for (int i = 0; i < steppers.Length; i++)
        {
            steppers[i] = new SceneObject("s" + i).AddComponent<Stepper>();
            // Four lengths from 0.05 to 0.08 s spread the endings and restarts over different
            // frames.
            steppers[i].Body.Seconds = 0.05f + 0.01f * (i % 4);
        }
        // Warms up the pools and the shared waits, so that their first-time allocations fall
        // outside the window.
        f.World.StepFrames(300);

        int starts = steppers.Sum(s => s.Starts);
        using var before = AllocationWindow.Start();
        f.World.StepFrames(600);
        // Read before the sums and checks below, which may allocate themselves.
        long allocated = before.Bytes;

        Assert.Equal(0, allocated);
        // Zero bytes would mean little if no routine had started, so this and the next check prove
        // that the work was done.
        Assert.True(steppers.Sum(s => s.Starts) - starts > 1000, "routines were started while measuring");
        Assert.True(steppers[0].Body.Finished > 50, "the routines ran to their end");
    }

    [Fact]
    public void AHandleKeptAfterItsRoutineEndedNeitherReadsNorStopsTheRoutineThatReusedItsState()
    {
        using var f = new TestWorld();
        var o = new SceneObject("o").AddComponent<Looper>();
        var old = o.StartRoutine(o.Once());
        f.World.StepFrames(2);
        Assert.False(old.IsRunning);

        // The next start takes the finished routine's pooled state.
        var next = o.StartRoutine(o.Forever());
        Assert.False(old.IsRunning);
        // Both ways of stopping are tried with the old handle, and neither may reach the new
        // routine.
        old.Stop();
        o.StopRoutine(old);
        f.World.StepFrames(3);
        Assert.True(next.IsRunning);
        // One tick comes from the start itself and three from the frames.
        Assert.Equal(4, o.Ticks);
    }

    [Fact]
    public void ARoutineThatDeactivatesItsObjectInItsFirstStretchStops()
    {
        using var f = new TestWorld();
        var o = new SceneObject("o").AddComponent<Looper>();
        var r = o.StartRoutine(o.SwitchesItselfOff());
        Assert.False(r.IsRunning);
        // Switching the object back on must not revive the stopped routine, so the tick count
        // stays at 1.
        o.SceneObject.SetActive(true);
        f.World.StepFrames(3);
        Assert.Equal(1, o.Ticks);
        Assert.Equal(0, f.World.RunningRoutineCount);
    }

    [Fact]
    public void SharedWaitsOfOneLengthAreOneObjectAndKeepTheirLength()
    {
        // Asking twice for one length gives the same object, which lets routines wait repeatedly
        // without allocating.
        Assert.Same(WaitForSeconds.Of(0.25f), WaitForSeconds.Of(0.25f));
        Assert.Equal(0.25f, WaitForSeconds.Of(0.25f).Seconds);
        Assert.Equal(0.75f, WaitForSecondsRealtime.Of(0.75f).Seconds);
        Assert.NotSame(WaitForSeconds.Of(0.25f), WaitForSeconds.Of(0.5f));
    }
}
