/*
 * Steps particle systems through simulated time and checks counts, ages, motion and appearance
 * against values worked out by hand. Make builds a system that stays stopped, so a test decides
 * when emission begins, either with Play for rates and bursts or with Emit for a direct spawn.
 * Stepping the world then ages, moves and removes particles, and the tests read the Particles
 * buffer between steps. Randomness comes from the world's seed, which the replay test relies on.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Rendering;
using Pebblewick.Engine.Tests.Core;

namespace Pebblewick.Engine.Tests.Effects;

public class ParticleTests
{
    /// <summary>
    /// Turns PlayOnAwake off straight after the component is added, before any step can start it,
    /// and only then applies the caller's setup. The world is passed in explicitly, so this also
    /// works with a plain GameWorld.
    /// </summary>
    private static ParticleSystem Make(GameWorld w, Action<ParticleSystem> setup)
    {
        var o = new SceneObject(w, "fx");
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        setup(ps);
        return ps;
    }

    [Fact]
    public void RateOverTimeEmitsAtItsRateAndParticlesDieAtTheirLifetime()
    {
        using var f = new TestWorld();
        var ps = Make(f.World, p => { p.RateOverTime = 30f; p.StartLifetime = 1f; p.DurationSeconds = 10f; });
        ps.Play();
        f.World.StepFrames(30);                 // 0.5 s at 30 per second
        Assert.Equal(15, ps.ParticleCount);
        // After 1.5 s in total, 45 particles have been emitted and those older than 1 s are gone,
        // leaving about 30. The range allows one either way for births and deaths that fall on a
        // frame boundary.
        f.World.StepFrames(60);                 // steady state: one second's worth alive
        Assert.InRange(ps.ParticleCount, 29, 31);
        Assert.All(ps.Particles.ToArray(), q => Assert.InRange(q.Age, 0f, 1f));
        ps.Stop();
        Assert.False(ps.IsPlaying);
        // Stop only ends emission; living particles run out their 1 s lifetime. 61 frames is one
        // more than that second, so the youngest is gone too.
        f.World.StepFrames(61);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void BurstsFireOncePerCycleAndANonLoopingSystemEnds()
    {
        using var f = new TestWorld();
        var ps = Make(f.World, p =>
        {
            // With the rate at zero only the bursts add particles, so the counts below are exact.
            p.RateOverTime = 0f; p.Looping = false; p.DurationSeconds = 1f; p.StartLifetime = 0.5f;
            p.Bursts.Add(new ParticleBurst(0f, 12));
            p.Bursts.Add(new ParticleBurst(0.6f, 5));
        });
        ps.Play();
        f.World.Step(1f / 60f);
        Assert.Equal(12, ps.ParticleCount);
        // Time is now about 0.617 s: the burst of 12 died at 0.5 s, the burst of 5 came at 0.6 s,
        // and the 1 s cycle is still running.
        f.World.StepSeconds(0.6f);              // the first burst has died, the second is out
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        f.World.StepSeconds(1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);             // cycle over and nothing left alive
    }

    [Fact]
    public void LoopingRepeatsBurstsAndMaxParticlesCaps()
    {
        using var f = new TestWorld();
        var ps = Make(f.World, p =>
        {
            // The 10 s lifetime outlasts the test, so nothing dies and the count is simply the sum
            // of the bursts. By 2.05 s four bursts would make 40, which the limit holds at 25.
            p.RateOverTime = 0f; p.DurationSeconds = 0.5f; p.StartLifetime = 10f; p.MaxParticles = 25;
            p.Bursts.Add(new ParticleBurst(0.1f, 10));
        });
        ps.Play();
        f.World.StepSeconds(1.05f);             // bursts at 0.1 and 0.6
        Assert.Equal(20, ps.ParticleCount);
        f.World.StepSeconds(1f);                // two more bursts, capped
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void EmitWorksWhileStoppedAndTakesAPointAndARotation()
    {
        using var f = new TestWorld();
        var ps = Make(f.World, p =>
        {
            // World space lets the particle positions be compared with world coordinates directly,
            // and zero speed keeps particles where they were spawned.
            p.SimulationSpace = ParticleSimulationSpace.World; p.StartSpeed = 0f; p.StartLifetime = 2f;
            p.RenderMode = ParticleRenderMode.Oriented;
        });
        ps.Transform.Position = new Vector3(5f, 0f, 0f);
        ps.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        ps.Emit(3);
        // These values replace the system's own position and rotation for this one particle. The
        // three before it, emitted without parameters, take the system's rotation instead.
        var at = new ParticleEmitParams { Position = new Vector3(1f, 2f, 3f), RotationEuler = new Vector3(-90f, 0f, 0f) };
        ps.Emit(at, 1);
        Assert.False(ps.IsPlaying);
        Assert.Equal(4, ps.ParticleCount);
        // New particles go to the end of the buffer, so index 3 is the one emitted with
        // parameters.
        var last = ps.Particles[3];
        Assert.Equal(new Vector3(1f, 2f, 3f), last.Position);
        Assert.True(Mathx.Angle(last.Orientation, Mathx.Euler(-90f, 0f, 0f)) < 0.01f);
        Assert.True(Mathx.Angle(ps.Particles[0].Orientation, ps.Transform.Rotation) < 0.01f);
        // Cone emission from the moved system starts at its position (radius 1).
        Assert.True(Vector3.Distance(ps.Particles[0].Position, new Vector3(5f, 0f, 0f)) <= 1.0001f);
        f.World.StepSeconds(1f);
        Assert.Equal(4, ps.ParticleCount);      // emitted particles live although the system is not playing
        f.World.StepSeconds(1.05f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void GravitySizeAndColourOverLife()
    {
        using var f = new TestWorld();
        var ps = Make(f.World, p =>
        {
            p.Shape = ParticleShape.Point; p.StartSpeed = 0f; p.StartLifetime = 1f; p.StartSize = 2f;
            p.GravityModifier = 1f; p.SimulationSpace = ParticleSimulationSpace.World;
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
            p.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        });
        ps.Emit(1);
        // Half of the 1 s life passes. Size is 2 times 0.5, alpha is halfway from 1 to 0, and fall
        // speed is gravity times 0.5 s. The drop is half of gravity times 0.25, with a margin of
        // 0.1 because movement is added up frame by frame.
        f.World.StepFrames(30);
        var q = ps.Particles[0];
        Assert.Equal(0.5f, q.NormalizedAge, 3);
        Assert.Equal(1f, q.Size, 3);
        Assert.Equal(0.5f, q.Color.A, 3);
        Assert.Equal(-ParticleSystem.Gravity * 0.5f, q.Velocity.Y, 2);
        Assert.InRange(q.Position.Y, -0.5f * ParticleSystem.Gravity * 0.25f - 0.1f, -0.5f * ParticleSystem.Gravity * 0.25f + 0.1f);
    }

    [Fact]
    public void LocalSpaceParticlesFollowTheirSystem()
    {
        using var f = new TestWorld();
        // SimulationSpace is left at its default here, and the test depends on that default being
        // local.
        var ps = Make(f.World, p => { p.Shape = ParticleShape.Point; p.StartSpeed = 0f; p.StartLifetime = 5f; });
        ps.Emit(1);
        ps.Transform.Position = new Vector3(0f, 10f, 0f);
        f.World.Step(1f / 60f);
        // The stored position is relative to the system, so it needs SimulationToWorld before it
        // can be compared with a world point.
        var world = Vector3.Transform(ps.Particles[0].Position, ps.SimulationToWorld);
        Assert.Equal(new Vector3(0f, 10f, 0f), world);
    }

    [Fact]
    public void TheSameSeedReplaysTheSameParticlesAndAnotherSeedDiffers()
    {
        // Builds a fresh world per run so that no random state carries over, and copies the
        // positions out before that world is disposed. The sphere shape and the speed range give
        // the seed something to vary.
        static Vector3[] Run(int seed)
        {
            using var w = new GameWorld(seed);
            var ps = Make(w, p => { p.Shape = ParticleShape.Sphere; p.StartSpeed = new FloatRange(1f, 4f); p.RateOverTime = 50f; });
            ps.Play();
            w.StepFrames(20);
            return ps.Particles.ToArray().Select(q => q.Position).ToArray();
        }
        var a = Run(7);
        // Equality is exact, with no tolerance: a replay must match bit for bit, in the same
        // particle order.
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void PlayOnAwakeStartsAndTheRenderListHoldsOnlyEnabledSystems()
    {
        using var f = new TestWorld();
        var o = new SceneObject("fx");
        var ps = o.AddComponent<ParticleSystem>();
        var quiet = new SceneObject("quiet").AddComponent<ParticleSystem>();
        quiet.PlayOnAwake = false;               // set right after creation: still in time
        f.World.Step(1f / 60f);
        Assert.True(ps.IsPlaying);
        Assert.False(quiet.IsPlaying);
        var render = f.World.GetSystem<RenderSystem>();
        Assert.Contains(ps, render.ParticleSystems);
        // Deactivating the object must drop its system from the render list at once, since no step
        // follows.
        o.SetActive(false);
        Assert.DoesNotContain(ps, render.ParticleSystems);
    }
}
