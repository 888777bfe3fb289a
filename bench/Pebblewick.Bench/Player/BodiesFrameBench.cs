using BenchmarkDotNet.Attributes;
using Pebblewick.Bench.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Player;

namespace Pebblewick.Bench.Player;

/// <summary>
/// Frames of the gameplay scene in each of the player's bodies while it moves (the robot's
/// footsteps, the car's wheels, the dragon's beating wings, with the pacing soldier and the
/// townspeople around), and one whole body switch with its shrink-and-grow. The body follows the
/// benchmarks' street route (put back at the start of its street every 15 s).
/// </summary>
[MemoryDiagnoser]
public class BodiesFrameBench
{
    private GameWorld _world = null!;
    private StreetRoute _route = null!;
    private CharacterManager _manager = null!;
    private int _next;

    [Params(0, 2, 3)]
    public int Body;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorlds.Create(1);
        _world.Scenes.LoadNow("Gameplay");
        _route = new StreetRoute(_world);
        _route.WalkFor(_world, 10);
        _manager = CharacterManager.Instance!;
        _manager.ChangeCharacter(Body);
        _route.WalkFor(_world, 120);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _route.Step(_world);

    /// <summary>A request and the 0.2 s of frames that finish it, alternating between two bodies.</summary>
    [Benchmark]
    public void Switch()
    {
        _next = _next == Body ? (Body + 1) % 4 : Body;
        _manager.ChangeCharacter(_next);
        for (int i = 0; i < 13; i++) _route.Step(_world);
    }
}
