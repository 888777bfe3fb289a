/*
 * Checks how clip velocity and turn speed become a per-step delta on the controller, and who then
 * receives that delta. Tests step the world with fixed frame times and compare DeltaPosition, or
 * the hero's accumulated transform, with speed multiplied by time and weight. With ApplyRootMotion
 * on, the transform takes the motion unless an enabled receiver component claims it. With it off,
 * the delta is still computed but the transform stays put.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Animation;

public class RootMotionTests
{
    private static AnimationControllerDefinition Walker(out AnimationClip walk, out AnimationClip run)
    {
        walk = new WalkCycleClip("Walk", 1f, 1.5f);
        run = new WalkCycleClip("Run", 0.7f, 4f);
        var idle = CharacterFixture.Hold("Idle", HumanBone.Spine, 0f);
        var def = new AnimationControllerDefinition("Walker").AddFloat("Forward");
        // Thresholds 0, 0.5 and 1 place idle, walk and run on the Forward axis. A value between
        // two of them mixes only those neighbours: 0.75 gives half walk and half run, so 0.5 * 1.5
        // + 0.5 * 4 = 2.75 units per second.
        var tree = new BlendTree("Move", BlendTreeKind.Simple1D, "Forward").Add(idle, 0f).Add(walk, 0.5f).Add(run, 1f);
        def.BaseLayer.AddState("Grounded", tree);
        def.BaseLayer.AddState("Still", idle);
        return def;
    }

    /// <summary>The frame's delta is the blend-weighted sum of clip velocities times the frame time.</summary>
    [Theory]
    [InlineData(0.5f, 1.5f)]          // walk alone
    [InlineData(0.75f, 2.75f)]        // half walk, half run
    [InlineData(0.25f, 0.75f)]        // half idle, half walk
    [InlineData(1f, 4f)]
    public void DeltaPositionIsVelocityTimesDeltaTimesBlendWeight(float forward, float expectedSpeed)
    {
        using var f = new CharacterFixture(Walker(out _, out _));
        f.Controller.SetFloat("Forward", forward);
        // The clips move along local Z, so turning the hero proves that the delta is given in
        // world space: the motion must appear on X and leave Z at zero.
        f.Hero.Transform.Rotation = Mathx.Euler(0f, 90f, 0f); // facing +X
        const float dt = 1f / 50f;
        f.World.Step(dt);
        var d = f.Controller.DeltaPosition;
        Assert.Equal(expectedSpeed * dt, d.X, 5);
        Assert.Equal(0f, d.Z, 5);
        Assert.Equal(expectedSpeed, f.Controller.Velocity.X, 3);
    }

    /// <summary>A one-shot clip moves the character while it plays and not after it ends, alone or in a blend tree.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OneShotRootMotionStopsWhenTheClipEnds(bool inTree)
    {
        var lunge = new KeyframeClip("Lunge", 1f, loop: false) { RootVelocity = new Vector3(0f, 0f, 1.5f) };
        lunge.Rotation(HumanBone.Spine, (0f, Vector3.Zero));
        var def = new AnimationControllerDefinition("Lunger").AddFloat("Blend");
        // Both tree entries hold the same clip, so the blend weights cannot change the speed and
        // both cases share one expected distance.
        Motion motion = inTree ? new BlendTree("Lunges", BlendTreeKind.Simple1D, "Blend").Add(lunge, 0f).Add(lunge, 1f) : lunge;
        def.BaseLayer.AddState("Lunge", motion);
        using var f = new CharacterFixture(def, c => c.ApplyRootMotion = true);
        f.World.StepFrames(150, 0.02f); // 3 s
        // Three seconds pass, but only the clip's single second counts: 1.5 * 1 = 1.5. The zero
        // delta afterwards shows that the last step added nothing.
        Assert.Equal(1.5f, f.Hero.Transform.Position.Z, 3);
        Assert.Equal(Vector3.Zero, f.Controller.DeltaPosition);
    }

    /// <summary>A step that crosses the clip's end moves only by the part of it that was played.</summary>
    [Fact]
    public void TheStepThatEndsAOneShotMovesOnlyByItsPlayedPart()
    {
        var lunge = new KeyframeClip("Lunge", 1f, loop: false) { RootVelocity = new Vector3(0f, 0f, 2f) };
        lunge.Rotation(HumanBone.Spine, (0f, Vector3.Zero));
        var def = new AnimationControllerDefinition("Lunger");
        def.BaseLayer.AddState("Lunge", lunge);
        using var f = new CharacterFixture(def, c => c.ApplyRootMotion = true);
        f.World.StepFrames(3, 0.3f); // 0.9 s
        f.World.Step(0.3f);          // to 1.2 s: only 0.1 s of it was clip
        // Only 0.1 s of the clip remained, so the delta is 2 * 0.1 = 0.2 rather than 0.6, and the
        // total is the full 2 * 1 = 2.
        Assert.Equal(0.2f, f.Controller.DeltaPosition.Z, 4);
        Assert.Equal(2f, f.Hero.Transform.Position.Z, 4);
    }

    [Fact]
    public void DuringACrossFadeEachStateMovesByItsWeight()
    {
        using var f = new CharacterFixture(Walker(out _, out _));
        var c = f.Controller;
        c.SetFloat("Forward", 1f); // run, 4 u/s
        // This step gets Grounded playing at run speed before the fade starts.
        f.World.Step(0.02f);
        c.CrossFadeInFixedTime("Still", 0.2f, 0);
        f.World.StepFrames(5, 0.02f); // 0.1 s of 0.2 s: weights 0.5 / 0.5
        // Still adds no motion, so the run's half weight is the whole delta: 4 * 0.5 * 0.02 =
        // 0.04.
        Assert.Equal(4f * 0.5f * 0.02f, c.DeltaPosition.Z, 5);
    }

    [Fact]
    public void ApplyRootMotionMovesTheTransformAndOffLeavesIt()
    {
        using var f = new CharacterFixture(Walker(out _, out _), c => c.ApplyRootMotion = true);
        f.Controller.SetFloat("Forward", 0.5f);
        f.World.StepFrames(50, 0.02f);
        // Fifty steps of 0.02 s make one second of walking at 1.5 units per second.
        Assert.Equal(1.5f, f.Hero.Transform.Position.Z, 3);
        f.Controller.ApplyRootMotion = false;
        f.World.StepFrames(50, 0.02f);
        Assert.Equal(1.5f, f.Hero.Transform.Position.Z, 3);
        Assert.NotEqual(Vector3.Zero, f.Controller.DeltaPosition);
    }

    [Fact]
    public void OnAnimatorMoveTakesTheMotionInsteadOfTheTransform()
    {
        using var f = new CharacterFixture(Walker(out _, out _), c => c.ApplyRootMotion = true);
        var taker = f.Hero.AddComponent<RootMotionTaker>(t => t.Controller = f.Controller);
        f.Controller.SetFloat("Forward", 1f);
        f.World.StepFrames(10, 0.02f);
        // The receiver is called once per step, and its total is 4 units per second over 0.2 s, or
        // 0.8.
        Assert.Equal(10, taker.Calls);
        Assert.Equal(4f * 0.2f, taker.Total.Z, 4);
        Assert.Equal(Vector3.Zero, f.Hero.Transform.Position);
        // A disabled receiver gives the motion back to the transform.
        taker.Enabled = false;
        f.World.StepFrames(10, 0.02f);
        // The transform was still at the origin, so 0.8 covers just the ten steps since the
        // receiver was disabled.
        Assert.Equal(4f * 0.2f, f.Hero.Transform.Position.Z, 4);
    }

    [Fact]
    public void RootTurnRotatesTheCharacter()
    {
        var spin = CharacterFixture.Hold("Spin", HumanBone.Spine, 0f);
        spin.RootTurnSpeed = 90f;
        var def = new AnimationControllerDefinition("Turner");
        def.BaseLayer.AddState("Spin", spin);
        using var f = new CharacterFixture(def, c => c.ApplyRootMotion = true);
        f.World.StepFrames(50, 0.02f);
        // 90 degrees per second for one second gives a quarter turn about Y.
        Assert.Equal(90f, f.Hero.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void StateSpeedScalesTimeAndMotion()
    {
        var walk = new WalkCycleClip("Walk", 1f, 2f);
        var def = new AnimationControllerDefinition("Fast").AddFloat("mult", 1.5f);
        var s = def.BaseLayer.AddState("Walk", walk, speed: 2f);
        // The parameter multiplies the state's own speed: 2 * 1.5 = 3. A 0.1 s step therefore
        // advances the one-second clip by 0.3, and the same factor scales the distance to 2 * 3 *
        // 0.1 = 0.6.
        s.SpeedParameter = "mult";
        using var f = new CharacterFixture(def);
        f.World.Step(0.1f);
        Assert.Equal(0.3f, f.Controller.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.Equal(2f * 3f * 0.1f, f.Controller.DeltaPosition.Z, 4);
    }
}
