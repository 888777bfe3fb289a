/*
 * Holds registered controllers and IK components in slot lists and steps them by frame phase.
 * Fixed steps evaluate just the Fixed-mode controllers; the pass after routines evaluates the
 * other two modes, then steps IK stage by stage, including on rigs posed in fixed steps. An
 * exception from one item is reported and the loop goes on to the next.
 */
using System.Numerics;
using Pebblewick.Engine.Animation.IK;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation;

/// <summary>
/// Evaluates the world's animation controllers after updates and routines (or in fixed steps),
/// then solves IK on the posed rigs, all before the late updates.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly SlotList<AnimationController> _controllers = new();
    /// <summary>
    /// Indexed by the numeric value of IKStage, so a component must report the same stage when it
    /// unregisters.
    /// </summary>
    private readonly SlotList<IKComponent>[] _ik = [new(), new(), new(), new()];

    public override int Order => SystemOrder.Animation;

    public int ControllerCount => _controllers.Live;

    internal void Register(AnimationController c) => _controllers.Add(c);
    internal void Unregister(AnimationController c) => _controllers.Remove(c);
    internal void Register(IKComponent ik) => _ik[(int)ik.Stage].Add(ik);
    internal void Unregister(IKComponent ik) => _ik[(int)ik.Stage].Remove(ik);

    protected internal override void FixedStep() => Run(AnimationUpdateMode.Fixed, World.Clock.FixedDeltaTime);

    protected internal override void AfterRoutines()
    {
        var clock = World.Clock;
        Run(AnimationUpdateMode.Normal, clock.DeltaTime);
        Run(AnimationUpdateMode.UnscaledTime, clock.UnscaledDeltaTime);
        // IK takes scaled time even on rigs animated unscaled; at zero, GroundContactIK moves the
        // hips to their target at once.
        float dt = clock.DeltaTime;
        for (int stage = 0; stage < _ik.Length; stage++)
        {
            var list = _ik[stage];
            int n = list.Count;
            var items = list.Items;
            for (int i = 0; i < n; i++)
            {
                var ik = items[i];
                if (ik == null) continue;
                try { ik.Step(dt); }
                catch (Exception e) { World.ReportException(ik, "IK", e); }
                // Re-read because a step may register components and so change the backing array;
                // entries beyond n wait for the next pass.
                items = list.Items;
            }
            list.Compact();
        }
    }

    private void Run(AnimationUpdateMode mode, float dt)
    {
        int n = _controllers.Count;
        var items = _controllers.Items;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null || c.UpdateMode != mode) continue;
            try { c.Evaluate(dt); }
            catch (Exception e) { World.ReportException(c, "Animation", e); }
            items = _controllers.Items;
        }
        _controllers.Compact();
    }
}
