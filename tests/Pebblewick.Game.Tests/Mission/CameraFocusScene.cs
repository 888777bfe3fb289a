/*
 * Sets up one focus shot with everything it acts on and turns what it does into a list of "frame:
 * change" strings. The constructor wires the scene, runs one frame so the components start, and
 * resets Frame to 0. Step then advances the world and compares camera, control, HUD focus and
 * blend with the values last seen, while the two shot hooks add their entries as they fire.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;

namespace Pebblewick.Game.Tests.Mission;

/// <summary>
/// A game manager with a player, a camera brain with an orbit-like camera at priority 10, and a
/// focus shot on its own camera. Frames are 1/64 s so the waits land on exact frames; every
/// step records the frame number of each change the shot makes.
/// </summary>
public sealed class CameraFocusScene : IDisposable
{
    /// <summary>
    /// A power of two is exact in binary, so summed frame times carry no rounding: 0.5 s is 32
    /// frames. A wait of 0.1 s is 6.4 frames and so ends on the 7th.
    /// </summary>
    public const float Dt = 1f / 64f;

    public CameraFocusScene(Action<CameraFocus>? setup = null)
    {
        Harness = new TestWorld(5, Dt);
        var player = new SceneObject(World, "Player") { Tag = Tags.Player };
        Player = player.AddComponent<AnimationController>();
        Input = player.AddComponent<RobotInputManager>();
        Manager = new SceneObject(World, "GameManager").AddComponent<GameManager>(g => g.Player = Player);

        var cam = new SceneObject(World, "Main Camera");
        cam.AddComponent<Camera>();
        // Differs from the blends the shot uses, so the shot's first change of blend shows up as
        // an event.
        Brain = cam.AddComponent<CameraBrain>(b => b.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 0.5f));
        new SceneObject(World, "CameraManager").AddComponent<CameraManager>(m => m.CameraBrain = Brain);
        Hud = new SceneObject(World, "UIManager").AddComponent<UIManager>();
        Orbit = new SceneObject(World, "Orbit").AddComponent<VirtualCamera>(v => v.Priority = 10);

        var shotCam = new SceneObject(World, "Focus Camera");
        shotCam.Transform.Position = new Vector3(20f, 5f, 0f);
        ShotCamera = shotCam.AddComponent<VirtualCamera>(v => v.Priority = 0);
        Focus = new SceneObject(World, "Shot").AddComponent<CameraFocus>(f =>
        {
            f.VirtualCameraFocus = ShotCamera;
            setup?.Invoke(f);
        });
        Focus.On_VirtualCameraFocus_Start.AddListener(() => Mark("start hook"));
        Focus.On_VirtualCameraFocus_End.AddListener(() => Mark("end hook"));
        // Steps the world directly, so this start-up frame leaves no state events and the first
        // call to Step is frame 1.
        World.Step(Dt);
        Frame = 0;
    }

    public TestWorld Harness { get; }
    public GameWorld World => Harness.World;
    public CaptureSink Capture => Harness.Capture;
    public AnimationController Player { get; }
    public RobotInputManager Input { get; }
    public GameManager Manager { get; }
    public CameraBrain Brain { get; }
    public UIManager Hud { get; }
    public VirtualCamera Orbit { get; }
    public VirtualCamera ShotCamera { get; }
    public CameraFocus Focus { get; }

    /// <summary>Frames stepped since the scene was set up.</summary>
    public int Frame { get; private set; }

    public List<string> Events { get; } = new();

    /// <summary>
    /// Must match the idle scene (shot camera off, control on, HUD not focused), or the first Step
    /// would record changes that never happened.
    /// </summary>
    private bool _live, _control = true, _hud;
    private BlendDefinition _blend;

    private void Mark(string what) => Events.Add($"{Frame}: {what}");

    public void Step(int frames = 1)
    {
        // Read afresh on each call, so a blend changed between two calls isn't recorded, whereas a
        // change of camera, control or focus made there shows up in the next frame.
        _blend = Brain.DefaultBlend;
        for (int i = 0; i < frames; i++)
        {
            // Raised before the world steps, so a hook firing inside the step gets the same number
            // as the state changes found after it. Paused frames count as well.
            Frame++;
            World.Step(Dt);
            bool live = ShotCamera.SceneObject.ActiveSelf;
            if (live != _live) Mark(live ? $"camera on at {ShotCamera.Priority}" : $"camera off at {ShotCamera.Priority}");
            if (Input.CanControl != _control) Mark(Input.CanControl ? "control on" : "control off");
            if (Hud.IsFocus != _hud) Mark(Hud.IsFocus ? "hud focus on" : "hud focus off");
            _hud = Hud.IsFocus;
            var b = Brain.DefaultBlend;
            if (b.Style != _blend.Style || b.Time != _blend.Time) Mark($"blend {b.Style} {b.Time}");
            _live = live;
            _control = Input.CanControl;
            _blend = b;
        }
    }

    public void Dispose() => Harness.Dispose();
}
