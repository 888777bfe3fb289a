using BenchmarkDotNet.Attributes;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;

namespace Pebblewick.Bench.Gameplay;

/// <summary>
/// One headless frame of the whole gameplay scene (the City with its traffic, the camera rig and
/// the robot walking up a street), and the time to build the scene.
/// </summary>
[MemoryDiagnoser]
public class GameplayFrameBench
{
    private GameWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(1);
        ContentScenes.Register(_world.Scenes);
        _world.Scenes.LoadNow("Gameplay");
        var input = ScriptedInputSource.AttachTo(_world);
        input.SetAxis(InputNames.Vertical, 0.5f);
        input.SetAxis(InputNames.Horizontal, 0.05f);
        _world.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);

    [Benchmark]
    public void LoadScene()
    {
        using var w = new GameWorld(2);
        ContentScenes.Register(w.Scenes);
        w.Scenes.LoadNow("Gameplay");
    }
}
