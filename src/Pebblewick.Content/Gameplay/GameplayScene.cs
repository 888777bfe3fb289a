using System.Numerics;
using Pebblewick.Content.Characters;
using Pebblewick.Content.City;
using Pebblewick.Content.Combat;
using Pebblewick.Content.Cutscenes;
using Pebblewick.Content.Guidance;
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

    /// <summary>The gameplay orbit's over-the-shoulder shift (right, up) from the player's chest.</summary>
    public static readonly Vector3 ShoulderOffset = new(0.7f, 0.3f, 0f);

    /// <summary>How far above the chest the gameplay orbit aims (metres): its default view runs nearly level.</summary>
    public const float AimRise = 1.0f;

    public static void Register(SceneManager scenes) => scenes.Register(Recipe(Name));

    /// <summary>The gameplay scene's build steps under a name (variants add steps of their own; <paramref name="levels"/> false leaves the missions out).</summary>
    public static SceneRecipe<GameplayBuild> Recipe(string name, bool levels = true)
        => new SceneRecipe<GameplayBuild>(name, scene => new GameplayBuild(scene))
            .Step("managers", BuildManagers)
            .Step("camera rig", BuildCameraRig)
            .Step("player", BuildPlayer)
            .Step("wiring", Wire)
            .Step("hud", b => b.UI = GameplayHud.BuildWithPanels(b.BodyButtonRow))
            .Step("combat", b => PlayerCombat.Wire(b))
            .Step("cinematics", b => b.Cinematics = Cinematics.Build())
            .Step("guidance", _ => GuidanceLine.Build())
            .Step("levels", b => b.Activities = levels ? GameplayLevels.Build(b, out b.Intro) : null)
            .Step("environment", b => b.Environment = EnvironmentLoading.Build(b))
            .Step("fade in", b => Cinematics.FadeInWhenReady(b.Cinematics, b.Environment));

    private static void BuildManagers(GameplayBuild b)
    {
        b.Manager = new SceneObject("GameManager").AddComponent<GameManager>();
        b.Cameras = new SceneObject("CameraManager").AddComponent<CameraManager>();
    }

    private static void BuildCameraRig(GameplayBuild b)
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = StartPosition + new Vector3(0f, 3f, -6f);
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.FarClip = 700f;
            c.ClearMode = CameraClearMode.Sky;
        });
        b.Brain = cam.AddComponent<CameraBrain>(brain =>
        {
            brain.UpdateMethod = BrainUpdateMethod.LateUpdate;
            brain.DefaultBlend = new BlendDefinition(BlendStyle.EaseInOut, 1.5f);
        });
        b.Shaker = cam.AddComponent<ImpulseSource>();

        var orbit = new SceneObject("FreeLook Camera");
        b.Orbit = orbit.AddComponent<OrbitCamera>(o =>
        {
            o.Priority = 10;
            o.FieldOfView = 58f;
            o.TopRig = new Orbit(5.5f, 3.2f);
            o.MiddleRig = new Orbit(2.4f, 5.2f);
            o.BottomRig = new Orbit(0.6f, 3.4f);
            o.YAxis.Value = 0.55f;
            // Over the right shoulder and level with the street ahead: the crosshair at the
            // screen's centre looks past the robot at what stands in front of it.
            o.ShoulderOffset = ShoulderOffset;
            o.LookAtOffset = new Vector3(0f, AimRise, 0f);
        });
        orbit.AddComponent<ImpulseListener>();
    }

    private static void BuildPlayer(GameplayBuild b)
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
        b.PlasmaTarget = target.Transform;
        b.Player = player.AddComponent<AnimationController>(a =>
        {
            a.Definition = RobotAnimator.Create();
            a.Avatar = new Avatar(RobotModel.Name, RobotModel.Name);
        });
        player.AddComponent<RobotCharacterController>(c =>
        {
            c.m_Character = model;
            // The probes start above the capsule's bottom (0.2 m), so a hard landing that presses it
            // into the ground still finds the ground; they reach past a kerb (0.15 m), so stepping
            // off one is no fall.
            c.m_GroundCheckDistance = 0.5f;
            c.m_GroundCheckDistanceOffset = 0.22f;
            c.GroundMask = LayerMask.Of(Layers.Ground, Layers.Obstacle, Layers.Props, Layers.Water);
            c.m_Grounder = new Grounder
            {
                HandleRotation = true,
                GroundCheckOffset = [Vector3.Zero, new(0.18f, 0f, 0.18f), new(-0.18f, 0f, 0.18f), new(0.18f, 0f, -0.18f), new(-0.18f, 0f, -0.18f)],
            };
        });
        player.AddComponent<RobotInputManager>();
        player.AddComponent<DebugKeys>();
        GameplayBodies.AddTo(b, player, model);
    }

    private static void Wire(GameplayBuild b)
    {
        b.Manager.Player = b.Player;
        b.Manager.PlasmaTarget = b.PlasmaTarget;
        b.Manager.lookAtPos = b.PlasmaTarget;
        b.Cameras.CameraBrain = b.Brain;
        b.Cameras.MainCamera.Add(b.Orbit);
        b.Cameras.DefaultCameraShaker = b.Shaker;
        b.Orbit.Follow = b.Player.Transform;
        b.Orbit.LookAt = b.PlasmaTarget;
    }
}
