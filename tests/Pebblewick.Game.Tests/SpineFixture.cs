using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Tests;

/// <summary>How a <see cref="SpineWorld"/> is put together.</summary>
public sealed class SpineOptions
{
    /// <summary>Camera manager with a brain (and its output camera).</summary>
    public bool Camera = true;
    /// <summary>Orbit cameras following the player, listed in the camera manager.</summary>
    public int Orbits = 2;
    /// <summary>Give the robot controller a grounder asset.</summary>
    public bool Grounder = true;
    /// <summary>Probe offsets of the grounder; null gives a centre probe and four around it.</summary>
    public Vector3[]? Offsets;
    /// <summary>Feet of the player.</summary>
    public Vector3 PlayerStart = Vector3.Zero;
    /// <summary>Ground box top height and edge length; the ground lies on the ground layer.</summary>
    public float GroundTop;
    public float GroundSize = 200f;
    /// <summary>Ground speeds of the walk (Forward 0.5) and run (Forward 1) clips, units per second.</summary>
    public float WalkSpeed = 1.5f;
    public float RunSpeed = 4f;
}

/// <summary>Calls its actions from its own fixed-step and frame calls; where it sits in creation order decides when.</summary>
public sealed class StepProbe : Behaviour
{
    public Action? Fixed;
    public Action? Frame;

    protected override void FixedUpdate() => Fixed?.Invoke();
    protected override void Update() => Frame?.Invoke();
}

/// <summary>Sets an animation bool when its state is entered and when it is left.</summary>
public sealed class BoolOnState : StateBehaviour
{
    public string Name = "";
    public bool? OnEnter;
    public bool? OnExit;

    public override void OnStateEnter(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex)
    {
        if (OnEnter is bool b) controller.SetBool(Name, b);
    }

    public override void OnStateExit(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex)
    {
        if (OnExit is bool b) controller.SetBool(Name, b);
    }
}

/// <summary>
/// A headless gameplay spine: ground, game manager, camera manager with a brain and orbit
/// cameras, and the player robot with its body, capsule, animation controller, input manager
/// and character controller. Frames are 0.02 s long by default, one physics step each, so a
/// frame's step runs before that frame's input read and uses the previous frame's input.
/// </summary>
public sealed class SpineWorld : IDisposable
{
    public const float Dt = 0.02f;

    public SpineWorld(SpineOptions? options = null)
    {
        var o = options ?? new SpineOptions();
        Harness = new TestWorld(3, Dt, withInput: true);

        // Created first, so its fixed-step call runs before the robot's.
        Before = new SceneObject("ProbeBefore").AddComponent<StepProbe>();

        Ground = new SceneObject("Ground") { Layer = Layers.Ground };
        Ground.Transform.Position = new Vector3(0f, o.GroundTop - 0.5f, 0f);
        Ground.AddComponent<BoxCollider>().Size = new Vector3(o.GroundSize, 1f, o.GroundSize);

        GameManager = new SceneObject("GameManager").AddComponent<GameManager>();

        if (o.Camera)
        {
            var brainObject = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
            OutputCamera = brainObject.AddComponent<Camera>();
            Brain = brainObject.AddComponent<CameraBrain>();
            for (int i = 0; i < o.Orbits; i++)
                Orbits.Add(new SceneObject("Orbit" + i).AddComponent<OrbitCamera>(c => c.Priority = 10 + i));
            CameraManager = new SceneObject("CameraManager").AddComponent<CameraManager>(m =>
            {
                m.CameraBrain = Brain;
                m.MainCamera.AddRange(Orbits);
            });
        }

        Player = new SceneObject("Player") { Tag = Tags.Player, Layer = Layers.Player };
        Player.Transform.Position = o.PlayerStart;
        Model = new SceneObject("Model", Player.Transform).Transform;
        Capsule = Player.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        Body = Player.AddComponent<RigidBody>(b => b.Mass = 1f);
        Animator = Player.AddComponent<AnimationController>(a => a.Definition = RobotDefinition(o.WalkSpeed, o.RunSpeed));
        InputManager = Player.AddComponent<RobotInputManager>();
        Grounder = o.Grounder ? new Grounder { GroundCheckOffset = o.Offsets ?? DefaultOffsets() } : null;
        Controller = Player.AddComponent<RobotCharacterController>(c =>
        {
            c.m_Character = Model;
            c.m_Grounder = Grounder;
            c.GroundMask = LayerMask.Of(Layers.Ground);
        });

        foreach (var orbit in Orbits) orbit.Follow = Player.Transform;
        GameManager.Player = Animator;

        // Created last, so its fixed-step call runs after the robot's.
        After = new SceneObject("ProbeAfter").AddComponent<StepProbe>();
    }

