/*
 * Turns an empty SceneObject into a complete enemy soldier, and defines the plasma bolt and trail
 * the soldiers' guns are given. Both soldier recipes call Body first, which adds the model,
 * physics, navigation, health and a muzzle under the rifle; they then find bones and the muzzle by
 * name, attach coloured parts and add their own AI and gun components. Materials and sounds come
 * from one Looks created on first use, so the recipes share the same instances. The order matters:
 * the name lookups are assumed to succeed and rely on what Body has already built.
 */
using System.Numerics;
using Pebblewick.Content.Characters;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Navigation;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Rendering;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Player;
using CharacterController = Pebblewick.Game.Player.CharacterController;

namespace Pebblewick.Content.Enemies;

/// <summary>
/// The enemy soldiers. A roamer wears red (helmet band, shoulder pads, armband) and circles the
/// player firing its rifle; a patroller wears white and blue (sash, backpack with a blue beacon)
/// and walks a circuit until it spots the player, then closes in and fires plasma.
/// </summary>
public static class SoldierTemplates
{
    public const string RoamerName = "RoamingSoldier";
    public const string PatrollerName = "PatrolSoldier";
    /// <summary>
    /// Body names the muzzle with this and both recipes look it up again by it, so creation and
    /// lookup must keep using the same constant.
    /// </summary>
    public const string MuzzleName = "Muzzle";

    /// <summary>
    /// Static fields initialise in textual order, so s_looks and PlasmaBolt are still null at this
    /// point. The recipe passed here must therefore not run until the type has finished
    /// initialising.
    /// </summary>
    public static readonly Template Roamer = new(RoamerName, BuildRoamer);
    public static readonly Template Patroller = new(PatrollerName, BuildPatroller);

    private sealed class Looks
    {
        public readonly Material Red = new("RoamerRed", Color.FromHex(0xC8281E)) { Emission = new Color(0.25f, 0.02f, 0f) };
        public readonly Material White = new("PatrolWhite", Color.FromHex(0xE8ECEF));
        public readonly Material Blue = new("PatrolBlue", Color.FromHex(0x2F6FD8)) { Emission = new Color(0.1f, 0.35f, 1.4f) };
        public readonly Material Pack = new("PatrolPack", Color.FromHex(0x3A4230));
        public readonly Material Flash = new("MuzzleFlash", Color.White) { Emission = new Color(3f, 2.2f, 0.8f) };
        public readonly Material Tracer = new("Tracer", Color.FromHex(0xFFE08A)) { Emission = new Color(3.2f, 2.4f, 0.9f) };
        public readonly Material Plasma = new("SoldierPlasma", Color.FromHex(0x7FE6FF)) { Emission = new Color(0.8f, 2.6f, 3.2f) };
        public readonly AudioClip Shot = SoundKit.Shot(21);
        public readonly AudioClip Zap = SoundKit.Plasma(23);
    }

    private static readonly WorldStatic<Looks?> s_looks = new(null);

    /// <summary>
    /// Creates the set on first access and stores it, so materials and sounds are made when a
    /// recipe first needs them, not when the type loads.
    /// </summary>
    private static Looks L => s_looks.Value ??= new Looks();

