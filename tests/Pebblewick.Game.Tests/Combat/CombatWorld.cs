/*
 * Supplies the shared setting for the combat tests: a world with a manager and an equipped player,
 * plus builders that add enemies, walls and bolts to it. The constructor creates the world before
 * everything else and the bolt template before any gunner can ask for it. Robot and Vehicle hand
 * that template to their gunners and apply the caller's tuning last, so a test can override the
 * defaults. Tests then advance time with Step or StepSeconds and read results from component
 * state, captured log messages or Count. Disposing the object disposes the world.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.UI;
using Pebblewick.Engine.Vehicles;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Player;
using Pebblewick.Game.Spawning;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Tests.Combat;

/// <summary>Stands in for a soldier's navigation: stopping it switches the body collider off.</summary>
public sealed class AgentProbe : Behaviour, ISoldierAgent
{
    public int Stops;
    /// <summary>
    /// Stays at -1 until SetTargetArea is called, so a test can tell an unset area from a radius of
    /// 0.
    /// </summary>
    public float Area = -1f;

    /// <summary>
    /// Counts every call, so a test can see a repeated stop, and tolerates an object without a
    /// capsule.
    /// </summary>
    public void StopAgent()
    {
        Stops++;
        var cap = GetComponent<CapsuleCollider>();
        if (cap != null) cap.Enabled = false;
    }

    public void SetTargetArea(float radius) => Area = radius;
}

/// <summary>
/// A headless fight: a game manager, a player with health, input and its plasma target, and
/// builders for soldiers, robots, vehicles, walls and bolts. Frames are 0.02 s, one fixed
/// step each.
/// </summary>
public sealed class CombatWorld : IDisposable
{
    public const float Dt = 0.02f;

    public static readonly LayerMask PlayerMask = LayerMask.Of(Layers.Player);
    /// <summary>
    /// Vehicles count as enemies here, so a weapon using this mask reaches cars as well as soldiers
    /// and robots.
    /// </summary>
    public static readonly LayerMask EnemyMask = LayerMask.Of(Layers.Enemy, Layers.Vehicle);

    public CombatWorld(int seed = 11)
    {
        // Created before any scene object, because the objects below are made without naming a
        // world.
        World = new GameWorld(seed);
        World.Log.AddSink(Capture);
        Input = ScriptedInputSource.AttachTo(World);
        Manager = new SceneObject("GameManager").AddComponent<GameManager>();

        Player = new SceneObject("Player") { Tag = Tags.Player, Layer = Layers.Player };
        Capsule = Player.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.35f;
            c.Height = 1.6f;
            c.Center = new Vector3(0f, 1f, 0f);
        });
        Animator = Player.AddComponent<AnimationController>(a => a.Definition = Params("Player"));
        InputManager = Player.AddComponent<RobotInputManager>();
        HitEffect = new SceneObject("HitEffect", Player.Transform);
        // Starts switched off, so finding it active later shows that damage turned it on.
        HitEffect.SetActive(false);
        DieEffect = new SceneObject("DieEffect", Player.Transform);
        DieEffect.SetActive(false);
        Bar = new SceneObject("HealthBar").AddComponent<Image>();
        // The effects and the bar are created above so that they can be assigned while the
        // component is being configured.
        Health = Player.AddComponent<PlayerHealth>(h =>
        {
            h.HitEffect = HitEffect;
            h.DieEffect = DieEffect;
            h.HealthSlider = Bar;
        });
        var target = new SceneObject("PlasmaTarget", Player.Transform);
        // As a child of the player the target follows it; at height 1.3 it lies within the
        // capsule, which spans 0.2 to 1.8.
        target.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        Manager.Player = Animator;
        Manager.PlasmaTarget = target.Transform;

        Bolt = new Template("Bolt", o =>
        {
            o.Layer = Layers.Projectile;
            // Only players and obstacles are in the mask, so these bolts ignore soldiers, robots
            // and vehicles, including the one that fired them.
            o.AddComponent<BulletAI>(b => b.layerMask = LayerMask.Of(Layers.Player, Layers.Obstacle));
        });
        Impact = new Template("Impact", o => o.Tag = "Impact");
    }

    public GameWorld World { get; }
    public CaptureSink Capture { get; } = new();
    public ScriptedInputSource Input { get; }
    public GameManager Manager { get; }
    public SceneObject Player { get; }
    public CapsuleCollider Capsule { get; }
    public AnimationController Animator { get; }
    public RobotInputManager InputManager { get; }
    public SceneObject HitEffect { get; }
    public SceneObject DieEffect { get; }
    public Image Bar { get; }
    public PlayerHealth Health { get; }
    public Template Bolt { get; }
    public Template Impact { get; }

    /// <summary>A controller with the "hit" and "dead" triggers and the "unconsious" and "dead" bools the health components set.</summary>
    public static AnimationControllerDefinition Params(string name)
    {
        // Declares hit as a trigger and the other two as bools. The odd spelling of unconsious
        // must stay, because the components and tests look the parameter up by that name.
        var d = new AnimationControllerDefinition(name).AddTrigger("hit").AddBool("unconsious").AddBool("dead");
        // A single looping state with no transitions keeps the animator in Idle whatever the
        // parameters say, so tests can read the parameters without animation side effects.
        d.BaseLayer.AddState("Idle", new KeyframeClip("Idle", 1f, loop: true));
        d.BaseLayer.DefaultState = "Idle";
        return d;
    }

    /// <summary>
    /// Without a counter the soldier belongs to no fight and its death is reported to none.
    /// </summary>
    public (Health Health, AgentProbe Agent, CapsuleCollider Cap) Soldier(Vector3 at, SpawnerLocations? counter = null)
    {
        var o = new SceneObject("Soldier") { Layer = Layers.Enemy, Tag = Tags.Enemy };
        o.Transform.Position = at;
        var cap = o.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        o.AddComponent<AnimationController>(a => a.Definition = Params("Soldier"));
        var agent = o.AddComponent<AgentProbe>();
        var bar = new SceneObject("Bar", o.Transform).AddComponent<Image>();
        var h = o.AddComponent<Health>(x =>
        {
            x.counter = counter;
            x.HealthImage = bar;
        });
        // Nothing spawns this soldier through the fight, so it is entered in the list by hand; the
        // fight and the soldier's health then know of each other.
        counter?.AISpawnList.Add(o);
        return (h, agent, cap);
    }

    public SpawnerLocations Fight(Transform? parent = null)
        => new SceneObject("Fight", parent).AddComponent<SpawnerLocations>();

    /// <summary>An enemy robot: capsule, controller, health, shield with its aura, charging effect, muzzle and gunner.</summary>
    public (RobotAIFire Gunner, AiRobotHealth Health, SceneObject Shield, SceneObject Charge) Robot(Vector3 at, Action<RobotAIFire>? tune = null, Transform? parent = null)
    {
        // A parent places the robot inside a fight's hierarchy; null makes it a root object that
        // belongs to no fight.
        var o = new SceneObject("EnemyRobot", parent) { Layer = Layers.Enemy };
        o.Transform.Position = at;
        o.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.6f;
            c.Height = 2.8f;
            c.Center = new Vector3(0f, 1.4f, 0f);
        });
        o.AddComponent<AnimationController>(a => a.Definition = Params("EnemyRobot"));
        // Left active, unlike the charge and the sparks, because a robot starts with its shield
        // up.
        var shield = new SceneObject("Shield", o.Transform);
        var charge = new SceneObject("Charge", o.Transform);
        charge.SetActive(false);
        var sparks = new SceneObject("Sparks", o.Transform);
        sparks.SetActive(false);
        var muzzle = new SceneObject("Muzzle", o.Transform);
        // The muzzle sits 0.8 in front of the robot's centre, outside the capsule's radius of 0.6.
        muzzle.Transform.LocalPosition = new Vector3(0f, 1.6f, 0.8f);
        var bar = new SceneObject("Bar", o.Transform).AddComponent<Slider>(s => { s.MinValue = 0f; s.MaxValue = 100f; });
        var health = o.AddComponent<AiRobotHealth>(h =>
        {
            h.ElectricParticle = sparks;
            h.HealthImage = bar;
        });
        var gunner = o.AddComponent<RobotAIFire>(g =>
        {
            g.Bullet = Bolt;
            g.BulletPos = muzzle.Transform;
            g.RechargeParticle = charge;
            g.shield = shield;
            // One second is 50 frames of 0.02 s. The value is set before tune runs, so a test that
            // passes its own RechargeTime wins.
            g.RechargeTime = 1f;
            tune?.Invoke(g);
        });
        return (gunner, health, shield, charge);
    }

    /// <summary>An enemy vehicle with a car controller, health, smoke, explosion and a roof gunner.</summary>
    public (RCC_RobotFire Gunner, CarHealth Health, CarController Car, SceneObject Smoke, SceneObject Blast) Vehicle(Vector3 at, Action<RCC_RobotFire>? tune = null)
    {
        var o = new SceneObject("EnemyCar") { Layer = Layers.Vehicle };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1f, 4f));
        var car = o.AddComponent<CarController>();
        var smoke = new SceneObject("Smoke", o.Transform);
        smoke.SetActive(false);
        var blast = new SceneObject("Explosion", o.Transform);
        blast.SetActive(false);
        var charge = new SceneObject("Charge", o.Transform);
        charge.SetActive(false);
        var muzzle = new SceneObject("Muzzle", o.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 2f, 1f);
        var health = o.AddComponent<CarHealth>(h =>
        {
            h.Smoke = smoke;
            h.Dhamaka = blast;
            // The car's own root object is handed over here, so the health component acts on the
            // whole vehicle.
            h.objRCC = o;
        });
        var gunner = o.AddComponent<RCC_RobotFire>(g =>
        {
            g.Bullet = Bolt;
            g.BulletPos = muzzle.Transform;
            g.RechargeParticle = charge;
            // The same one-second charge as the robot's, so both gunners can be checked against
            // the same clock.
            g.RechargeTime = 1f;
            tune?.Invoke(g);
        });
        return (gunner, health, car, smoke, blast);
    }

    public SceneObject Wall(Vector3 centre, Vector3 size)
    {
        // The obstacle layer is in the bolt template's mask, which is what lets a wall stop a
        // bolt.
        var o = new SceneObject("Wall") { Layer = Layers.Obstacle };
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>(c => c.Size = size);
        return o;
    }

    /// <summary>A free enemy bolt at <paramref name="at"/> flying to <paramref name="target"/>.</summary>
    public BulletAI LooseBolt(Vector3 at, Vector3 target)
    {
        var o = Bolt.Instantiate(at, Quaternion.Identity);
        var b = o.GetComponent<BulletAI>()!;
        // Target and impact are set here because no gunner fired this bolt. This has to happen
        // before the next step, when the bolt begins to move.
        b.Target = target;
        b.HitParticle = Impact;
        return b;
    }

    /// <summary>
    /// Counts live root objects by exact name. Children are not seen, so an object parented to
    /// another is missed.
    /// </summary>
    public int Count(string name)
    {
        int n = 0;
        foreach (var root in World.Scenes.ActiveScene.RootObjects)
            if (root.Name == name && !root.IsDestroyed) n++;
        return n;
    }

    public void Step(int frames = 1) => World.StepFrames(frames, Dt);

    public void StepSeconds(float seconds) => World.StepSeconds(seconds, Dt);

    public void Dispose() => World.Dispose();
}
