/*
 * Checks how the world calls its systems in the phases of a frame: which phases a system takes
 * part in, the order of systems within a phase, and where the phases fall around component
 * callbacks and routines. Small private systems either count their calls or write them to a
 * journal, which is compared with the full expected order after one step. Orders have to be unique
 * within a world, so any test that adds several systems gives them different ones, except where
 * the clash itself is tested.
 */
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Core;

public class FramePhaseTests
{
    private sealed class Journal : List<string>;

    /// <summary>Takes part in every phase and notes each call with its name.</summary>
    private abstract class EveryPhase(string name, int order, Journal journal) : WorldSystem
    {
        /// <summary>
        /// The world sorts by this number, so -5 runs before 5 in each phase.
        /// </summary>
        public override int Order => order;
        protected internal override void BeginFrame() => journal.Add($"{name}.BeginFrame");
        protected internal override void FixedStep() => journal.Add($"{name}.FixedStep");
        protected internal override void BeforeUpdate() => journal.Add($"{name}.BeforeUpdate");
        protected internal override void AfterRoutines() => journal.Add($"{name}.AfterRoutines");
        protected internal override void AfterLateUpdate() => journal.Add($"{name}.AfterLateUpdate");
        protected internal override void LateEffects() => journal.Add($"{name}.LateEffects");
        protected internal override void EndFrame() => journal.Add($"{name}.EndFrame");
    }

    private sealed class Early(Journal j) : EveryPhase("early", -5, j);
    private sealed class Late(Journal j) : EveryPhase("late", 5, j);

    /// <summary>
    /// Overrides EndFrame and no other phase, so it should be called once a frame. Its default
    /// order of 0 is the one that SameOrder also claims.
    /// </summary>
    private sealed class EndOnly(int order = 0) : WorldSystem
    {
        public int EndFrames;
        public override int Order => order;
        protected internal override void EndFrame() => EndFrames++;
    }

    /// <summary>
    /// The empty override matters: it would put this system in the BeginFrame list if the world
    /// accepted it, and the clash test looks there.
    /// </summary>
    private sealed class SameOrder : WorldSystem
    {
        public override int Order => 0;
        protected internal override void BeginFrame() { }
    }

    private sealed class Worker : Behaviour
    {
        /// <summary>
        /// Has to be set in the AddComponent callback, before the first frame runs a method that
        /// writes to it.
        /// </summary>
        public Journal Journal = null!;

        protected internal override void FixedUpdate() => Journal.Add("FixedUpdate");
        protected internal override void Update()
        {
            Journal.Add("Update");
            // Each update starts another routine, so the expected journal holds only for a single
            // frame.
            StartRoutine(Routine());
        }
        protected internal override void LateUpdate() => Journal.Add("LateUpdate");

        private System.Collections.IEnumerator Routine()
        {
            // The body runs up to this wait during Update, and the line after it runs once the
            // late effects are done.
            yield return WaitForEndOfFrame.Instance;
            Journal.Add("end-of-frame routine");
        }
    }

    [Fact]
    public void AddingASecondSystemWithATakenOrderFailsNamingBoth()
    {
        using var f = new TestWorld();
        f.World.AddSystem(new EndOnly());
        // The two systems share no phase, yet the equal order alone is enough for a refusal.
        var e = Assert.Throws<InvalidOperationException>(() => f.World.AddSystem(new SameOrder()));
        Assert.Contains(nameof(SameOrder), e.Message);
        Assert.Contains(nameof(EndOnly), e.Message);
        // A refused system must leave nothing behind in the phase lists.
        Assert.DoesNotContain(f.World.SystemsIn(FramePhase.BeginFrame), s => s is SameOrder);
    }

