/*
 * Tests the gameplay scene's switchable player bodies, their HUD buttons, models, footsteps and
 * splashes, and the people standing or walking in the city. Each test builds its own Scene, which
 * loads gameplay in free roam and keeps the player, controller and character manager found after
 * that load. Input is then scripted and the world stepped for a stretch of simulated time, because
 * switches, animation and physics show only as it advances. Results are read from the scene
 * objects and from the audio backend's record of started clips.
 */
using System.Numerics;
using Pebblewick.Content.Characters;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;
using Pebblewick.Game.Player;
using CharacterController = Pebblewick.Game.Player.CharacterController;

namespace Pebblewick.Content.Tests.Gameplay;

public sealed class BodiesSceneTests
{
    /// <summary>
    /// Shared setup for one loaded gameplay world. The cached Player, Controller and Manager belong
    /// to the first load, so a test that reloads must fetch them again from their static instances.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            Harness = new TestWorld(3);
            // Set before the load, so that the sound of the first body being shown is recorded
            // too.
            World.GetSystem<AudioSystem>().Backend = Sound;
            ContentScenes.Register(World.Scenes);
            // The city without a mission, so no level's focus shot takes the controls away mid-test.
            World.SetService(new LaunchOptions { Level = GameplayLevels.FreeRoam });
            World.Scenes.LoadNow("GamePlay");
            _ = Harness.Input; // attached after the load, as a device the host adds
            // GameManager.Instance and CharacterManager.Instance are read only after the load, as
            // the scene provides them.
            Player = GameManager.Instance!.Player!;
            Controller = Player.GetComponent<RobotCharacterController>()!;
            Manager = CharacterManager.Instance!;
        }

        public TestWorld Harness { get; }
        public GameWorld World => Harness.World;
        public CaptureSink Capture => Harness.Capture;
        public RecordingAudioBackend Sound { get; } = new();
        public ScriptedInputSource Input => Harness.Input;
        public AnimationController Player { get; }
        public RobotCharacterController Controller { get; }
        public CharacterManager Manager { get; }

        /// <summary>
        /// Counts from the load onwards and includes the sound for the starting robot, so one
        /// switch brings it to 2.
        /// </summary>
        public int ChangeSounds => Sound.Started.Count(p => p.Clip == "BodyChange");

        /// <summary>
        /// Returns every active body rather than the first, so two bodies shown at once would fail
        /// the comparison with a single name.
        /// </summary>
        public string[] ShownBodies() => Manager.m_Characters.Where(c => c.Character!.ActiveSelf).Select(c => c.Character!.Name).ToArray();

        public void Dispose() => Harness.Dispose();
    }

    [Fact]
    public void TheSceneStartsInTheRobotWithFourBodyButtons()
    {
        using var s = new Scene();
        s.World.StepFrames(5);
        Assert.Equal([RobotModel.Name], s.ShownBodies());
        Assert.Equal(1, s.ChangeSounds);
        Assert.Equal(4, s.Manager.Buttons.Count);
        // The button of the body being shown is the disabled one, here the robot's.
        Assert.Equal([false, true, true, true], s.Manager.Buttons.Select(b => b.Interactable).ToArray());
        Assert.Equal(["1", "2", "3", "4"], s.Manager.Buttons.Select(b => b.SceneObject.GetComponentInChildren<Text>()!.Value).ToArray());
        Assert.False(s.Controller.Fly);
    }

    [Fact]
    public void EveryLoadPutsItsOwnBodyButtonsInItsHudsSlot()
    {
        using var s = new Scene();
        // The first pass checks the initial load, the second a reload, where buttons left over
        // from the old scene would show up as a wrong count or a wrong scene.
        for (int load = 0; load < 2; load++)
        {
            if (load > 0)
            {
                var before = s.World.Scenes.ActiveScene;
                s.World.Scenes.ReloadActive();
                // The reload takes effect during a step, so the active scene is compared only
                // after it.
                s.World.Step(1f / 60f);
                Assert.NotSame(before, s.World.Scenes.ActiveScene);
            }
            s.World.StepFrames(2);
            var buttons = CharacterManager.Instance!.Buttons;
            Assert.Equal(4, buttons.Count);
            // Two parents up: the button sits in its row, and the row in the HUD's slot.
            Assert.All(buttons, b => Assert.Equal(GameplayHud.BodySlotName, b.Transform.Parent!.Parent!.SceneObject.Name));
            Assert.All(buttons, b => Assert.Same(s.World.Scenes.ActiveScene, b.SceneObject.Scene));
            // The canvas the row was built on is gone once the HUD adopted the row.
            Assert.Null(s.World.Find(GameplayBodies.ButtonsName));
        }
    }

    [Theory]
    [InlineData(KeyCode.Alpha2, GameplayBodies.Jet, JetModel.Name, true)]
    [InlineData(KeyCode.Alpha3, GameplayBodies.Car, CarModel.Name, false)]
    [InlineData(KeyCode.Alpha4, GameplayBodies.Dragon, DragonModel.Name, true)]
    public void KeysSwitchBodiesAndTheShownBodysKeyDoesNothing(int key, int body, string model, bool flies)
    {
        using var s = new Scene();
        s.World.StepSeconds(0.3f);
        s.Input.TapKey(key);
        s.World.StepSeconds(0.4f);
        Assert.Equal([model], s.ShownBodies());
        Assert.Equal(body, s.Manager.imdexx);
        Assert.Equal(flies, s.Controller.Fly);
        // The capsule has to be turned with the body: direction 2 for the car, 1 for the jet and
        // the dragon.
        Assert.Equal(body == GameplayBodies.Car ? 2 : 1, s.Controller.Capsule!.Direction);
        Assert.Equal(2, s.ChangeSounds);

        s.Input.TapKey(key);
        // Pressing the shown body's key again must not restart the change, so the count stays at
        // 2: one from the start and one from the switch.
        s.World.StepSeconds(0.3f);
        Assert.Equal(2, s.ChangeSounds);

        // Back to the robot through its HUD button.
        s.Manager.Buttons[0].OnClick.Invoke();
        s.World.StepSeconds(0.3f);
        Assert.Equal([RobotModel.Name], s.ShownBodies());
        Assert.False(s.Controller.Fly);
    }

    [Fact]
    public void TheFlyingBodiesHoverAndTheBodyModelsFollowTheInput()
    {
        using var s = new Scene();
        s.World.StepSeconds(0.3f);
        s.Input.TapKey(KeyCode.Alpha4);
        s.World.StepSeconds(3f);
        // No movement input is given, so the height comes from the dragon's own hovering.
        Assert.True(s.Player.Transform.Position.Y > 3f, $"hovering at {s.Player.Transform.Position.Y:0.0}");

        // The wings beat: the left wing's angle changes over a fraction of a beat.
        var wing = s.Player.Transform.FindDeep(DragonModel.WingLeft)!;
        var before = wing.LocalRotation;
        s.World.StepSeconds(0.25f);
        // The dot product of two equal rotations is 1; below 0.999 means the wing has turned by
        // more than about 5 degrees.
        Assert.True(Quaternion.Dot(before, wing.LocalRotation) < 0.999f, "the wing did not move");
    }

    [Fact]
    public void TheCarsWheelsSteerIntoTheInputAndSpinWithSpeed()
    {
        using var s = new Scene();
        s.World.StepSeconds(0.3f);
        s.Input.TapKey(KeyCode.Alpha3);
        s.World.StepSeconds(0.5f);
        var wheel = s.Player.Transform.FindDeep("Wheel0")!;
        // Steering turns the wheel object and rolling turns its child, so the two motions are
        // checked on separate transforms.
        var tyre = wheel.GetChild(0);
        Assert.NotNull(s.Player.Transform.FindDeep("targetPoints0"));

        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.Input.SetAxis(InputNames.Horizontal, 0.6f);
        s.World.StepSeconds(0.4f);
        var spun = tyre.LocalRotation;
        // Multiplying by the inverse of the player's rotation takes out the car's own turning,
        // leaving only the steering angle; positive X is towards the positive horizontal input.
        var ahead = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(s.Player.Transform.Rotation) * wheel.Rotation);
        Assert.True(ahead.X > 0.05f, $"wheel points {ahead}");
        s.World.StepSeconds(0.1f);
        // The limit is tighter than for the wing, about 1.6 degrees, as only a tenth of a second
        // has passed.
        Assert.True(Quaternion.Dot(spun, tyre.LocalRotation) < 0.9999f, "the tyre did not spin");
        Assert.True(s.Player.GetComponent<RigidBody>()!.Velocity.Length() > 1f);
    }

    [Fact]
    public void WalkersLeaveFootprintsAndStepSounds()
    {
        using var s = new Scene();
        var steps = s.Player.GetComponent<StepsManager>()!;
        var soldier = SceneObject.Find("Soldier")!;
        var soldierSteps = soldier.GetComponent<StepsManager>()!;
        s.World.StepSeconds(0.5f);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.World.StepSeconds(3f);

        // About two steps per walk cycle of 1.05 s, never more than one per cool-down.
        int prints = steps.Tracks!.ParticleCount;
        // Three seconds hold about 2.9 cycles, so around 6 prints are expected; the range leaves
        // room for starting up and for extra steps.
        Assert.InRange(prints, 4, 15);
        Assert.True(soldierSteps.Tracks!.ParticleCount >= 3, $"{soldierSteps.Tracks.ParticleCount} soldier footprints");
        // The record does not tell who stepped, so the player's prints are only a lower bound for
        // the sounds.
        Assert.True(s.Sound.Started.Count(p => p.Clip == "Step") >= prints);
    }

    [Fact]
    public void WadingInThePoolSplashes()
    {
        using var s = new Scene();
        var steps = s.Player.GetComponent<StepsManager>()!;
        var pond = Pebblewick.Content.City.CityScene.Layout.Blocks.First(b => b.Kind == Pebblewick.Content.City.BlockKind.Water);
        var centre = (pond.Min + pond.Max) / 2f;
        var marker = new SceneObject("PoolMarker");
        // The layout is two-dimensional and its Y is the world's Z; starting 6 m short of the
        // centre leaves water ahead to walk through.
        marker.Transform.Position = new Vector3(centre.X, Pebblewick.Content.City.CityBuilder.PoolFloorHeight, centre.Y - 6f);
        s.World.StepSeconds(0.3f);
        GameManager.Instance!.SetPlayerPosition(marker.Transform);
        s.World.StepSeconds(0.5f);
        Assert.True(s.Controller.m_IsGrounded, "stands on the pool floor");
        // Prints may already exist from dry ground before the move, so the check below compares
        // with this count instead of zero.
        int printsBefore = steps.Tracks!.ParticleCount;
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.World.StepSeconds(3f);
        Assert.True(steps.WaterSplash!.ParticleCount > 0, "steps in the water splash");
        Assert.True(s.Sound.Started.Count(p => p.Clip == "Splash") >= 2, "with splash sounds");
        Assert.True(steps.Tracks.ParticleCount <= printsBefore, "and leave no footprints");
    }

    [Fact]
    public void TheSoldierPacesOnItsControllerAndTheTownspeopleHoldTheirPoses()
    {
        using var s = new Scene();
        var soldier = SceneObject.Find("Soldier")!;
        var start = soldier.Transform.Position;
        s.World.StepSeconds(4f);
        var c = soldier.GetComponent<CharacterController>()!;
        Assert.True(c.m_IsGrounded);
        // This is the straight-line distance from the start and not the path walked, so changing
        // the 4 seconds or the pacing route can change the result.
        Assert.True(Vector3.Distance(start, soldier.Transform.Position) > 2f, "the soldier stood still");
        Assert.Equal("Grounded", soldier.GetComponent<AnimationController>()!.GetCurrentStateName(0));

        var people = SceneObject.Find("Townspeople")!.GetComponentsInChildren<poses>();
        Assert.Equal(5, people.Length);
        foreach (var p in people)
        {
            Assert.InRange(p.pose, 1, 12);
            // The state name is built from the pose number, so pose 12 must be playing Pose12.
            Assert.Equal("Pose" + p.pose, p.GetComponent<AnimationController>()!.GetCurrentStateName(0));
        }
        Assert.Equal(12, people[4].pose);
    }
}