    /// <summary>A plasma bolt that hurts the player and stops at walls.</summary>
    public static readonly Template PlasmaBolt = new("SoldierBolt", o =>
    {
        o.Layer = Layers.Projectile;
        o.AddComponent<BulletAI>(b =>
        {
            b.Damage = 5f;
            // Leaves out Layers.Enemy, the layer Body puts soldiers on, so fellow soldiers are not
            // among the bolt's targets.
            b.layerMask = LayerMask.Of(Layers.Player, Layers.Obstacle);
        });
        var core = new SceneObject("Core", o.Transform);
        core.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Size = new Vector3(0.42f); r.Material = L.Plasma; r.CastShadows = false; });
    });

    /// <summary>The trail behind a plasma bolt.</summary>
    public static readonly Template PlasmaTrail = new("SoldierBoltTrail", o =>
    {
        o.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.05f;
            // At 60 a second and at most 0.3 s of life, about 18 particles are alive at once, well
            // under the cap of 40. Raising the rate or lifetime much means raising MaxParticles
            // too.
            p.RateOverTime = 60f;
            p.StartLifetime = new FloatRange(0.15f, 0.3f);
            p.StartSpeed = new FloatRange(0f, 0.4f);
            p.StartSize = new FloatRange(0.12f, 0.22f);
            p.StartColor = new Color(0.5f, 0.9f, 1f);
            // World space leaves particles where they were emitted; in local space they would
            // travel with the bolt and draw no trail.
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.MaxParticles = 40;
            p.Material = L.Plasma;
        });
    });

    /// <summary>The soldier body both kinds share: model, physics, controller, humanoid body, agent, health and a muzzle on the rifle.</summary>
    public static SceneObject Body(SceneObject o)
    {
        o.Layer = Layers.Enemy;
        o.Tag = Tags.Enemy;
        o.AddComponent<RigidBody>(r => r.Mass = 1f);
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.6f; c.Center = new Vector3(0f, 1f, 0f); });
        // Built before the rest because the rifle is looked up in this model below.
        var model = SoldierModel.Build(o.Transform);
        var anim = o.AddComponent<AnimationController>(a =>
        {
            a.Definition = EnemySoldierAnimator.Shared;
            a.Avatar = new Avatar(SoldierModel.Name, SoldierModel.Name);
        });
        o.AddComponent<CharacterController>(c =>
        {
            c.m_Character = anim;
            c.m_MovingTurnSpeed = 720f;
            c.m_StationaryTurnSpeed = 540f;
            // Neither the enemy nor the player layer is listed, so a soldier does not count
            // another character as ground.
            c.GroundMask = LayerMask.Of(Layers.Ground, Layers.Obstacle, Layers.Props, Layers.Water);
            // Probes at the centre and at two opposite corners. Each corner lies about 0.21 from
            // the centre (0.15 on both axes), inside the capsule's 0.3 radius.
            c.m_Grounder = new GrounderHuman { GroundCheckOffset = [Vector3.Zero, new(0.15f, 0f, 0.15f), new(-0.15f, 0f, -0.15f)] };
        });
        o.AddComponent<AudioSource>(a => a.SpatialBlend = 1f);
        var agent = new SceneObject("Agent", o.Transform);
        agent.AddComponent<NavAgent>(n => { n.Radius = 0.45f; n.Acceleration = 6f; });
        o.AddComponent<Health>();

        var rifle = model.FindDeep(SoldierModel.Rifle)!;
        var muzzle = new SceneObject(MuzzleName, rifle);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.01f, 0.62f);
        muzzle.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.DurationSeconds = 0.1f;
            p.RateOverTime = 0f;
            // With the rate at 0 this burst is the whole flash: 7 particles living at most 0.09 s.
            // The cap of 16 leaves room for two bursts (14) to overlap in quick fire.
            p.Bursts.Add(new ParticleBurst(0f, 7));
            p.Shape = ParticleShape.Cone;
            p.ConeAngleDegrees = 18f;
            p.ShapeRadius = 0.02f;
            p.StartLifetime = new FloatRange(0.05f, 0.09f);
            p.StartSpeed = new FloatRange(2f, 5f);
            p.StartSize = new FloatRange(0.18f, 0.34f);
            p.StartColor = new Color(1f, 0.85f, 0.45f);
            p.MaxParticles = 16;
            p.Material = L.Flash;
        });
        return o;
    }

    /// <summary>The roamer's recipe, for templates that wrap it (a spawner's copy).</summary>
    public static void BuildRoamer(SceneObject o)
    {
        // Must come first: the head, arm, chest and muzzle lookups below search what this call
        // builds.
        Body(o);
        var l = L;
        var head = o.Transform.FindDeep("Head")!;
        ModelKit.Part(head, "RedBand", PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, -0.01f), new Vector3(0.285f, 0.05f, 0.305f), l.Red);
        ModelKit.Part(o.Transform.FindDeep("LeftUpperArm")!, "Armband", PrimitiveShape.Cylinder, new Vector3(0f, -0.08f, 0f), new Vector3(0.12f, 0.06f, 0.12f), l.Red);
        var chest = o.Transform.FindDeep("Chest")!;
        ModelKit.Part(chest, "LeftPad", PrimitiveShape.Cube, new Vector3(-0.22f, 0.27f, 0f), new Vector3(0.13f, 0.06f, 0.2f), l.Red);
        ModelKit.Part(chest, "RightPad", PrimitiveShape.Cube, new Vector3(0.22f, 0.27f, 0f), new Vector3(0.13f, 0.06f, 0.2f), l.Red);

        var muzzle = o.Transform.FindDeep(MuzzleName)!;
        // Made without a parent, unlike the muzzle, so the streak does not inherit the soldier's
        // movement. Each roamer built gets its own, and its gun holds the reference.
        var tracer = new SceneObject("Tracer");
        tracer.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cube; r.Size = new Vector3(0.05f, 0.05f, 1.1f); r.Material = l.Tracer; r.CastShadows = false; });
        var streak = tracer.AddComponent<ShotTracer>();
        o.AddComponent<AIControllerNew>(a =>
        {
            a.m_TargetArea = 10f;
            a.StoppingDistance = 1.5f;
            a.MovementSpeed = 1f;
        });
        o.AddComponent<SoldierGun>(g =>
        {
            g.AttackTime = 2.5f;
            g.HitAccuracy = 0.35f;
            // The gun's own damage, separate from the 5 that PlasmaBolt sets on its BulletAI;
            // changing one leaves the other as it was.
            g.damage = 2f;
            g.muzzle = muzzle.SceneObject.GetComponent<ParticleSystem>();
            g.gunSound = l.Shot;
            g.BulletPos = muzzle;
            g.Bullet = PlasmaBolt;
            g.Plasma = PlasmaTrail;
            g.Tracer = streak;
        });
    }

    /// <summary>
    /// Splits the attack between two components, where the roamer has one: AIFire holds the muzzle,
    /// bolt and trail, while AimedVolley holds the interval and sound and points at that AIFire.
    /// </summary>
    public static void BuildPatroller(SceneObject o)
    {
        Body(o);
        var l = L;
        var chest = o.Transform.FindDeep("Chest")!;
        ModelKit.Part(chest, "Sash", PrimitiveShape.Cube, new Vector3(0f, 0.13f, 0f), new Vector3(0f, 0f, 35f), new Vector3(0.08f, 0.46f, 0.3f), l.White);
        // The pack's top is at 0.1 + 0.36 / 2 = 0.28, so the beacon (0.33) and antenna (0.45) are
        // centred above it; move or resize the three together.
        ModelKit.Part(chest, "Backpack", PrimitiveShape.Cube, new Vector3(0f, 0.1f, -0.19f), new Vector3(0.32f, 0.36f, 0.14f), l.Pack);
        ModelKit.Part(chest, "Beacon", PrimitiveShape.Sphere, new Vector3(0.1f, 0.33f, -0.2f), new Vector3(0.09f), l.Blue);
        ModelKit.Part(chest, "Antenna", PrimitiveShape.Cylinder, new Vector3(-0.1f, 0.45f, -0.2f), new Vector3(0.015f, 0.4f, 0.015f), l.White);
        var head = o.Transform.FindDeep("Head")!;
        ModelKit.Part(head, "WhiteBand", PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, -0.01f), new Vector3(0.285f, 0.05f, 0.305f), l.White);

        var muzzle = o.Transform.FindDeep(MuzzleName)!;
        // Kept in a variable because the volley below needs it, so this component has to be added
        // before AimedVolley.
        var gun = o.AddComponent<AIFire>(g =>
        {
            g.muzzle = muzzle.SceneObject.GetComponent<ParticleSystem>();
            g.Bullet = PlasmaBolt;
            g.BulletPos = muzzle;
            g.Plasma = PlasmaTrail;
        });
        o.AddComponent<AIController>();
        o.AddComponent<DetectionAI>(d =>
        {
            d.radius = 14f;
            d.DetectLayer = LayerMask.Of(Layers.Player);
        });
        o.AddComponent<AimedVolley>(v =>
        {
            v.Gun = gun;
            v.Interval = 1.6f;
            v.Sound = l.Zap;
        });
    }
}
