/*
 * Builds the fight's visual and sound effects in code, in two ways. Effects spawned over and over
 * are wrapped as templates when the kit is created, and callers instantiate them where they are
 * needed. Pieces that belong to one body are built on request as children of the transform passed
 * in; those that wait for an event are returned switched off, and the owner switches them on. Both
 * ways draw on one set of materials and on the helpers of EffectParts, and the bolt refers to the
 * spark template as its hit effect.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Rendering;
using Pebblewick.Game.Combat;
using static Pebblewick.Content.Combat.EffectParts;

namespace Pebblewick.Content.Combat;

/// <summary>
/// The fight's effect templates, made once per world: the enemy plasma bolt and its trail,
/// impact sparks, the area blast's explosion, and the pieces enemies carry (charging glow,
/// shield bubble with its aura, smoke, the vehicle's explosion).
/// </summary>
public sealed class CombatEffects
{
    /// <summary>What an enemy bolt ends on: the player, walls and buildings, the ground and props.</summary>
    public static readonly LayerMask BoltMask = LayerMask.Of(Layers.Player, Layers.Obstacle, Layers.Ground, Layers.Props);
    /// <summary>What a blast reaches: every enemy kind (the player layer too; the blast spares the player itself).</summary>
    public static readonly LayerMask BlastMask = LayerMask.Of(Layers.Enemy, Layers.Vehicle, Layers.Player, Layers.Character);
    /// <summary>What the shield's aura sees: the player, and walls that stand in the way.</summary>
    public static readonly LayerMask AuraMask = LayerMask.Of(Layers.Player, Layers.Obstacle);

    /// <summary>
    /// Holds the kit per world and starts as null, so a new world begins without one and Get fills
    /// it. The layer masks above are plain statics because they hold no scene objects.
    /// </summary>
    private static readonly WorldStatic<CombatEffects?> s_kit = new(null);

    /// <summary>
    /// Creates the kit on the first call in a world and returns the same one afterwards, so callers
    /// can ask for it each time instead of keeping a reference.
    /// </summary>
    public static CombatEffects Get() => s_kit.Value ??= new CombatEffects();

    /// <summary>
    /// The materials are shared between effects, so a change to one shows in several places: this
    /// one colours both the bolt's orb and its trail.
    /// </summary>
    private readonly Material _plasma = new("EnemyPlasma", new Color(1f, 0.42f, 0.22f)) { Emission = new Color(3.2f, 1.1f, 0.45f), Unlit = true };
    private readonly Material _plasmaCore = new("EnemyPlasmaCore", new Color(1f, 0.95f, 0.8f)) { Emission = new Color(3.5f, 3.2f, 2.6f), Unlit = true };
    /// <summary>
    /// White base colour, so the tint comes from each particle system's own start colours. Impact
    /// sparks, explosion debris, the charge's sparks and hit sparks use it.
    /// </summary>
    private readonly Material _spark = new("Spark", Color.White) { Emission = new Color(2.6f, 1.5f, 0.6f), Unlit = true };
    private readonly Material _fire = new("Fire", Color.White) { Emission = new Color(2.4f, 1.2f, 0.4f), Unlit = true };
    /// <summary>
    /// The one material here without Unlit or an emission, so smoke does not glow like the rest. It
    /// serves both the explosion's smoke and the damaged vehicle's.
    /// </summary>
    private readonly Material _smoke = new("Smoke", Color.White);
    private readonly Material _flash = new("Flash", new Color(1f, 0.85f, 0.6f, 0.8f)) { Emission = new Color(3f, 2.2f, 1.2f), Unlit = true };
    private readonly Material _fireball = new("Fireball", new Color(1f, 0.55f, 0.2f, 0.85f)) { Emission = new Color(3f, 1.1f, 0.25f), Unlit = true };
    /// <summary>
    /// The low alpha, 0.22 here and 0.1 for the inner sphere, keeps the body visible through both
    /// layers of the shield.
    /// </summary>
    private readonly Material _shield = new("ShieldBubble", new Color(0.35f, 0.8f, 1f, 0.22f)) { Emission = new Color(0.25f, 0.8f, 1.2f), Unlit = true };
    private readonly Material _shieldInner = new("ShieldInner", new Color(0.5f, 0.9f, 1f, 0.1f)) { Emission = new Color(0.2f, 0.6f, 0.9f), Unlit = true };
    private readonly Material _shieldRing = new("ShieldRing", Color.White) { Emission = new Color(0.6f, 1.8f, 2.4f), Unlit = true };
    private readonly Material _charge = new("ChargeGlow", new Color(1f, 0.6f, 0.35f, 0.9f)) { Emission = new Color(3f, 1.4f, 0.6f), Unlit = true };

    /// <summary>
    /// Private, so that Get is the only way to a kit. Field initialisers run before this body, so
    /// the materials exist by the time a builder can use them.
    /// </summary>
    private CombatEffects()
    {
        // Sparks must be assigned before Bolt, because BuildBolt reads the Sparks property to set
        // the bolt's hit effect. With this order the property is set whether a template runs its
        // builder at once or later.
        Sparks = new Template("ImpactSparks", BuildSparks);
        Trail = new Template("PlasmaTrail", BuildTrail);
        Bolt = new Template("PlasmaBolt", BuildBolt);
        Explosion = new Template("Explosion", o => BuildExplosion(o, blast: true));
    }

    /// <summary>The enemy plasma bolt: a glowing orb with its own light, ending on <see cref="BoltMask"/>.</summary>
    public Template Bolt { get; }
    /// <summary>The bolt's short trail; the gunner plays it.</summary>
    public Template Trail { get; }
    /// <summary>Impact sparks with a flash and a crack.</summary>
    public Template Sparks { get; }
    /// <summary>The area blast: fire, smoke, a flash, a camera shake and 30 damage within 5 m.</summary>
    public Template Explosion { get; }

    /// <summary>
    /// Puts the whole bolt on one object: two nested spheres, a light, the launch sound and the
    /// BulletAI that does the damage. The trail is not part of it; it is a template of its own.
    /// </summary>
    private void BuildBolt(SceneObject o)
    {
        o.Layer = Layers.Projectile;
        Glow(o.Transform, "Orb", PrimitiveShape.Sphere, new Vector3(0.42f), _plasma);
        Glow(o.Transform, "Core", PrimitiveShape.Sphere, new Vector3(0.2f), _plasmaCore);
        Lamp(o, new Color(1f, 0.5f, 0.25f), 2.2f, 5f);
        Sound(o, CombatSounds.Get().BoltLaunch, 0.8f);
        o.AddComponent<BulletAI>(b =>
        {
            b.Damage = 10f;
            // BoltMask holds neither the Enemy nor the Vehicle layer, so bolts are not ended by
            // the shooter or by its allies in the line of fire.
            b.layerMask = BoltMask;
            b.HitParticle = Sparks;
        });
    }

    private void BuildTrail(SceneObject o)
    {
        o.Layer = Layers.Effects;
        o.AddComponent<ParticleSystem>(p =>
        {
            // Nothing is emitted until the trail's owner plays it, so an instance can be made
            // ahead of the shot.
            p.PlayOnAwake = false;
            p.Looping = true;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.08f;
            p.RateOverTime = 120f;
            p.StartLifetime = new FloatRange(0.18f, 0.3f);
            p.StartSpeed = new FloatRange(0f, 0.3f);
            p.StartSize = new FloatRange(0.22f, 0.34f);
            p.StartColor = new Color(1f, 0.55f, 0.25f);
            p.StartColorAlt = new Color(1f, 0.3f, 0.15f);
            // Particles stay where they were emitted instead of moving with the emitter, which is
            // what draws a streak behind a moving bolt.
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0.1f);
            p.ColorOverLifetime = Fade(Color.White, new Color(1f, 0.2f, 0.1f));
            p.Material = _plasma;
            // Leaves headroom over the steady count: 120 particles a second living at most 0.3 s
            // gives about 36 alive. Raise this with the rate or the lifetime, or emission will hit
            // the cap.
            p.MaxParticles = 80;
        });
    }

    private void BuildSparks(SceneObject o)
    {
        o.Layer = Layers.Effects;
        Burst(o, 36, p =>
        {
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.1f;
            p.StartLifetime = new FloatRange(0.25f, 0.6f);
            p.StartSpeed = new FloatRange(3f, 8f);
            p.StartSize = new FloatRange(0.05f, 0.12f);
            p.StartColor = new Color(1f, 0.85f, 0.5f);
            p.StartColorAlt = new Color(1f, 0.5f, 0.2f);
            p.GravityModifier = 1.2f;
            p.RenderMode = ParticleRenderMode.Stretched;
            p.VelocityScale = 0.05f;
            p.ColorOverLifetime = Fade(Color.White, new Color(1f, 0.35f, 0.1f));
            p.Material = _spark;
        });
        // The flash gets its own child object, so FlashFade works on that object's glow and light
        // while the sparks on the root live on. It lasts 0.2 s against up to 0.6 s for a spark.
        var flash = new SceneObject("Flash", o.Transform);
        var shape = Glow(flash.Transform, "Glow", PrimitiveShape.Sphere, new Vector3(0.9f), _flash);
        flash.AddComponent<FlashFade>(f =>
        {
            f.Shape = shape;
            f.Lamp = Lamp(flash, new Color(1f, 0.7f, 0.4f), 3f, 6f);
            f.Seconds = 0.2f;
        });
        Sound(o, CombatSounds.Get().Impact, 0.9f);
    }

    /// <summary>
    /// Shared by the area blast and the vehicle's explosion, which differ only in the blast flag.
    /// It layers fire on the root with smoke, debris and a flash on children, since each burst
    /// needs its own particle system settings.
    /// </summary>
    private void BuildExplosion(SceneObject o, bool blast)
    {
        o.Layer = Layers.Effects;
        Burst(o, 70, p =>
        {
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.6f;
            p.StartLifetime = new FloatRange(0.4f, 0.9f);
            p.StartSpeed = new FloatRange(4f, 11f);
            p.StartSize = new FloatRange(0.6f, 1.4f);
            p.StartColor = new Color(1f, 0.75f, 0.3f);
            p.StartColorAlt = new Color(1f, 0.35f, 0.1f);
            // Drag brakes the fast start, so the fire swells into a ball near the centre instead
            // of flying apart, while the size curve keeps it growing.
            p.Drag = 3f;
            p.SizeOverLifetime = FloatCurve.Linear(0.8f, 2.2f);
            p.ColorOverLifetime = Fade(new Color(1f, 0.95f, 0.7f), new Color(0.6f, 0.15f, 0.05f));
            p.Material = _fire;
        });
        var smoke = new SceneObject("Smoke", o.Transform);
        Burst(smoke, 36, p =>
        {
            p.Shape = ParticleShape.Hemisphere;
            p.ShapeRadius = 1f;
            // Smoke starts a moment after the fire and outlasts every other layer: 0.1 s delay
            // plus up to 2.6 s of life is 2.7 s. Code that destroys an explosion must wait at
            // least that long; the demolition charge in CombatScenes waits 4 s.
            p.StartDelaySeconds = 0.1f;
            p.StartLifetime = new FloatRange(1.4f, 2.6f);
            p.StartSpeed = new FloatRange(1f, 3.5f);
            p.StartSize = new FloatRange(1.2f, 2.2f);
            p.StartColor = new Color(0.25f, 0.23f, 0.22f, 0.85f);
            // Negative gravity makes the smoke drift upward, while the debris below uses 1.5 to
            // fall back quickly.
            p.GravityModifier = -0.05f;
            p.Drag = 1.2f;
            p.SizeOverLifetime = FloatCurve.Linear(0.7f, 2.4f);
            p.ColorOverLifetime = Fade(new Color(0.4f, 0.36f, 0.33f), new Color(0.2f, 0.2f, 0.2f));
            p.Material = _smoke;
        });
        var debris = new SceneObject("Debris", o.Transform);
        Burst(debris, 40, p =>
        {
            p.Shape = ParticleShape.Hemisphere;
            p.ShapeRadius = 0.3f;
            p.StartLifetime = new FloatRange(0.6f, 1.3f);
            p.StartSpeed = new FloatRange(8f, 16f);
            p.StartSize = new FloatRange(0.06f, 0.14f);
            p.StartColor = new Color(1f, 0.8f, 0.4f);
            p.GravityModifier = 1.5f;
            p.RenderMode = ParticleRenderMode.Stretched;
            p.VelocityScale = 0.04f;
            p.Material = _spark;
        });
        var flash = new SceneObject("Flash", o.Transform);
        var shape = Glow(flash.Transform, "Fireball", PrimitiveShape.Sphere, new Vector3(4.5f), _fireball, new Vector3(0f, 0.8f, 0f));
        flash.AddComponent<FlashFade>(f =>
        {
            f.Shape = shape;
            f.Lamp = Lamp(flash, new Color(1f, 0.6f, 0.3f), 6f, 18f);
            f.Seconds = 0.45f;
        });
        // The impulse source is made first because ImpulseOnEnable needs a reference to it. The
        // shake then comes with the object being enabled, so switching on a dormant vehicle
        // explosion is enough to trigger it. Its radius of 45 is far wider than the blast's damage
        // radius of 5.
        var shaker = o.AddComponent<ImpulseSource>(i =>
        {
            i.Strength = 1.6f;
            i.Duration = 0.7f;
            i.Radius = 45f;
        });
        o.AddComponent<ImpulseOnEnable>(i => i.Source = shaker);
        Sound(o, CombatSounds.Get().Explosion, 1f, 120f);
        // The damage component goes on the root object, and only for a blast. The demolition
        // charge in CombatScenes relies on this: it fetches BlastDamage from the new instance's
        // root and raises its damage from 30 to 120.
        if (blast)
            o.AddComponent<BlastDamage>(b =>
            {
                b.Damage = 30f;
                b.BlastRadius = 5f;
                b.DamageLayer = BlastMask;
            });
    }

    /// <summary>The charging glow at a muzzle: a growing, flickering orb, inward-drawn sparks, light and a rising whine; off until a charge.</summary>
    public SceneObject ChargeGlow(Transform muzzle, float chargeSeconds)
    {
        var o = new SceneObject("RechargeParticle", muzzle) { Layer = Layers.Effects };
        // ChargePulse overwrites this orb's size on each update, from 0.55 × 0.2 = 0.11 at the
        // start to 0.55 at full charge, before flicker. Change its FullSize to alter the size seen
        // during a charge.
        var core = Glow(o.Transform, "Core", PrimitiveShape.Sphere, new Vector3(0.4f), _charge);
        var lamp = Lamp(o, new Color(1f, 0.55f, 0.3f), 3f, 7f);
        o.AddComponent<ChargePulse>(c =>
        {
            c.Core = core;
            c.Lamp = lamp;
            // Should match the weapon's real charge time, or the glow peaks before or after the
            // shot. ChargePulse treats anything under 0.01 as 0.01, so zero gives full size almost
            // at once, and it restarts from zero each time it is enabled.
            c.Seconds = chargeSeconds;
        });
        o.AddComponent<ParticleSystem>(p =>
        {
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.9f;
            p.RateOverTime = 70f;
            // Lifetime, speed and radius are tuned together. A spark travels between 2.4 × 0.25 =
            // 0.6 and 3.2 × 0.35 = 1.12 inward from a shape of radius 0.9, so it dies around the
            // centre; a much longer life would carry it out the far side.
            p.StartLifetime = new FloatRange(0.25f, 0.35f);
            // Negative speed draws the sparks in toward the muzzle.
            p.StartSpeed = new FloatRange(-3.2f, -2.4f);
            p.StartSize = new FloatRange(0.06f, 0.12f);
            p.StartColor = new Color(1f, 0.75f, 0.45f);
            p.RenderMode = ParticleRenderMode.Stretched;
            p.VelocityScale = 0.05f;
            p.Material = _spark;
        });
        var src = Sound(o, CombatSounds.Get().Charge, 0.6f);
        // Leaves starting the whine to PlayOnEnable below, so that it begins with each charge and
        // has a single trigger.
        src.PlayOnAwake = false;
        o.AddComponent<PlayOnEnable>(p => { p.Source = src; p.Clip = CombatSounds.Get().Charge; });
        // Switched off only after everything is attached. The owner switches it on to start a
        // charge and off to end it.
        o.SetActive(false);
        return o;
    }

    /// <summary>A shield bubble round a body, with the aura that hurts a player inside its reach every 2 s.</summary>
    public SceneObject ShieldBubble(Transform body, float diameter, float centreHeight)
    {
        // Unlike the charging glow and the smoke, the shield is returned switched on, so it is up
        // from the moment it is built.
        var o = new SceneObject("Shield", body) { Layer = Layers.Effects };
        o.Transform.LocalPosition = new Vector3(0f, centreHeight, 0f);
        var bubble = Glow(o.Transform, "Bubble", PrimitiveShape.Sphere, new Vector3(diameter), _shield);
        Glow(o.Transform, "Inner", PrimitiveShape.Sphere, new Vector3(diameter * 0.94f), _shieldInner);
        var aura = o.AddComponent<SheildRange>(s =>
        {
            s.Damage = 5f;
            // The aura's reach is fixed and does not follow the diameter argument, so a larger
            // bubble does not hurt from farther away.
            s.BlastRadius = 5f;
            s.DamageLayer = AuraMask;
        });
        var ringObject = new SceneObject("PulseRing", o.Transform);
        // Cancels the shield's own height so the ring lies 0.15 above the body's origin whatever
        // the bubble's centre. With centreHeight 1.2 the local offset is -1.05, and 1.2 - 1.05 =
        // 0.15.
        ringObject.Transform.LocalPosition = new Vector3(0f, 0.15f - centreHeight, 0f);
        var ring = ringObject.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            // With no steady rate and no play on awake, the ring stays empty until
            // ShieldPulseRing, which is given this system below, makes it emit.
            p.RateOverTime = 0f;
            p.StartLifetime = new FloatRange(0.5f, 0.5f);
            p.StartSize = new FloatRange(0.22f, 0.3f);
            p.StartColor = new Color(0.5f, 0.95f, 1f);
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.ColorOverLifetime = Fade(Color.White, new Color(0.3f, 0.7f, 1f));
            p.Material = _shieldRing;
            p.MaxParticles = 200;
        });
        var src = o.AddComponent<Pebblewick.Engine.Audio.AudioSource>(a => { a.SpatialBlend = 1f; a.MaxDistance = 40f; });
        o.AddComponent<ShieldPulseRing>(r =>
        {
            r.Aura = aura;
            r.Ring = ring;
            r.Bubble = bubble;
            r.Source = src;
            r.Clip = CombatSounds.Get().ShieldPulse;
        });
        return o;
    }

    /// <summary>Dark smoke pouring from a damaged vehicle; off until its health is low.</summary>
    public SceneObject Smoke(Transform parent, Vector3 at)
    {
        var o = new SceneObject("Smoke", parent) { Layer = Layers.Effects };
        o.Transform.LocalPosition = at;
        // Turns the object's forward axis to the parent's up, so the cone points upward. The
        // second argument is Z because the usual up vector would be parallel to the new forward
        // and leave the roll undefined.
        o.Transform.LocalRotation = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        o.AddComponent<ParticleSystem>(p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ConeAngleDegrees = 15f;
            p.ShapeRadius = 0.3f;
            p.RateOverTime = 22f;
            p.StartLifetime = new FloatRange(1.2f, 2f);
            p.StartSpeed = new FloatRange(1.5f, 2.5f);
            p.StartSize = new FloatRange(0.5f, 0.9f);
            p.StartColor = new Color(0.16f, 0.15f, 0.15f, 0.85f);
            // Smoke already emitted stays behind as the vehicle drives on, leaving a plume instead
            // of a cloud fixed to the body.
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.SizeOverLifetime = FloatCurve.Linear(0.6f, 2.2f);
            p.ColorOverLifetime = Fade(new Color(0.3f, 0.28f, 0.27f), new Color(0.12f, 0.12f, 0.12f));
            p.Material = _smoke;
        });
        o.SetActive(false);
        return o;
    }

    /// <summary>A vehicle's explosion, off until its death binds it on: fire, smoke, flash and shake, without blast damage.</summary>
    public SceneObject VehicleExplosion(Transform parent)
    {
        // No position is set, so the explosion sits at the parent's origin, and BuildExplosion
        // sets the layer. Being a child, it is only seen while the parent stays active.
        var o = new SceneObject("Dhamaka", parent);
        BuildExplosion(o, blast: false);
        o.SetActive(false);
        return o;
    }

    /// <summary>Sparks and a flash on an enemy's body that its <see cref="DamageSparks"/> fires on each hit.</summary>
    public (Pebblewick.Engine.Effects.ParticleSystem Sparks, SceneObject Flash) HitSparks(Transform body, Vector3 at)
    {
        var o = new SceneObject("HitSparks", body) { Layer = Layers.Effects };
        o.Transform.LocalPosition = at;
        var ps = o.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            // The system never emits by itself; whoever receives it from the returned pair must
            // ask for particles on each hit.
            p.RateOverTime = 0f;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.3f;
            p.StartLifetime = new FloatRange(0.2f, 0.45f);
            p.StartSpeed = new FloatRange(2f, 6f);
            p.StartSize = new FloatRange(0.05f, 0.1f);
            p.StartColor = new Color(1f, 0.9f, 0.6f);
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.RenderMode = ParticleRenderMode.Stretched;
            p.Material = _spark;
        });
        var flash = new SceneObject("HitFlash", o.Transform);
        var shape = Glow(flash.Transform, "Glow", PrimitiveShape.Sphere, new Vector3(0.8f), _flash);
        flash.AddComponent<FlashFade>(f =>
        {
            f.Shape = shape;
            f.Lamp = Lamp(flash, new Color(1f, 0.8f, 0.5f), 2.5f, 5f);
            f.Seconds = 0.15f;
        });
        // Only the flash is switched off, while the spark system's object stays active and ready
        // to emit. They are returned separately because a hit drives them in different ways:
        // particles are emitted, the flash is switched on.
        flash.SetActive(false);
        return (ps, flash);
    }
}
