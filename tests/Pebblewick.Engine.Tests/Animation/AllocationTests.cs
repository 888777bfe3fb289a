/*
 * Runs one character with many animation features active and requires 300 frames to allocate no
 * managed memory. Driver keeps the blend parameter, the trigger and the cross-fades busy from its
 * Update, while CountingReceiver counts the animation events that arrive. A first batch of 300
 * frames warms everything up before the measured batch starts. The final checks prove that events
 * and root motion really ran, so that an idle character cannot pass.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Animation.IK;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;

namespace Pebblewick.Engine.Tests.Animation;

public class AllocationTests
{
    private sealed class Driver : Behaviour
    {
        public AnimationController Anim = null!;
        private int _frame;

        protected internal override void Update()
        {
            float dt = World.Clock.DeltaTime;
            _frame++;
            // The target switches between 1 and 0.2 every 40 frames, which keeps the walk and run
            // blend moving instead of settling on one value.
            Anim.SetFloat("Forward", (_frame / 40) % 2 == 0 ? 1f : 0.2f, 0.2f, dt);
            // The two periods differ so that hits and fades fall at varying points of each other.
            // In the measured frames 301 to 600 this gives seven triggers (315 to 585) and four
            // cross-fades (350 to 560).
            if (_frame % 45 == 0) Anim.SetTrigger("hit");
            if (_frame % 70 == 0) Anim.CrossFadeInFixedTime("Grounded", 0.1f, 0);
        }
    }

    private sealed class CountingReceiver : Behaviour
    {
        public int Count;

        /// <summary>
        /// The lower-case name has to equal the event name given to AddEvent below, and the string
        /// parameter takes that event's left or right.
        /// </summary>
        public void shot(string side) => Count += side.Length > 0 ? 1 : 0;
    }

    /// <summary>Steady frames of busy characters (blends, fades, triggers, behaviours, events, IK) allocate nothing.</summary>
    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var walk = new WalkCycleClip("Walk", 1f, 1.5f);
        walk.AddEvent(0.25f, "shot", "left").AddEvent(0.75f, "shot", "right");
        var run = new WalkCycleClip("Run", 0.6f, 4f);
        var hit = new KeyframeClip("Hit", 0.3f).Rotation(HumanBone.Chest, (0f, Vector3.Zero), (0.1f, new Vector3(-20f, 0f, 0f)), (0.3f, Vector3.Zero));
        var def = new AnimationControllerDefinition("Busy").AddFloat("Forward").AddTrigger("hit").AddBool("Jumping");
        def.BaseLayer.AddState("Grounded", new BlendTree("Move", BlendTreeKind.Simple1D, "Forward").Add(walk, 0f).Add(run, 1f));
        def.BaseLayer.AddState("Hit", hit).AddBehaviour(new SetBoolBehaviour { BoolString = "Jumping", BoolEnterValue = true, BoolUpdate = true });
        def.BaseLayer.AddAnyStateTransition("Hit").If("hit").Over(0.05f);
        // Index 1 is Hit, the second state added, so adding a state before it would attach this
        // transition to the wrong one. It is the way back to Grounded, which lets the trigger
        // start a new hit each time.
        def.BaseLayer.States[1].AddTransition("Grounded").AtExitTime(1f).Over(0.1f);

        using var f = new CharacterFixture(def, c => c.ApplyRootMotion = true);
        f.Hero.AddComponent<Driver>(d => d.Anim = f.Controller);
        var receiver = f.Hero.AddComponent<CountingReceiver>();
        f.Hero.AddComponent<LookAtIK>(l => { l.Weight = 1f; l.TargetPosition = new Vector3(1f, 1.6f, 3f); });
        var body = f.Hero.AddComponent<FullBodyIK>();
        body.LeftHandEffector.Position = new Vector3(-0.3f, 1.2f, 0.3f);
        body.LeftHandEffector.PositionWeight = 1f;
        var ground = f.Hero.AddComponent<GroundContactIK>();
        f.World.Queries = new FakeQueries(static (Vector3 o, Vector3 d, float m, LayerMask l, out QueryHit h) => { h = new QueryHit { Point = new Vector3(o.X, 0f, o.Z), Normal = Vector3.UnitY }; return true; });

        // One-time costs such as first calls and growing buffers fall into these frames, which
        // already include hits and cross-fades, and so stay out of the measurement.
        f.World.StepFrames(300);
        int eventsBefore = receiver.Count;
        using var before = AllocationWindow.Start();
        f.World.StepFrames(300);
        // Read before the assertions, so that their own allocations are not counted.
        long allocated = before.Bytes;
        Assert.Equal(0, allocated);
        Assert.True(receiver.Count - eventsBefore > 5, "events fired while measuring");
        Assert.True(f.Hero.Transform.Position.Z > 1f, "root motion moved the character");
    }
}