    public TestWorld Harness { get; }
    public GameWorld World => Harness.World;
    public CaptureSink Capture => Harness.Capture;
    public ScriptedInputSource Input => Harness.Input;
    public StepProbe Before { get; }
    public StepProbe After { get; }
    public SceneObject Ground { get; }
    public GameManager GameManager { get; }
    public CameraBrain? Brain { get; }
    public Camera? OutputCamera { get; }
    public List<OrbitCamera> Orbits { get; } = new();
    public CameraManager? CameraManager { get; }
    public SceneObject Player { get; }
    public Transform Model { get; }
    public CapsuleCollider Capsule { get; }
    public RigidBody Body { get; }
    public AnimationController Animator { get; }
    public RobotInputManager InputManager { get; }
    public RobotCharacterController Controller { get; }
    public Grounder? Grounder { get; }

    public static Vector3[] DefaultOffsets() =>
    [
        Vector3.Zero,
        new(0.2f, 0f, 0f), new(-0.2f, 0f, 0f), new(0f, 0f, 0.2f), new(0f, 0f, -0.2f),
    ];

    /// <summary>
    /// The robot's controller: a grounded blend by "Forward" (idle, walk, run with root motion),
    /// "Jump" (sets "Jumping") and "Land" (clears it, then back to "Grounded").
    /// </summary>
    public static AnimationControllerDefinition RobotDefinition(float walkSpeed, float runSpeed)
    {
        var def = new AnimationControllerDefinition("Robot")
            .AddFloat("Forward").AddFloat("Turn").AddBool("OnGround").AddBool("Fly").AddBool("Strafing")
            .AddFloat("JumpHeight").AddBool("Jumping").AddBool("FreezeRotation");
        var layer = def.BaseLayer;
        var idle = new KeyframeClip("Idle", 1f, loop: true);
        var walk = new KeyframeClip("Walk", 1f, loop: true) { RootVelocity = new Vector3(0f, 0f, walkSpeed) };
        var run = new KeyframeClip("Run", 0.7f, loop: true) { RootVelocity = new Vector3(0f, 0f, runSpeed) };
        var tree = new BlendTree("Locomotion", BlendTreeKind.Simple1D, "Forward").Add(idle, 0f).Add(walk, 0.5f).Add(run, 1f);
        layer.AddState("Grounded", tree);
        layer.AddState("Jump", new KeyframeClip("JumpClip", 0.6f, loop: true))
            .AddBehaviour(new BoolOnState { Name = "Jumping", OnEnter = true });
        var land = layer.AddState("Land", new KeyframeClip("LandClip", 0.3f))
            .AddBehaviour(new BoolOnState { Name = "Jumping", OnExit = false });
        land.AddTransition("Grounded").AtExitTime(1f).Over(0.1f);
        return def;
    }

    public void Step(int frames = 1) => Harness.StepFrames(frames);

    public void StepSeconds(float seconds) => Harness.StepSeconds(seconds);

    /// <summary>Lets the robot start and come to rest on the ground.</summary>
    public void Settle(float seconds = 0.5f) => StepSeconds(seconds);

    /// <summary>Yaw of the player in degrees, -180..180.</summary>
    public float PlayerYaw => Yaw(Player.Transform.Rotation);

    public static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }

    public void Dispose() => Harness.Dispose();
}
