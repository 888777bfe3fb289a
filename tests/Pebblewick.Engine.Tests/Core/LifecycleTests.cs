/*
 * Checks the life of scene objects and their components: waking, starting, updating, disabling and
 * destruction, along with fixed steps, time scaling and faults. Most tests attach recorders, step
 * the world by a chosen delta and compare the journal with the exact expected order. The deltas
 * matter, because a fixed step runs for each 0.02 s gathered and the remainder carries over to the
 * next frame. Journals are cleared between stages so that each check sees only its own calls.
 */
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Core;

public class LifecycleTests
{
    private static (SceneObject Parent, SceneObject Child, List<string> Journal) Tree(bool parentActive)
    {
        var journal = new List<string>();
        var parent = new SceneObject("p");
        // The state is set before the child and the recorders exist, so an inactive tree wakes
        // nothing while it is being built.
        parent.SetActive(parentActive);
        var child = new SceneObject("c", parent.Transform);
        // The shared list is assigned in the callback, which runs before Awake. Otherwise the
        // first entries would go to each recorder's own list.
        parent.AddComponent<Recorder>(r => r.Journal = journal);
        child.AddComponent<Recorder>(r => r.Journal = journal);
        return (parent, child, journal);
    }

    [Fact]
    public void FirstFrameRunsAwakeEnableStartUpdateLateInOrder()
    {
        using var f = new TestWorld();
        var (_, _, journal) = Tree(parentActive: true);
        // Adding a component to an active object wakes it at once, so these entries exist before
        // any frame has run.
        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], journal);
        journal.Clear();
        f.World.Step(1f / 60f);
        // 1/60 s accumulates no fixed step yet; starts come before the first update.
        Assert.Equal(["p.Start", "c.Start", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate"], journal);
    }

    [Fact]
    public void ActivatingAnInactiveParentWakesTheTreeInTreeOrder()
    {
        using var f = new TestWorld();
        var (parent, _, journal) = Tree(parentActive: false);
        f.World.Step(1f / 60f);
        // Under an inactive parent not even Awake runs.
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], journal);

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], journal);

        journal.Clear();
        parent.SetActive(true);
        f.World.Step(1f / 60f);
        // Awake is once only; Start waits for the first frame the component is live.
        // The second frame of 1/60 s holds the first fixed step; starts run before it.
        Assert.Equal(["p.OnEnable", "c.OnEnable", "p.Start", "c.Start", "p.FixedUpdate", "c.FixedUpdate", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate"], journal);
    }

    [Fact]
    public void InactiveChildStaysAsleepUnderActiveParent()
    {
        using var f = new TestWorld();
        var (parent, child, journal) = Tree(parentActive: true);
        child.SetActive(false);
        // Drops the wake-up entries and the child's own OnDisable, leaving only what the parent's
        // switching causes.
        journal.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        // The child was switched off itself, so switching the parent off and on must neither
        // disable it again nor wake it.
        Assert.Equal(["p.OnDisable", "p.OnEnable"], journal);
        Assert.False(child.ActiveInHierarchy);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Journal = null!;
        public bool Spawned;

        protected internal override void Update()
        {
            Journal.Add("spawner.Update");
            if (Spawned) return;
            // Set before spawning, so later updates add no second object.
            Spawned = true;
            var journal = Journal;
            new SceneObject("late").AddComponent<Recorder>(r => r.Journal = journal);
        }
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        using var f = new TestWorld();
        var journal = new List<string>();
        new SceneObject("s").AddComponent<Spawner>(s => s.Journal = journal);
        f.World.Step(0.01f);
        // Woken at once, but no start, update or late update until the next frame.
        Assert.Equal(["spawner.Update", "late.Awake", "late.OnEnable"], journal);
        journal.Clear();
        f.World.Step(0.005f); // still no fixed step: 0.015 accumulated
        // The new component's start comes before the first update of the frame, even that of the
        // older spawner. Its own update follows in order of creation.
        Assert.Equal(["late.Start", "spawner.Update", "late.Update", "late.LateUpdate"], journal);
    }

    [Fact]
    public void DisabledBehaviourGetsNoUpdateAndStartsWhenEnabled()
    {
        using var f = new TestWorld();
        var o = new SceneObject("a");
        // Switched off before it wakes: Awake still runs, while OnEnable and Start wait until it
        // is enabled.
        var r = o.AddComponent<Recorder>(x => x.Enabled = false);
        f.World.Step(1f / 60f);
        Assert.Equal(["a.Awake"], r.Journal);
        r.Enabled = true;
        f.World.Step(1f / 60f);
        // The two frames together hold 0.033 s, enough for one fixed step, which runs after Start.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], r.Journal);
    }

    [Fact]
    public void FixedStepsFollowScaledTime()
    {
        using var f = new TestWorld();
        var r = new SceneObject("a").AddComponent<Recorder>();
        f.World.Step(0.1f); // 5 fixed steps of 0.02
        Assert.Equal(5, r.Journal.Count(j => j == "a.FixedUpdate"));

        f.World.Clock.TimeScale = 0.5f;
        r.Journal.Clear();
        f.World.Step(0.1f);
        Assert.Equal(2, r.Journal.Count(j => j == "a.FixedUpdate")); // 0.05 scaled: 2 steps, 0.01 carried

        f.World.Clock.TimeScale = 0f;
        r.Journal.Clear();
        // At time scale 0 no scaled time gathers, so the carried 0.01 never grows into a step,
        // while Update still runs in each frame.
        f.World.StepFrames(10, 0.1f);
        Assert.DoesNotContain("a.FixedUpdate", r.Journal);
        Assert.Equal(10, r.Journal.Count(j => j == "a.Update"));
    }

    private sealed class DeltaProbe : Behaviour
    {
        /// <summary>
        /// Starts at -1, which no real delta gives, so a callback that never ran fails the check.
        /// </summary>
        public float InFixed = -1f, InUpdate = -1f;
        protected internal override void FixedUpdate() => InFixed = Time.DeltaTime;
        protected internal override void Update() => InUpdate = Time.DeltaTime;
    }

    [Fact]
    public void DeltaTimeInsideFixedStepIsTheFixedDelta()
    {
        using var f = new TestWorld();
        var p = new SceneObject("a").AddComponent<DeltaProbe>();
        f.World.Clock.TimeScale = 2f;
        f.World.Step(0.05f);
        // The scale of 2 turns the 0.05 s frame into 0.1 for Update. The fixed delta stays at
        // 0.02, and the scale shows in the number of steps instead.
        Assert.Equal(0.02f, p.InFixed, 5);
        Assert.Equal(0.1f, p.InUpdate, 5);
    }

    [Fact]
    public void LongFramesAreClampedAndFixedStepsCapped()
    {
        using var f = new TestWorld();
        var r = new SceneObject("a").AddComponent<Recorder>();
        // The frame is cut to 1/3 s, which would still hold 16 fixed steps of 0.02 s. The cap on
        // steps therefore gets tested separately from the cut.
        f.World.Step(10f);
        Assert.Equal(1f / 3f, f.World.Clock.UnscaledDeltaTime, 5);
        Assert.Equal(f.World.Clock.MaxFixedStepsPerFrame, r.Journal.Count(j => j == "a.FixedUpdate"));
    }

    [Fact]
    public void ExceptionInOneComponentIsLoggedWithObjectNameAndFrameGoesOn()
    {
        using var f = new TestWorld();
        // Created before the healthy object, so its throw comes first in each frame and would stop
        // the other if it were not caught.
        var bad = new SceneObject("Bad").AddComponent<Recorder>(r => r.ThrowInUpdate = true);
        var good = new SceneObject("Good").AddComponent<Recorder>();
        f.World.StepFrames(2);
        Assert.Equal(2, good.Journal.Count(j => j == "Good.Update"));
        // A throw in Update does not cost the component its LateUpdate in the same frame.
        Assert.Equal(2, bad.Journal.Count(j => j == "Bad.LateUpdate"));
        var errors = f.Capture.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("'Bad'", e.Message));
        Assert.All(errors, e => Assert.Contains("boom", e.Message));
    }

    [Fact]
    public void DestroyIsDeferredToEndOfFrameAndCanBeDelayed()
    {
        using var f = new TestWorld();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        var child = new SceneObject("kid", o.Transform);
        f.World.Step(1f / 60f);

        SceneObject.Destroy(o, 0.5f);
        // 0.45 s is short of the 0.5 s delay, and the next 0.1 s passes it.
        f.World.StepSeconds(0.45f);
        Assert.False(o.IsDestroyed);
        f.World.StepSeconds(0.1f);
        Assert.True(o.IsDestroyed);
        // Children are destroyed along with their parent, without a call of their own.
        Assert.True(child.IsDestroyed);
        // Matching the filtered list exactly shows that each callback came once, with OnDisable
        // first.
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], r.Journal.Where(j => j is "a.OnDisable" or "a.OnDestroy"));
        Assert.Null(f.World.Find("a"));
    }

    private sealed class SelfDestroyer : Behaviour
    {
        public bool UpdatedAfterDestroy;
        public int Updates;

        protected internal override void Update()
        {
            Updates++;
            SceneObject.Destroy(SceneObject);
            // Still whole until the end of the frame.
            UpdatedAfterDestroy = !SceneObject.IsDestroyed;
        }
    }

    [Fact]
    public void ObjectDestroyedInUpdateFinishesTheFrame()
    {
        using var f = new TestWorld();
        var s = new SceneObject("x").AddComponent<SelfDestroyer>();
        // More frames than needed: a second update would show that the object outlived the frame
        // it was destroyed in.
        f.World.StepFrames(3);
        Assert.Equal(1, s.Updates);
        Assert.True(s.UpdatedAfterDestroy);
        Assert.True(s.IsDestroyed);
    }

    [Fact]
    public void TemplateWakesOnlyAfterItsRecipeIsDone()
    {
        using var f = new TestWorld();
        var journal = new List<string>();
        var t = new Template("Crate", root =>
        {
            // On an ordinary active object Awake runs inside AddComponent, and this assignment
            // would come too late. The template keeps the root asleep until the recipe returns.
            root.AddComponent<Recorder>().Journal = journal; // set after AddComponent: still before Awake
            journal.Add("recipe done");
        });
        var copy = t.Instantiate(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(["recipe done", "Crate.Awake", "Crate.OnEnable"], journal);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
    }
}
