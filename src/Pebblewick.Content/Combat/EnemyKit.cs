/*
 * Assembles complete enemies from models, colliders, sound, effects, health bars and game
 * components. Robot, Vehicle and Soldier follow the same path: place a root object, build its
 * model, add its collider, then create the bar and effects before the health component that refers
 * to them. DamageSparks comes after health because it polls that component's value and turns each
 * drop into sparks, a flash and a clank. Robots and vehicles end with a weapon component, which is
 * what their methods return, while Soldier returns its health. Effects and sounds come from shared
 * sets fetched through Get.
 */
using System.Numerics;
using Pebblewick.Content.Characters;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Vehicles;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Content.Combat;

/// <summary>
/// The enemies that fight back, as scene data: the enemy robot behind its shield, the armed
/// vehicle with its roof gunner, and a soldier with its health. What a level places and what a
/// spawner copies are these same recipes.
/// </summary>
public static class EnemyKit
{
    /// <summary>
    /// The three names are given to the root objects, so code that looks enemies up by name depends
    /// on them.
    /// </summary>
    public const string RobotName = "EnemyRobot";
    public const string VehicleName = "EnemyVehicle";
    public const string SoldierName = "EnemySoldier";

    /// <summary>Charging time of one robot shot, seconds.</summary>
    public const float RobotCharge = 1f;

