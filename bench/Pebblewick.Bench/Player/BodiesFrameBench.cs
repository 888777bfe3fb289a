using BenchmarkDotNet.Attributes;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Game.Player;

namespace Pebblewick.Bench.Player;

/// <summary>
/// Frames of the gameplay scene in each of the player's bodies while it moves (the robot's
/// footsteps, the car's wheels, the dragon's beating wings, with the pacing soldier and the
/// townspeople around), and one whole body switch with its shrink-and-grow.
/// </summary>
[MemoryDiagnoser]
public class BodiesFrameBench
{
    private GameWorld _world = null!;
    private CharacterManager _manager = null!;
    private int _next;

    [Params(0, 2, 3)]
    public int Body;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(1);
        ContentScenes.Register(_world.Scenes);
        _world.Scenes.LoadNow("Gameplay");
        var input = ScriptedInputSource.AttachTo(_world);
        input.SetAxis(InputNames.Vertical, 0.5f);
        input.SetAxis(InputNames.Horizontal, 0.05f);
        _world.StepFrames(10);
        _manager = CharacterManager.Instance!;
        _manager.ChangeCharacter(Body);
        _world.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);

    /// <summary>A request and the 0.2 s of frames that finish it, alternating between two bodies.</summary>
    [Benchmark]
    public void Switch()
    {
        _next = _next == Body ? (Body + 1) % 4 : Body;
        _manager.ChangeCharacter(_next);
        for (int i = 0; i < 13; i++) _world.Step(1f / 60f);
    }
}
