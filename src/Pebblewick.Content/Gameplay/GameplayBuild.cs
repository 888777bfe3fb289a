using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.Gameplay;

/// <summary>
/// What the gameplay scene's build steps have made so far, handed from step to step of one
/// load (a fresh one per load). A step fills in its part; later steps read it.
/// </summary>
public sealed class GameplayBuild
{
    public GameplayBuild(Scene scene)
    {
        Scene = scene;
        Launch = scene.World.GetService<LaunchOptions>();
    }

    public Scene Scene { get; }

    /// <summary>What the player asked for at launch, if the host said.</summary>
    public LaunchOptions? Launch { get; }

    // managers
    public GameManager Manager = null!;
    public CameraManager Cameras = null!;

    // camera rig
    public CameraBrain Brain = null!;
    public OrbitCamera Orbit = null!;
    public ImpulseSource Shaker = null!;

    // player
    public AnimationController Player = null!;
    public Transform PlasmaTarget = null!;
    public CharacterManager Bodies = null!;
    /// <summary>The row of body buttons, built with the bodies; the HUD adopts it into its slot.</summary>
    public Transform? BodyButtonRow;

    // hud, cinematics and levels
    public UIManager? UI;
    /// <summary>The timeline manager, fader and grading volume the cutscenes use.</summary>
    public Cutscenes.Cinematics.Parts? Cinematics;
    /// <summary>The levels' manager; none in free roam.</summary>
    public ActivityManager? Activities;
    /// <summary>The intro sequence, started once the environment is in and the level has begun.</summary>
    public Pebblewick.Game.Mission.Intro.SceneManager? Intro;
    public EnvironmentSceneLoadManager Environment = null!;
}
