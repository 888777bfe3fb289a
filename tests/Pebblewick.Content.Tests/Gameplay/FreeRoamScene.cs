/*
 * Loads the gameplay scene into a new GameWorld and hands tests the player, its controller and its
 * body to steer and measure. The constructor does the wiring; a test then scripts Input, steps
 * World and reads Position or State. Dispose ends the world, so tests hold the scene in a using.
 */
using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Core;
using Pebblewick.Game.Player;

namespace Pebblewick.Content.Tests.Gameplay;

/// <summary>The gameplay scene, in free roam by default (no level takes the controls away), with scripted input.</summary>
internal sealed class FreeRoamScene : IDisposable
{
    public FreeRoamScene(int level = GameplayLevels.FreeRoam)
    {
        World = new GameWorld(3);
        World.Log.AddSink(Capture);
        World.GetSystem<AudioSystem>().Backend = new RecordingAudioBackend();
        ContentScenes.Register(World.Scenes);
        // The launch level and the scene registrations have to be in place before LoadNow, which
        // builds the scene from them.
        World.SetService(new LaunchOptions { Level = level });
        World.Scenes.LoadNow("GamePlay");
        Input = ScriptedInputSource.AttachTo(World);
        Player = GameManager.Instance!.Player!;
        Controller = Player.GetComponent<RobotCharacterController>()!;
        Body = Player.GetComponent<RigidBody>()!;
        // Gives the scene 0.3 s of running time before a test acts on it.
        World.StepSeconds(0.3f);
    }

    public GameWorld World { get; }
    public CaptureSink Capture { get; } = new();
    public ScriptedInputSource Input { get; }
    public AnimationController Player { get; }
    public RobotCharacterController Controller { get; }
    public RigidBody Body { get; }

    public Vector3 Position => Player.Transform.Position;

    public string State => Player.GetCurrentStateName(0);

    /// <summary>Puts the player at a point, as the game's own placing does.</summary>
    public void Place(Vector3 at, float heading = 0f)
    {
        // SetPlayerPosition takes a transform, so a throwaway object carries the position and
        // heading.
        var marker = new SceneObject("Marker");
        marker.Transform.Position = at;
        marker.Transform.Rotation = Mathx.Euler(0f, heading, 0f);
        GameManager.Instance!.SetPlayerPosition(marker.Transform);
    }

    public void Dispose() => World.Dispose();
}
