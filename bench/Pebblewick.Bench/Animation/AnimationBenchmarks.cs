/*
 * Times one 1/60 s frame of a world of animated humanoids, with 1 and with 50 of them. Setup
 * builds one controller definition, spawns the characters from it and steps 120 frames, so
 * measuring starts with animation already under way. In its update CrowdDriver feeds the
 * controller the two floats that steer the blend tree and, at intervals, the trigger for the hit
 * state, while StepListener counts footsteps. The world carries over from one invocation to the
 * next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Animation.IK;
using Pebblewick.Engine.Core;

namespace Pebblewick.Bench.Animation;

/// <summary>Frame cost of animated humanoids: blend-tree locomotion, cross-fades, events, look-at and hand IK.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private GameWorld _world = null!;

    [Params(1, 50)]
    public int Characters;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(7);
        var def = AnimatedCrowd.Definition();
        for (int i = 0; i < Characters; i++) AnimatedCrowd.Spawn(_world, def, i);
        _world.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}

/// <summary>Characters that keep their controllers busy: damped floats, triggers, fades, events and IK.</summary>
public static class AnimatedCrowd
{
    public static AnimationControllerDefinition Definition()
    {
        var idle = KeyframeClip.StaticPose("Idle", ("Spine", new Vector3(2f, 0f, 0f)), ("Head", new Vector3(-2f, 0f, 0f)));
        var walk = new WalkCycleClip("Walk", 1f, 1.5f);
        walk.AddEvent(0.25f, "Step", "left").AddEvent(0.75f, "Step", "right");
        var run = new WalkCycleClip("Run", 0.7f, 4f) { StrideDegrees = 40f, KneeDegrees = 60f };
        var hit = new KeyframeClip("Hit", 0.4f).Rotation(HumanBone.Chest, (0f, Vector3.Zero), (0.1f, new Vector3(-25f, 0f, 0f)), (0.4f, Vector3.Zero));
        var def = new AnimationControllerDefinition("Crowd").AddFloat("Forward").AddFloat("Turn").AddTrigger("hit").AddBool("OnGround", true);
        // Coordinates are (Turn, Forward), so run sits at Turn 0, Forward 1. Reusing walk at Turn
        // -1 and 1 keeps the tree blending when CrowdDriver swings Turn across that range.
        var move = new BlendTree("Move", BlendTreeKind.Freeform2D, "Turn", "Forward").Add(idle, 0f, 0f).Add(walk, 0f, 0.5f).Add(run, 0f, 1f).Add(walk, -1f, 0.5f).Add(walk, 1f, 0.5f);
        var layer = def.BaseLayer;
        layer.AddState("Grounded", move);
        layer.AddState("Hit", hit);
        layer.AddAnyStateTransition("Hit").If("hit").Over(0.1f);
        // Index 1 is "Hit" because it was added second; a state inserted before it would shift
        // this exit transition to the wrong state.
        layer.States[1].AddTransition("Grounded").AtExitTime(0.9f).Over(0.15f);
        var upper = def.AddLayer("Upper", 0.5f);
        upper.AddState("Wave", new KeyframeClip("Wave", 1f, loop: true)
            .Rotation(HumanBone.LeftUpperArm, (0f, new Vector3(0f, 0f, -60f)), (0.5f, new Vector3(0f, 0f, -90f)), (1f, new Vector3(0f, 0f, -60f))));
        return def;
    }

    public static AnimationController Spawn(GameWorld world, AnimationControllerDefinition def, int index)
    {
        var o = new SceneObject(world, "Walker" + index);
        o.Transform.Position = new Vector3(index * 2f, 0f, 0f);
        RigBuilder.Humanoid(o.Transform);
        RigBuilder.DressHumanoid(o.Transform, null);
        var c = o.AddComponent<AnimationController>(x => x.Definition = def);
        o.AddComponent<CrowdDriver>(d => d.Phase = index * 0.37f);
        o.AddComponent<StepListener>();
        var look = o.AddComponent<LookAtIK>();
        look.Weight = 0.8f;
        // One fixed world point serves the whole crowd, so the look angle varies: walker 49 stands
        // at x = 98 and must look far sideways.
        look.TargetPosition = new Vector3(0f, 1.6f, 10f);
        var ik = o.AddComponent<FullBodyIK>();
        ik.RightHandEffector.Position = o.Transform.Position + new Vector3(0.3f, 1.2f, 0.35f);
        ik.RightHandEffector.PositionWeight = 1f;
        return c;
    }
}

public sealed class CrowdDriver : Behaviour
{
    public float Phase;
    private AnimationController _anim = null!;
    private float _t;

    /// <summary>
    /// Update uses this reference unchecked, so the object needs an AnimationController; Spawn adds
    /// it before the driver.
    /// </summary>
    protected internal override void Start() => _anim = GetComponent<AnimationController>()!;

    protected internal override void Update()
    {
        float dt = World.Clock.DeltaTime;
        _t += dt;
        _anim.SetFloat("Forward", 0.5f + 0.5f * MathF.Sin(_t * 0.5f + Phase), 0.2f, dt);
        _anim.SetFloat("Turn", MathF.Sin(_t * 0.3f + Phase), 0.2f, dt);
        // Phase staggers the hits, which come about every 150 frames (2.5 s). Walker 1 has Phase
        // 0.37, adding 37, so its first comes when _t * 60 reaches 113, near 1.9 s.
        if (((int)(_t * 60f) + (int)(Phase * 100f)) % 150 == 0) _anim.SetTrigger("hit");
    }
}

public sealed class StepListener : Behaviour
{
    public int Steps;

    public void Step(string foot) => Steps++;
}