    [Fact]
    public void EngineSystemsHaveUniqueOrders()
    {
        using var f = new TestWorld();
        // Every engine system in one world: any clash throws here.
        f.World.GetSystem<Pebblewick.Engine.Physics.PhysicsWorld>();
        f.World.GetSystem<Pebblewick.Engine.Animation.AnimationSystem>();
        f.World.GetSystem<Pebblewick.Engine.Input.InputSystem>();
        f.World.GetSystem<Pebblewick.Engine.Navigation.NavigationSystem>();
        f.World.GetSystem<Pebblewick.Engine.Tweens.TweenSystem>();
        f.World.GetSystem<Pebblewick.Engine.Effects.ParticleSimulation>();
        f.World.GetSystem<Pebblewick.Engine.UI.UISystem>();
        f.World.GetSystem<Pebblewick.Engine.Audio.AudioSystem>();
        f.World.GetSystem<Pebblewick.Engine.Timeline.TimelineSystem>();
        f.World.GetSystem<Pebblewick.Engine.Cameras.CameraSystem>();
        f.World.GetSystem<Pebblewick.Engine.Rendering.RenderSystem>();
        f.World.GetSystem<Pebblewick.Engine.Persistence.PreferenceStore>();
        // Physics steps before the other systems that take part in the fixed step.
        Assert.IsType<Pebblewick.Engine.Physics.PhysicsWorld>(f.World.SystemsIn(FramePhase.FixedStep)[0]);
    }

    [Fact]
    public void ASystemIsCalledOnlyInThePhasesItOverrides()
    {
        using var f = new TestWorld();
        var end = new EndOnly();
        f.World.AddSystem(end);
        // The system never states its phases; they follow from the method it overrides.
        Assert.Equal(FramePhase.EndFrame, end.Phases);

        // The world holds no other system here, so the whole growth of this counter comes from the
        // one under test. Calling it in the fixed step too would add about 100 to the expected 60.
        long before = f.World.SystemCallCount;
        // 60 frames of 1/30 s hold about 100 fixed steps.
        f.World.StepFrames(60, 1f / 30f);

        Assert.Equal(60, end.EndFrames);
        Assert.Equal(60, f.World.SystemCallCount - before);
        foreach (var phase in new[] { FramePhase.BeginFrame, FramePhase.FixedStep, FramePhase.BeforeUpdate, FramePhase.AfterRoutines, FramePhase.AfterLateUpdate, FramePhase.LateEffects })
            Assert.Empty(f.World.SystemsIn(phase));
    }

    [Fact]
    public void PhasesRunInFrameOrderAroundTheComponentsAndSystemsByOrderWithinEach()
    {
        using var f = new TestWorld();
        var journal = new Journal();
        // Added late-first: the order decides, not the adding.
        f.World.AddSystem(new Late(journal));
        f.World.AddSystem(new Early(journal));
        new SceneObject("o").AddComponent<Worker>(w => w.Journal = journal);
        // One fixed step is 0.02 s, so this frame holds exactly one and each fixed entry appears
        // once.
        f.World.Step(0.02f);

        // Components come before systems in the fixed step, and end-of-frame routines run after
        // the late effects but before the systems' EndFrame.
        Assert.Equal([
            "early.BeginFrame", "late.BeginFrame",
            "FixedUpdate", "early.FixedStep", "late.FixedStep",
            "early.BeforeUpdate", "late.BeforeUpdate",
            "Update",
            "early.AfterRoutines", "late.AfterRoutines",
            "LateUpdate",
            "early.AfterLateUpdate", "late.AfterLateUpdate",
            "early.LateEffects", "late.LateEffects",
            "end-of-frame routine",
            "early.EndFrame", "late.EndFrame",
        ], journal);
    }

    [Fact]
    public void AskingForTheSystemsOfSeveralPhasesAtOnceIsRefused()
    {
        using var f = new TestWorld();
        // Each phase has its own list, so a combination has no single answer, and neither has no
        // phase at all.
        Assert.Throws<ArgumentException>(() => f.World.SystemsIn(FramePhase.BeginFrame | FramePhase.EndFrame));
        Assert.Throws<ArgumentException>(() => f.World.SystemsIn(FramePhase.None));
    }
}
