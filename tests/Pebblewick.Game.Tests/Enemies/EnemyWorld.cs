/*
 * Supplies the enemy tests with a complete world to run soldiers in. The constructor lays the
 * ground, bakes the navigation mesh and only then creates the manager, the player and the bullet
 * template. Roamer and Patroller both start from Body, which gives the physical and animated
 * soldier, and add the AI and gun on top. Patroller also needs a waypoint group, which Circuit
 * makes. Tests then advance time with Step or StepSeconds and dispose the yard, which disposes the
 * world with everything in it.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Navigation;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Player;
using CharacterController = Pebblewick.Game.Player.CharacterController;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Tests.Enemies;

/// <summary>
/// A headless yard for enemy soldiers: flat ground 120 m square with an optional block in the
/// middle, its navigation mesh, a game manager and a standing player with health. Frames are
/// 0.02 s, one physics step each.
/// </summary>
public sealed class EnemyWorld : IDisposable
{
    public const float Dt = 0.02f;
    /// <summary>
    /// Half the side of the ground, so coordinates run from -60 to 60 on X and Z.
    /// </summary>
    public const float Half = 60f;

    /// <summary>
    /// The mesh argument limits only the walkable area; the ground collider keeps its full size.
    /// blockSize is used only with blockCentre, and its default is zero, so pass both to get a real
    /// block.
    /// </summary>
    public EnemyWorld(int seed = 3, Vector3? playerAt = null, Vector3? blockCentre = null, Vector3 blockSize = default, (Vector2 Min, Vector2 Max)? mesh = null)
    {
        World = new GameWorld(seed);
        // The sink is attached before anything else is built, so messages logged during setup are
        // captured too.
        World.Log.AddSink(Capture);
        Input = ScriptedInputSource.AttachTo(World);
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        // The box is 1 m thick and centred at -0.5, which puts its top surface at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f * Half, 1f, 2f * Half));
        var nav = new NavMeshBuilder { AgentRadius = 0.4f };
        var area = mesh ?? (new Vector2(-Half, -Half), new Vector2(Half, Half));
        nav.AddGroundRect(area.Min, area.Max);
        if (blockCentre is { } c)
        {
            // The block goes in twice, as a collider for physics and as a box for the mesh
            // builder. Both use the same centre and size; if they differed, agents would plan
            // paths through something they bump into.
            Block = new SceneObject("Block") { Layer = Layers.Obstacle };
            Block.Transform.Position = c;
            Block.AddComponent<BoxCollider>(b => b.Size = blockSize);
            nav.AddBox(c, blockSize);
        }
        // The mesh is built from what was added so far, so new obstacles must reach the builder
        // above this line.
        World.GetSystem<NavigationSystem>().SetMesh(nav.Build());

        Manager = new SceneObject("GameManager").AddComponent<GameManager>();
        Player = new SceneObject("Player") { Tag = Tags.Player, Layer = Layers.Player };
        Player.Transform.Position = playerAt ?? Vector3.Zero;
        // With height 1.6 and centre 1, the capsule spans y = 0.2 to 1.8 above the player's
        // origin.
        Player.AddComponent<CapsuleCollider>(k => { k.Radius = 0.35f; k.Height = 1.6f; k.Center = new Vector3(0f, 1f, 0f); });
        var anim = Player.AddComponent<AnimationController>(a => a.Definition = PlayerParams());
        // At a million, neighbouring float values are 0.0625 apart, so smaller differences in
        // damage cannot be read from this field.
        Health = Player.AddComponent<PlayerHealth>(h => h.health = 1e6f);
        Manager.Player = anim;
        // The aim point is a child of the player, so it follows wherever a test moves the player.
        // The manager's look-at and plasma targets are this same transform.
        var aim = new SceneObject("LookAt", Player.Transform);
        aim.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        Manager.lookAtPos = aim.Transform;
        Manager.PlasmaTarget = aim.Transform;
        Bullet = new Template("Bullet", o =>
        {
            o.Layer = Layers.Projectile;
            // The mask names the player and obstacle layers only, so neither the Enemy layer of
            // the soldiers nor the ground is in it.
            o.AddComponent<BulletAI>(b => b.layerMask = LayerMask.Of(Layers.Player, Layers.Obstacle));
        });
    }

    public GameWorld World { get; }
    public CaptureSink Capture { get; } = new();
    public ScriptedInputSource Input { get; }
    public GameManager Manager { get; }
    public SceneObject Player { get; }
    public PlayerHealth Health { get; }
    /// <summary>
    /// Null unless the constructor was given a block centre.
    /// </summary>
    public SceneObject? Block { get; }
    public Template Bullet { get; }

    /// <summary>
    /// "hit" is declared so that it can be set, but no transition uses it: the player stays in Idle
    /// when struck.
    /// </summary>
    private static AnimationControllerDefinition PlayerParams()
    {
        var d = new AnimationControllerDefinition("Player").AddTrigger("hit");
        d.BaseLayer.AddState("Idle", new KeyframeClip("Idle", 1f, loop: true));
        d.BaseLayer.DefaultState = "Idle";
        d.Freeze();
        return d;
    }

    /// <summary>A soldier's controller: "Grounded" locomotion with root motion, "Hit" and "Dead" states, and the aim on an upper layer.</summary>
    public static AnimationControllerDefinition SoldierParams()
    {
        var d = new AnimationControllerDefinition("Soldier")
            .AddFloat("Forward").AddFloat("Turn").AddFloat("JumpHeight").AddFloat("JumpForward")
            .AddBool("OnGround", true).AddBool("Interacting")
            .AddTrigger("aim").AddTrigger("aimEnd").AddTrigger("hit").AddTrigger("dead");
        var walk = new WalkCycleClip("Walk", 1f, 1.5f);
        var run = new WalkCycleClip("Run", 0.7f, 4.5f);
        var layer = d.BaseLayer;
        // Strafes and a backpedal, so a soldier that keeps facing the player still gets about.
        var left = new WalkCycleClip("StrafeLeft", 0.8f, 0f) { RootVelocity = new Vector3(-2.5f, 0f, 0f) };
        var right = new WalkCycleClip("StrafeRight", 0.8f, 0f) { RootVelocity = new Vector3(2.5f, 0f, 0f) };
        var back = new WalkCycleClip("Back", 0.9f, -2f);
        // The blend tree places clips by Turn, then Forward. Strafes sit at Turn -1.57 and 1.57,
        // and the backpedal is added at both -3.14 and 3.14 so that it is reached from either
        // side.
        layer.AddState("Grounded", new BlendTree("Locomotion", BlendTreeKind.Freeform2D, "Turn", "Forward")
            .Add(new KeyframeClip("Idle", 1f, loop: true), 0f, 0f).Add(walk, 0f, 0.5f).Add(run, 0f, 1f)
            .Add(left, -1.57f, 0f).Add(right, 1.57f, 0f).Add(back, -3.14f, -1f).Add(back, 3.14f, -1f));
        // Hit returns to Grounded when its 0.4 s clip ends. Dead has no way out, so a dead soldier
        // stays in that state.
        layer.AddState("Hit", new KeyframeClip("HitPose", 0.4f)).AddTransition("Grounded").AtExitTime(1f).Over(0.05f);
        layer.AddState("Dead", new KeyframeClip("DeadPose", 1f));
        layer.DefaultState = "Grounded";
        // Only Grounded leads to Hit, whereas "dead" is accepted from any state, so a soldier can
        // die in the middle of a hit reaction.
        layer.FindState("Grounded")!.AddTransition("Hit").If("hit").Over(0.05f);
        layer.AddAnyStateTransition("Dead").If("dead").Over(0.1f);
        // Aiming has its own layer with its own states, so "aim" and "aimEnd" leave locomotion on
        // the base layer undisturbed.
        var arms = d.AddLayer("Arms");
        arms.AddState("Hold", new KeyframeClip("HoldPose", 1f, loop: true));
        arms.AddState("Aim", new KeyframeClip("AimPose", 1f, loop: true));
        arms.DefaultState = "Hold";
        arms.FindState("Hold")!.AddTransition("Aim").If("aim").Over(0.1f);
        arms.FindState("Aim")!.AddTransition("Hold").If("aimEnd").Over(0.1f);
        d.Freeze();
        return d;
    }

    /// <summary>
    /// One frozen definition is shared by all soldiers that Body creates. A test that wants a
    /// separate one can call SoldierParams, which builds a new definition each time.
    /// </summary>
    private static readonly AnimationControllerDefinition s_soldier = SoldierParams();

    /// <summary>A soldier body: rigid body, capsule, controller, humanoid body, audio, muzzle and an agent on a child.</summary>
    public SceneObject Body(string name, Vector3 at)
    {
        var o = new SceneObject(name) { Layer = Layers.Enemy, Tag = Tags.Enemy };
        o.Transform.Position = at;
        o.AddComponent<RigidBody>(r => r.Mass = 1f);
        o.AddComponent<CapsuleCollider>(k => { k.Radius = 0.3f; k.Height = 1.6f; k.Center = new Vector3(0f, 1f, 0f); });
        o.AddComponent<AnimationController>(a => a.Definition = s_soldier);
        o.AddComponent<CharacterController>(c =>
        {
            c.m_MovingTurnSpeed = 720f;
            c.m_StationaryTurnSpeed = 540f;
            c.m_Grounder = new GrounderHuman { GroundCheckOffset = [Vector3.Zero, new(0.1f, 0f, 0.1f)] };
        });
        o.AddComponent<Pebblewick.Engine.Audio.AudioSource>();
        // The agent sits on a child object, and its radius matches the 0.4 m the mesh was built
        // for. Change the two together.
        var agent = new SceneObject("Agent", o.Transform);
        agent.AddComponent<NavAgent>(a => a.Radius = 0.4f);
        // Roamer looks this child up by the name "Muzzle", so renaming it breaks that method. At
        // 0.6 m forward it lies outside the soldier's own 0.3 m capsule.
        var muzzle = new SceneObject("Muzzle", o.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0.2f, 1.4f, 0.6f);
        muzzle.AddComponent<ParticleSystem>(p => { p.PlayOnAwake = false; p.Looping = false; });
        return o;
    }

    public (AIControllerNew Roamer, AIFire Gun) Roamer(Vector3 at, float area = 10f, Action<AIFire>? tune = null)
    {
        var o = Body("Roamer", at);
        var roamer = o.AddComponent<AIControllerNew>(r => r.m_TargetArea = area);
        var gun = o.AddComponent<AIFire>(g =>
        {
            g.muzzle = o.Transform.Find("Muzzle")!.SceneObject.GetComponent<ParticleSystem>();
            g.Bullet = Bullet;
            g.BulletPos = o.Transform.Find("Muzzle");
            // The caller's adjustments run last and can therefore override the muzzle, bullet and
            // spawn point set above.
            tune?.Invoke(g);
        });
        return (roamer, gun);
    }

    public (AIController AI, DetectionAI Detection, AIFire Gun) Patroller(Vector3 at, WaypointGroup circuit, float radius = 5f)
    {
        var o = Body("Patroller", at);
        // The gun gets just the bullet template here; unlike in Roamer, no muzzle or bullet
        // position is assigned.
        var gun = o.AddComponent<AIFire>(g => g.Bullet = Bullet);
        var ai = o.AddComponent<AIController>(a => a.waypointgroup = circuit);
        // Props are detected as well as the player, so a test can draw attention with an object on
        // that layer.
        var detection = o.AddComponent<DetectionAI>(d => { d.radius = radius; d.DetectLayer = LayerMask.Of(Layers.Player, Layers.Props); });
        return (ai, detection, gun);
    }

    public WaypointGroup Circuit(params Vector3[] points)
    {
        var o = new SceneObject("Circuit");
        var group = o.AddComponent<WaypointGroup>();
        for (int i = 0; i < points.Length; i++)
        {
            // Names run WaypointA, WaypointB and so on, and the list keeps the order of the
            // arguments. With no points the group is returned empty.
            var m = new SceneObject("Waypoint" + (char)('A' + i), o.Transform);
            m.Transform.Position = points[i];
            group.wayPoints.Add(m.Transform);
        }
        return group;
    }

    /// <summary>
    /// Distance on the ground plane with height ignored: (0, 0, 0) to (3, 9, 4) gives 5.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Step(int frames = 1) => World.StepFrames(frames, Dt);

    public void StepSeconds(float seconds) => World.StepSeconds(seconds, Dt);

    public void Dispose() => World.Dispose();
}
