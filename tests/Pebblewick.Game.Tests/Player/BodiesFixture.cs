/*
 * Builds one running game world for body-switching tests, with the player's four bodies and the
 * manager that swaps them wired together in the constructor. A test steps World, calls Manager,
 * and reads the result from the scene objects, from the helper queries for shown bodies and locked
 * buttons, and from the recorded sounds. Bodies, avatars, buttons and character data share one
 * index from 0 to 3. Disposing the fixture disposes the harness that holds the world.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;
using Pebblewick.Game.Player;

namespace Pebblewick.Game.Tests.Player;

/// <summary>
/// A small gameplay set-up for body switching: a game manager, a player object with four body
/// models, the robot controller, and a character manager with buttons, particles and a sound.
/// </summary>
public sealed class BodiesFixture : IDisposable
{
    /// <summary>
    /// Indexed by body and copied into each DieAnimationName. The named entries must match states
    /// added in Definition.
    /// </summary>
    public static readonly string[] DeathStates = ["RobotDie", "JetDie", "", "DragonDie"];

    public BodiesFixture()
    {
        Harness = new TestWorld(7);
        // Sound is set by its property initializer, which runs before the constructor body, so it
        // can be used here. It goes in before the manager exists, so the start-up sound is
        // recorded too.
        World.GetSystem<AudioSystem>().Backend = Sound;

        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(40f, 1f, 40f));

        PlayerObject = new SceneObject("Player") { Tag = Tags.Player, Layer = Layers.Player };
        PlayerObject.AddComponent<RigidBody>();
        // The centre at height 1 differs from the 2.31 expected for body 0, so a test can tell
        // that the capsule was written at start.
        Capsule = PlayerObject.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.6f; c.Center = new Vector3(0f, 1f, 0f); });
        Bodies = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            Bodies[i] = new SceneObject("Body" + i, PlayerObject.Transform);
            // Hidden from the outset, so a body that shows later was shown by the manager.
            Bodies[i].SetActive(false);
        }
        Animator = PlayerObject.AddComponent<AnimationController>(a => a.Definition = Definition());
        Controller = PlayerObject.AddComponent<RobotCharacterController>(c =>
            c.m_Grounder = new Grounder { GroundCheckOffset = [Vector3.Zero] });
        PlayerObject.AddComponent<RobotInputManager>();
        gm.Player = Animator;

        var managerObject = new SceneObject("CharacterManager");
        managerObject.AddComponent<AudioSource>();
        Particles = new SceneObject("ChangeParticles", PlayerObject.Transform).AddComponent<ParticleSystem>(p => { p.PlayOnAwake = false; p.Looping = false; });
        Avatars = new Avatar[4];
        var data = new CharacterData[4];
        for (int i = 0; i < 4; i++)
        {
            Avatars[i] = new Avatar("Avatar" + i, "Body" + i);
            // Speed and strafe offset differ by body, so a test can tell whose settings apply:
            // body 2 moves at 3 and strafes at 20 degrees. Body 3 has no avatar, which covers the
            // null case.
            data[i] = new CharacterData
            {
                Character = Bodies[i],
                m_Avatar = i == 3 ? null : Avatars[i],
                MovementSpeed = 1f + i,
                StrafYOffSetRotation = 10f * i,
                DieAnimationName = DeathStates[i],
                CanFly = i is 1 or 3,
            };
        }
        Buttons = new List<Button>();
        for (int i = 0; i < 4; i++) Buttons.Add(new SceneObject("BodyButton" + i).AddComponent<Button>());
        Manager = managerObject.AddComponent<CharacterManager>(m =>
        {
            m.ChangeParticles = Particles;
            m.ChangeSound = new AudioClip("Change", new float[800]);
            m.m_Characters = data;
            m.Buttons = Buttons;
        });
    }

    public TestWorld Harness { get; }
    public GameWorld World => Harness.World;
    public CaptureSink Capture => Harness.Capture;
    public RecordingAudioBackend Sound { get; } = new();
    public SceneObject PlayerObject { get; }
    public SceneObject[] Bodies { get; }
    public Avatar[] Avatars { get; }
    public CapsuleCollider Capsule { get; }
    public AnimationController Animator { get; }
    public RobotCharacterController Controller { get; }
    public ParticleSystem Particles { get; }
    public List<Button> Buttons { get; }
    public CharacterManager Manager { get; }

    /// <summary>
    /// Counts by clip name. The start-up selection plays the sound once, so one switch brings this
    /// to 2.
    /// </summary>
    public int ChangeSounds => Sound.Started.Count(p => p.Clip == "Change");

    public int[] ActiveBodies() => Enumerable.Range(0, 4).Where(i => Bodies[i].ActiveSelf).ToArray();

    public int[] DisabledButtons() => Enumerable.Range(0, 4).Where(i => !Buttons[i].Interactable).ToArray();

    private static AnimationControllerDefinition Definition()
    {
        var d = new AnimationControllerDefinition("Bodies")
            .AddFloat("Forward").AddFloat("Turn").AddFloat("JumpHeight")
            .AddBool("OnGround", true).AddBool("Fly").AddBool("Strafing").AddBool("Jumping").AddBool("FreezeRotation");
        var layer = d.BaseLayer;
        layer.AddState("Grounded", new KeyframeClip("Idle", 1f, loop: true));
        // These clips last 2 seconds, so a death state is still current when a test looks 1.2
        // seconds after the death.
        foreach (var s in new[] { "RobotDie", "JetDie", "DragonDie", "Jump", "Land" })
            layer.AddState(s, new KeyframeClip(s, 2f));
        layer.DefaultState = "Grounded";
        d.Freeze();
        return d;
    }

    public void Dispose() => Harness.Dispose();
}
