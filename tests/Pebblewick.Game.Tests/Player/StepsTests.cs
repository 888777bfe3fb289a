/*
 * Checks the footstep effects of StepsManager and StepTrigger, then two small components: a switch
 * for airborne particles and a pose picker. Rig builds a world with ground at negative x, water at
 * positive x and a character whose two feet share one manager. Footstep tests either place the
 * character, run a frame and call EnterStep directly, or give a foot a trigger collider and let
 * contact raise the step. Results are read from particle counts and recorded sounds. The manager's
 * cool-down runs on world time, so the world must advance before a second step counts.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Player;

namespace Pebblewick.Game.Tests.Player;

public class StepsTests
{
    /// <summary>A character with two feet over a ground slab (x &lt; 0) and a water volume (x &gt; 0, no ground under it).</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(bool waterClips = true)
        {
            World = new GameWorld(3);
            World.GetSystem<AudioSystem>().Backend = Sound;
            // Both boxes are 1 high and centred at y -0.5, so their tops lie at y 0. The ground
            // spans x -20 to 0 and the water 0 to 20.
            var ground = new SceneObject("Ground") { Layer = Layers.Ground };
            ground.Transform.Position = new Vector3(-10f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 1f, 20f));
            var water = new SceneObject("Water") { Layer = Layers.Water };
            water.Transform.Position = new Vector3(10f, -0.5f, 0f);
            water.AddComponent<BoxCollider>(b => { b.Size = new Vector3(20f, 1f, 20f); b.IsTrigger = true; });

            Character = new SceneObject("Soldier");
            Manager = Character.AddComponent<StepsManager>(m =>
            {
                m.Tracks = Effect("Tracks");
                m.Dust = Effect("Dust");
                m.WaterSplash = Effect("Splash");
                // The clip names tell the two lists apart in the recorded sounds: ground clips
                // start with "Step", the water clip with "Splash".
                m.clips = [new AudioClip("StepA", new float[100]), new AudioClip("StepB", new float[100])];
                m.WaterClips = waterClips ? [new AudioClip("Splash", new float[100])] : [];
            });
            Left = Foot("LeftFoot");
            Right = Foot("RightFoot");
        }

        public GameWorld World { get; }
        public RecordingAudioBackend Sound { get; } = new();
        public SceneObject Character { get; }
        public StepsManager Manager { get; }
        public StepTrigger Left { get; }
        public StepTrigger Right { get; }

        public int Sounds => Sound.Started.Count;

        /// <summary>
        /// The effects do not play by themselves, so a count starts at 0 and grows by what a step
        /// emits. World space lets a particle's position be compared with world coordinates, and a
        /// lifetime of 5 seconds outlasts these short tests, so counts add up.
        /// </summary>
        private ParticleSystem Effect(string name)
            => new SceneObject(name, Character.Transform).AddComponent<ParticleSystem>(p => { p.PlayOnAwake = false; p.SimulationSpace = ParticleSimulationSpace.World; p.StartLifetime = 5f; });

        /// <summary>
        /// The foot hangs 0.1 above the character's origin and has no collider, so contact raises
        /// no steps until a test adds one.
        /// </summary>
        private StepTrigger Foot(string name)
        {
            var foot = new SceneObject(name, Character.Transform);
            foot.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
            return foot.AddComponent<StepTrigger>();
        }

        public void Place(float x) => Character.Transform.Position = new Vector3(x, 0f, 0f);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void FootsOwnAudioSourceTakesTheManagersVolumeAndTheSoundType()
    {
        using var r = new Rig();
        Assert.NotNull(r.Left.StepAudio);
        Assert.Same(r.Manager, r.Left.Manager);
        Assert.Equal(0.2f, r.Left.StepAudio!.Volume);
        Assert.Equal(1f, r.Left.StepAudio.SpatialBlend);

        var flat = new SceneObject("Flat", r.Character.Transform);
        var source = flat.AddComponent<AudioSource>();
        flat.SetActive(false);
        var t = flat.AddComponent<StepTrigger>(s => s.m_SoundType = SoundType.TwoDimensionSound);
        flat.SetActive(true);
        // The existing source is reused instead of a second being added, and the two-dimensional
        // type gives blend 0 where the default foot above has 1.
        Assert.Same(source, t.StepAudio);
        Assert.Equal(0f, source.SpatialBlend);
    }

    [Fact]
    public void AGroundStepLeavesAPrintADustPuffAndASound()
    {
        using var r = new Rig();
        r.Place(-5f);
        r.World.StepFrames(1);
        r.Manager.EnterStep(r.Left, 0.2f);

        Assert.Equal(1, r.Manager.Tracks!.ParticleCount);
        var print = r.Manager.Tracks.Particles[0].Position;
        // The print lies 0.0085 above the slab's top at y 0, not at the foot's height of 0.1.
        Assert.Equal(0.0085f, print.Y, 4);
        Assert.Equal(-5f, print.X, 4);
        Assert.Equal(30, r.Manager.Dust!.ParticleCount);
        Assert.Equal(0, r.Manager.WaterSplash!.ParticleCount);
        Assert.Equal(1, r.Sounds);
        Assert.StartsWith("Step", r.Sound.Started[0].Clip);
    }

    [Fact]
    public void StepsWithinTheCoolDownAreDroppedWithTheirSound()
    {
        using var r = new Rig();
        r.Place(-5f);
        r.World.StepFrames(1);
        r.Manager.EnterStep(r.Left, 0.2f);
        r.World.StepSeconds(0.1f);
        // The cool-down belongs to the manager, so the left foot's step 0.1 seconds ago also
        // blocks the right foot.
        r.Manager.EnterStep(r.Right, 0.2f);
        Assert.Equal(1, r.Sounds);
        Assert.Equal(30, r.Manager.Dust!.ParticleCount);
        Assert.True(r.Manager.CoolingDown);

        r.World.StepSeconds(0.15f);
        Assert.False(r.Manager.CoolingDown);
        r.Manager.EnterStep(r.Right, 0.2f);
        Assert.Equal(2, r.Sounds);
        Assert.Equal(2, r.Manager.Tracks!.ParticleCount);
    }

    [Theory]
    [InlineData(true, false)]  // foot still touching something
    [InlineData(false, true)]  // steps switched off
    public void NoEffectsButTheCoolDownStillRuns(bool touching, bool off)
    {
        using var r = new Rig();
        r.Place(-5f);
        r.World.StepFrames(1);
        // HasTrack is set by hand to mimic a foot still in contact; in the collider tests below,
        // contact drives it.
        r.Left.HasTrack = touching;
        if (off) r.Manager.EnableSteps(false);
        r.Manager.EnterStep(r.Left, 0.2f);
        Assert.True(r.Manager.CoolingDown);
        Assert.Equal(0, r.Sounds);
        Assert.Equal(0, r.Manager.Tracks!.ParticleCount);
        Assert.Equal(0, r.Manager.Dust!.ParticleCount);
    }

    /// <summary>
    /// An empty water list means silence, not a ground clip in its place; the 30 splash particles
    /// appear either way.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AWaterStepSplashesAndSoundsOnlyWithClips(bool clips, int sounds)
    {
        using var r = new Rig(clips);
        r.Place(5f);
        r.World.StepFrames(1);
        r.Manager.EnterStep(r.Left, 0.2f);
        Assert.Equal(30, r.Manager.WaterSplash!.ParticleCount);
        Assert.Equal(0, r.Manager.Dust!.ParticleCount);
        Assert.Equal(0, r.Manager.Tracks!.ParticleCount);
        Assert.Equal(sounds, r.Sounds);
    }

    [Fact]
    public void AStepOverNothingWithinReachProducesNothing()
    {
        using var r = new Rig();
        // The foot is at y 1.6, too far above the slab's top at 0 for the step to find a surface.
        r.Character.Transform.Position = new Vector3(-5f, 1.5f, 0f);
        r.World.StepFrames(1);
        r.Manager.EnterStep(r.Left, 0.2f);
        Assert.Equal(0, r.Sounds);
        Assert.Equal(0, r.Manager.Dust!.ParticleCount + r.Manager.Tracks!.ParticleCount + r.Manager.WaterSplash!.ParticleCount);
    }

    [Fact]
    public void AStoredEffectIsCopiedUnderTheManagerAtTheGivenScale()
    {
        using var r = new Rig();
        // A stored effect is an inactive object outside the character. The manager must not emit
        // from it; by the end of the step its Dust property holds a copy instead.
        var stored = new SceneObject("StoredDust");
        stored.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var dust = stored.AddComponent<ParticleSystem>(p => { p.PlayOnAwake = false; p.StartLifetime = 3f; p.Bursts.Add(new ParticleBurst(0f, 4)); });
        stored.SetActive(false);
        r.Manager.Dust = dust;
        r.Manager.Scale = new Vector3(2f);
        r.Place(-5f);
        r.World.StepFrames(1);
        r.Manager.EnterStep(r.Left, 0.2f);

        var copy = r.Manager.Dust!;
        Assert.NotSame(dust, copy);
        Assert.Same(r.Character.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(2f), copy.Transform.LocalScale);
        Assert.Equal(3f, copy.StartLifetime.Max);
        Assert.Equal([new ParticleBurst(0f, 4)], copy.Bursts);
        // The content is equal but the list is separate, so a change to the copy's bursts cannot
        // alter the stored effect.
        Assert.NotSame(dust.Bursts, copy.Bursts);
        // The 30 come from the step itself; the configured burst of 4 adds nothing.
        Assert.Equal(30, copy.ParticleCount);
        // The stored effect stays stored: inactive, where it was, untouched.
        Assert.False(stored.ActiveInHierarchy);
        Assert.Null(stored.Transform.Parent);
        Assert.Equal(0, dust.ParticleCount);
    }

    [Fact]
    public void CharactersSharingAStoredEffectEachGetTheirOwn()
    {
        using var r = new Rig();
        var stored = new SceneObject("StoredDust");
        var dust = stored.AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        stored.SetActive(false);
        var other = new SceneObject("Second soldier");
        other.Transform.Position = new Vector3(-5f, 0f, 3f);
        var otherFoot = new SceneObject("Foot", other.Transform);
        otherFoot.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        // Both managers start with the same Dust reference, so without separate copies, emitting
        // or destroying for one character would affect the other.
        var second = other.AddComponent<StepsManager>(m => m.Dust = dust);
        var secondFoot = otherFoot.AddComponent<StepTrigger>();
        r.Manager.Dust = dust;
        r.Place(-5f);
        r.World.StepFrames(1);

        r.Manager.EnterStep(r.Left, 0.2f);
        second.EnterStep(secondFoot, 0.2f);
        Assert.NotSame(r.Manager.Dust, second.Dust);
        Assert.Same(other.Transform, second.Dust!.Transform.Parent);

        // Destroying the first character takes only its own dust.
        SceneObject.Destroy(r.Character);
        r.World.StepFrames(20);
        Assert.False(second.Dust.IsDestroyed);
        r.World.StepSeconds(0.5f);
        second.EnterStep(secondFoot, 0.2f);
        // The 30 particles of the first step are still alive and 30 more are added. The wait
        // before this step let the cool-down end.
        Assert.Equal(60, second.Dust.ParticleCount);
    }

    [Fact]
    public void FootTriggersStepOnTouchDownAndNotWhileStillTouching()
    {
        using var r = new Rig();
        var body = r.Character.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        // With radius 0.15 and its centre 0.1 above the character, the sphere's bottom is at 0.95
        // when the character is at y 1, and at -0.05, just inside the slab, when it is at y 0.
        r.Left.SceneObject.AddComponent<SphereCollider>(s => { s.Radius = 0.15f; s.IsTrigger = true; });
        r.Character.Transform.Position = new Vector3(-5f, 1f, 0f);
        r.World.StepSeconds(0.1f);
        Assert.Equal(0, r.Sounds);

        // Down onto the ground: one step.
        r.Character.Transform.Position = new Vector3(-5f, 0f, 0f);
        r.World.StepSeconds(0.1f);
        Assert.True(r.Left.HasTrack);
        Assert.Equal(1, r.Sounds);

        // A second collider met while the first is still under the foot: the enter starts a
        // cool-down but makes no step.
        r.World.StepSeconds(0.3f);
        Assert.False(r.Manager.CoolingDown);
        var kerb = new SceneObject("Kerb") { Layer = Layers.Ground };
        // The kerb's near face is at z 0.1, within the sphere's 0.15, so contact starts without
        // moving the foot.
        kerb.Transform.Position = new Vector3(-5f, 0.1f, 0.2f);
        kerb.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 0.1f, 0.2f));
        r.World.StepSeconds(0.05f);
        Assert.True(r.Manager.CoolingDown);
        Assert.Equal(1, r.Sounds);
        Assert.Equal(1, r.Manager.Tracks!.ParticleCount);

        // Lifted clear and set down again: a new step.
        r.Character.Transform.Position = new Vector3(-5f, 1f, 3f);
        // Moving to z 3 also keeps the next landing clear of the kerb, and 0.3 seconds lets the
        // cool-down end.
        r.World.StepSeconds(0.3f);
        Assert.False(r.Left.HasTrack);
        r.Character.Transform.Position = new Vector3(-5f, 0f, 3f);
        r.World.StepSeconds(0.1f);
        Assert.Equal(2, r.Sounds);
        Assert.NotNull(body);
    }

    [Fact]
    public void AFootMovingOnItsStillBodyStillTouchesDownAndLifts()
    {
        using var r = new Rig();
        r.Character.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        r.Left.SceneObject.AddComponent<SphereCollider>(s => { s.Radius = 0.15f; s.IsTrigger = true; });
        r.Character.Transform.Position = new Vector3(-5f, 1f, 0f);
        r.World.StepSeconds(0.1f);
        Assert.False(r.Left.HasTrack);

        // Only the foot moves, as a walk cycle moves it under a body held still.
        r.Left.Transform.LocalPosition = new Vector3(0f, -0.95f, 0f);
        // The foot's centre is now at 1 - 0.95 = 0.05, so its sphere reaches down to -0.10 and
        // overlaps the ground while the body stays at y 1.
        r.World.StepSeconds(0.1f);
        Assert.True(r.Left.HasTrack);
        Assert.Equal(1, r.Sounds);
        r.Left.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        // The wait covers the cool-down as well as the lift; without it the second touch-down
        // would be dropped.
        r.World.StepSeconds(0.3f);
        Assert.False(r.Left.HasTrack);
        r.Left.Transform.LocalPosition = new Vector3(0f, -0.95f, 0f);
        r.World.StepSeconds(0.1f);
        Assert.Equal(2, r.Sounds);
    }

    [Fact]
    public void AirborneParticlesFollowTheAnimationEvents()
    {
        using var w = new GameWorld(1);
        var a = new SceneObject("TrailA");
        var b = new SceneObject("TrailB");
        // One object starts active and the other inactive, so a method that flipped states instead
        // of setting them would fail.
        b.SetActive(false);
        var e = new SceneObject("Robot").AddComponent<PlayerAnimEvent>(p => p.AirBorneParticles = [a, b]);
        e.TurnOffFootParticles();
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        e.TurnOnFootParticles();
        Assert.True(a.ActiveSelf && b.ActiveSelf);
    }

    /// <summary>
    /// Values from 1 to 12 are kept, yet a replacement is drawn from 1 to 11, so 12 appears only
    /// when it is given.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    [InlineData(13, false)]
    [InlineData(12, true)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void PosesKeepValidValuesAndDrawOthersFromOneToEleven(int given, bool kept)
    {
        var seen = new HashSet<int>();
        // Each world contributes one pose from its own seed, so variety needs many worlds; 40
        // draws over 11 values should give more than 5 distinct ones.
        for (int seed = 0; seed < 40; seed++)
        {
            using var w = new GameWorld(seed);
            var d = new AnimationControllerDefinition("Idle").AddInt("pose");
            d.BaseLayer.AddState("Stand", new KeyframeClip("Stand", 1f, loop: true));
            d.Freeze();
            var o = new SceneObject("Bystander");
            var anim = o.AddComponent<AnimationController>(c => c.Definition = d);
            var p = o.AddComponent<poses>(c => c.pose = given);
            w.StepFrames(1);
            Assert.Equal(p.pose, anim.GetInteger("pose"));
            if (kept) Assert.Equal(given, p.pose);
            else Assert.InRange(p.pose, 1, 11);
            seen.Add(p.pose);
        }
        if (!kept) Assert.True(seen.Count > 5, "random poses should vary across seeds");
    }
}