    /// <summary>An enemy robot at <paramref name="at"/> facing <paramref name="yaw"/> degrees, under <paramref name="parent"/> (its fight).</summary>
    public static RobotAIFire Robot(Transform? parent, Vector3 at, float yaw)
    {
        var fx = CombatEffects.Get();
        var sounds = CombatSounds.Get();
        var o = new SceneObject(RobotName, parent) { Layer = Layers.Enemy, Tag = Tags.Enemy };
        o.Transform.SetPositionAndRotation(at, Mathx.Euler(0f, yaw, 0f));
        // Yields the muzzle that both the bolts and the charge glow start from, so the model must
        // be built before the weapon is set up.
        EnemyRobotModel.Build(o.Transform, out var muzzle);
        o.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.6f;
            c.Height = 2.8f;
            // A centre at half the height puts the capsule's foot at the object's origin: 1.4 -
            // 2.8 / 2 = 0. The position passed in is therefore where the robot stands.
            c.Center = new Vector3(0f, 1.4f, 0f);
        });
        o.AddComponent<AnimationController>(a => a.Definition = EnemyRobotAnimator.Create());
        var audio = o.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.MaxDistance = 70f; });
        // One shield object serves two readers: the bar, which picks its badge from whether the
        // shield is active, and the weapon component below. Giving them different objects would
        // make the badge disagree with the real shield.
        var shield = fx.ShieldBubble(o.Transform, 3.9f, 1.45f);
        var sparks = Electric(o.Transform);
        var bar = EnemyBars.Sliding(o.Transform, 3.3f, shield);
        var health = o.AddComponent<AiRobotHealth>(h =>
        {
            h.DieSound = sounds.PowerDown;
            h.ElectricParticle = sparks;
            h.HealthImage = bar;
        });
        var hit = fx.HitSparks(o.Transform, new Vector3(0f, EnemyRobotModel.ChestHeight, 0.3f));
        o.AddComponent<DamageSparks>(d =>
        {
            // Read afresh each frame through the delegate, so DamageSparks needs no knowledge of
            // the health type. Its first reading is only stored, so spawning causes no flash.
            d.Health = () => health.health;
            d.Sparks = hit.Sparks;
            d.Flash = hit.Flash;
            d.Source = audio;
            d.Clip = sounds.ArmourHit;
        });
        return o.AddComponent<RobotAIFire>(g =>
        {
            g.Bullet = fx.Bolt;
            g.BulletPos = muzzle;
            g.RechargeParticle = fx.ChargeGlow(muzzle, RobotCharge);
            g.shield = shield;
            g.Plasma = fx.Trail;
            g.RechargeTime = RobotCharge;
        });
    }

    /// <summary>
    /// An armed enemy vehicle chasing <paramref name="chase"/>: the car kit's controller and AI
    /// driver, its health with smoke and explosion bound to its death, and the roof gunner.
    /// </summary>
    public static RCC_RobotFire Vehicle(Transform? parent, Vector3 at, float yaw, Transform? chase)
    {
        var fx = CombatEffects.Get();
        var sounds = CombatSounds.Get();
        var o = new SceneObject(VehicleName, parent) { Layer = Layers.Vehicle, Tag = Tags.Enemy };
        // The root is raised because the body's box reaches below it: the box bottom is at 0.2 -
        // 1.3 / 2 = -0.45, which ends up 0.25 above the given position.
        o.Transform.SetPositionAndRotation(at + Vector3.UnitY * 0.7f, Mathx.Euler(0f, yaw, 0f));
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2f, 1.3f, 4.4f); c.Center = new Vector3(0f, 0.2f, 0f); });
        o.AddComponent<RigidBody>(b => b.Mass = 1500f);
        var controller = o.AddComponent<CarController>(c =>
        {
            c.GroundMask = LayerMask.Of(Layers.Ground);
            c.TopSpeed = 13f;
        });
        var muzzle = EnemyCarModel.Build(o.Transform, out var wheels);
        // Wheels are matched to the controller by index alone, so the model's wheel order has to
        // agree with the controller's.
        for (int k = 0; k < wheels.Length; k++) controller.SetWheelVisual(k, wheels[k]);
        o.AddComponent<CarAIDriver>(d =>
        {
            // The driver keeps its cruise speed of 11 below the controller's top speed of 13. The
            // mode is chosen last, once the target and limits are in place.
            d.ChaseTarget = chase;
            d.CruiseSpeed = 11f;
            d.CornerSpeed = 5f;
            d.ChaseStopDistance = 11f;
            d.ObstacleMask = LayerMask.Of(Layers.Obstacle, Layers.Vehicle, Layers.Props);
            d.SetMode((int)AIDriveMode.ChaseTarget);
        });
        var audio = o.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.MaxDistance = 90f; });
        // The 300 only scales the printed number: a half-full image reads 150. It has to equal the
        // vehicle's full health, or the label will mislead.
        var bar = EnemyBars.Filled(o.Transform, 2.6f, 300f, 230f);
        var health = o.AddComponent<CarHealth>(h =>
        {
            h.hitSound = sounds.Explosion;
            h.Smoke = fx.Smoke(o.Transform, new Vector3(0f, 0.5f, 1.7f));
            h.objRCC = o;
            h.Dhamaka = fx.VehicleExplosion(o.Transform);
            h.HealthImage = bar;
        });
        // Bound after the component exists, since both handlers are methods of that same instance.
        // They rely on the smoke, explosion and root object assigned above.
        health.OnDie.Bind(health, health.RoboDhmaka);
        health.OnDie.Bind(health, health.AiVahicleOmDie);
        var hit = fx.HitSparks(o.Transform, new Vector3(0f, 0.6f, 0f));
        o.AddComponent<DamageSparks>(d =>
        {
            d.Health = () => health.health;
            d.Sparks = hit.Sparks;
            d.Flash = hit.Flash;
            d.Source = audio;
            d.Clip = sounds.ArmourHit;
        });
        return RoofGunner(o, muzzle);
    }

    /// <summary>
    /// The robot gunner on a car's roof: charges and fires plasma bolts from <paramref name="muzzle"/>
    /// at the player, silenced when the car's health runs out.
    /// </summary>
    public static RCC_RobotFire RoofGunner(SceneObject car, Transform muzzle)
    {
        var fx = CombatEffects.Get();
        // Added to the car's own object, so the returned component leads back to the vehicle root.
        // Unlike the walking robot, the gunner is given no shield.
        return car.AddComponent<RCC_RobotFire>(g =>
        {
            g.Bullet = fx.Bolt;
            g.BulletPos = muzzle;
            g.RechargeParticle = fx.ChargeGlow(muzzle, RobotCharge);
            g.Plasma = fx.Trail;
            g.RechargeTime = RobotCharge;
        });
    }

    /// <summary>A soldier holding its post, reported to <paramref name="fight"/> when it dies.</summary>
    public static Health Soldier(Transform? parent, Vector3 at, float yaw, SpawnerLocations? fight)
    {
        var sounds = CombatSounds.Get();
        var fx = CombatEffects.Get();
        var o = new SceneObject(SoldierName, parent) { Layer = Layers.Enemy, Tag = Tags.Enemy };
        o.Transform.SetPositionAndRotation(at, Mathx.Euler(0f, yaw, 0f));
        SoldierModel.Build(o.Transform);
        o.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.8f;
            // As with the robot, half the height puts the foot at the origin: 0.9 - 1.8 / 2 = 0.
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        o.AddComponent<AnimationController>(a => a.Definition = SoldierAnimator.Create());
        var audio = o.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.MaxDistance = 50f; });
        o.AddComponent<StandingSoldier>();
        var bar = EnemyBars.Filled(o.Transform, 2.15f, 100f, 120f);
        var health = o.AddComponent<Health>(h =>
        {
            h.DieSound = sounds.SoldierDown;
            // The same fight is used twice: here for the health component to report to, and below
            // for its list of spawned enemies. With a null fight the soldier still works as an
            // enemy but joins no list.
            h.counter = fight;
            h.HealthImage = bar;
        });
        var hit = fx.HitSparks(o.Transform, new Vector3(0f, 1.3f, 0.15f));
        o.AddComponent<DamageSparks>(d =>
        {
            d.Health = () => health.health;
            d.Sparks = hit.Sparks;
            d.Flash = hit.Flash;
            d.Source = audio;
            d.Clip = sounds.ArmourHit;
        });
        fight?.AISpawnList.Add(o);
        return health;
    }

    /// <summary>Blue sparks crawling over a defeated robot.</summary>
    private static SceneObject Electric(Transform body)
    {
        var o = new SceneObject("ElectricParticle", body) { Layer = Layers.Effects };
        o.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        o.AddComponent<ParticleSystem>(p =>
        {
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.9f;
            // With lifetimes of 0.1 to 0.3 seconds, 60 sparks a second keeps about 12 alive at
            // once.
            p.RateOverTime = 60f;
            p.StartLifetime = new FloatRange(0.1f, 0.3f);
            p.StartSpeed = new FloatRange(1f, 4f);
            p.StartSize = new FloatRange(0.05f, 0.12f);
            p.StartColor = new Color(0.6f, 0.9f, 1f);
            p.StartColorAlt = new Color(1f, 1f, 1f);
            p.RenderMode = ParticleRenderMode.Stretched;
            p.VelocityScale = 0.08f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Material = new Pebblewick.Engine.Rendering.Material("Electric", Color.White) { Emission = new Color(1f, 2f, 3f), Unlit = true };
        });
        // Built switched off, so a healthy robot shows no sparks; the object goes to AiRobotHealth
        // as its ElectricParticle.
        o.SetActive(false);
        return o;
    }
}
