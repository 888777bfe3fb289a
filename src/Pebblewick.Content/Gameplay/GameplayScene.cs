using System.Numerics;
using Pebblewick.Content.Characters;
using Pebblewick.Content.City;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;
using Camera = Pebblewick.Engine.Cameras.Camera;

namespace Pebblewick.Content.Gameplay;

/// <summary>
/// The gameplay scene: the game manager, the camera rig and the player's robot.
/// Levels are activities inside this one scene; the City is added as the environment scene.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    /// <summary>Where the robot stands when the scene starts: on the street west of the plaza column, facing north.</summary>
    public static Vector3 StartPosition => new(CityScene.Layout.StreetCentre(2), 0f, CityScene.Layout.BlockMin(0, 1).Y);

    private sealed class Refs
    {
        public GameManager Manager = null!;
        public CameraManager Cameras = null!;
        public CameraBrain Brain = null!;
        public OrbitCamera Orbit = null!;
        public ImpulseSource Shaker = null!;
        public AnimationController Player = null!;
        public Transform PlasmaTarget = null!;
    }

    private static readonly WorldStatic<Refs?> s_refs = new(null);

    private static Refs R => s_refs.Value!;

    public static void Register(SceneManager scenes) => scenes.Register(Recipe(Name));

    /// <summary>The gameplay scene's build steps under a name (variants add steps of their own).</summary>
    public static SceneRecipe Recipe(string name)
        => new SceneRecipe(name)
            .Step("managers", _ => BuildManagers())
            .Step("camera rig", _ => BuildCameraRig())
            .Step("player", _ => BuildPlayer())
            .Step("wiring", _ => Wire())
            .Step("hud", _ => GameplayHud.BuildWithPanels())
            .Step("levels", _ => GameplayLevels.Build())
            .Step("environment", _ => EnvironmentLoading.Build());

    private static void BuildManagers()
    {
        s_refs.Value = new Refs();
        R.Manager = new SceneObject("GameManager").AddComponent<GameManager>();
        R.Cameras = new SceneObject("CameraManager").AddComponent<CameraManager>();
    }

    private static void BuildCameraRig()
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = StartPosition + new Vector3(0f, 3f, -6f);
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.FarClip = 700f;
            c.ClearMode = CameraClearMode.Sky;
        });
        R.Brain = cam.AddComponent<CameraBrain>(b =>
        {
            b.UpdateMethod = BrainUpdateMethod.LateUpdate;
            b.DefaultBlend = new BlendDefinition(BlendStyle.EaseInOut, 1.5f);
        });
        R.Shaker = cam.AddComponent<ImpulseSource>();

        var orbit = new SceneObject("FreeLook Camera");
        R.Orbit = orbit.AddComponent<OrbitCamera>(o =>
        {
            o.Priority = 10;
            o.FieldOfView = 58f;
            o.TopRig = new Orbit(5.5f, 3.2f);
            o.MiddleRig = new Orbit(2.4f, 5.2f);
            o.BottomRig = new Orbit(0.6f, 3.4f);
            o.YAxis.Value = 0.55f;
        });
        orbit.AddComponent<ImpulseListener>();
        GameWorld.Current.GetSystem<CameraSystem>().RayCast = CameraRay;
    }

    /// <summary>Keeps orbit cameras out of buildings and the ground.</summary>
    private static float? CameraRay(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layers)
        => Physics.Raycast(origin, direction, out var hit, maxDistance, layers, QueryTriggerInteraction.Ignore) ? hit.Distance : null;

    private static void BuildPlayer()
    {
        var player = new SceneObject("Player") { Tag = Tags.Player, Layer = Layers.Player };
        player.Transform.Position = StartPosition;
        player.AddComponent<RigidBody>(r => r.Mass = 1f);
        // The capsule floats a little above the feet, so kerbs pass under it and the probes set the height.
        player.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.35f;
            c.Height = 1.6f;
            c.Center = new Vector3(0f, 1.0f, 0f);
            c.Direction = 1;
        });
        var model = RobotModel.Build(player.Transform);
        var target = new SceneObject("PlasmaTarget", player.Transform);
        target.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        R.PlasmaTarget = target.Transform;
        R.Player = player.AddComponent<AnimationController>(a =>
        {
            a.Definition = RobotAnimator.Create();
            a.Avatar = new Avatar(RobotModel.Name, RobotModel.Name);
        });
        player.AddComponent<RobotCharacterController>(c =>
        {
            c.m_Character = model;
            c.GroundMask = LayerMask.Of(Layers.Ground, Layers.Obstacle, Layers.Props, Layers.Water);
            c.m_Grounder = new Grounder
            {
                HandleRotation = true,
                GroundCheckOffset = [Vector3.Zero, new(0.18f, 0f, 0.18f), new(-0.18f, 0f, 0.18f), new(0.18f, 0f, -0.18f), new(-0.18f, 0f, -0.18f)],
            };
        });
        player.AddComponent<RobotInputManager>();
        player.AddComponent<DebugKeys>();
        GameplayBodies.AddTo(player, model, R.Player);
    }

    private static void Wire()
    {
        R.Manager.Player = R.Player;
        R.Manager.PlasmaTarget = R.PlasmaTarget;
        R.Manager.lookAtPos = R.PlasmaTarget;
        R.Cameras.CameraBrain = R.Brain;
        R.Cameras.MainCamera.Add(R.Orbit);
        R.Cameras.DefaultCameraShaker = R.Shaker;
        R.Orbit.Follow = R.Player.Transform;
        R.Orbit.LookAt = R.PlasmaTarget;
        s_refs.Value = null;
    }
}
