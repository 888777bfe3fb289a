using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblewick.Content.City;
using Pebblewick.Content.Guidance;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Navigation;
using Pebblewick.Game.Mission;

namespace Pebblewick.Bench.Mission;

/// <summary>
/// The guidance line on the City's navigation mesh: a frame while the follower runs (the
/// route from the player to the objective is planned again and the ribbon refilled every
/// frame), against a frame with the line drawn and fading only. The objective is across
/// the City from the player (west edge to north-east, more than 250 m of streets).
/// </summary>
[MemoryDiagnoser]
public class GuidanceFrameBench
{
    private GameWorld _world = null!;
    private PathManager _paths = null!;

    [Params(true, false)]
    public bool Follower;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(1);
        NavMesh.Active = CityNavMesh.Build(CityScene.Layout);
        var l = CityScene.Layout;
        var player = new SceneObject("Player") { Tag = Tags.Player };
        player.Transform.Position = new Vector3(l.StreetCentre(0), 0f, l.StreetCentre(1) + 20f);
        var target = new SceneObject("Objective");
        target.Transform.Position = new Vector3(l.StreetCentre(4), 0f, l.StreetCentre(4) - 15f);
        target.AddComponent<PathTarget>();
        _paths = GuidanceLine.Build();
        _paths.hasFollowTrail = Follower;
        // Slow enough that the follower never reaches the end while measuring.
        _paths.followSpeed = 0.01f;
        _paths.pathTime = 1e6f;
        _world.StepFrames(2);
        _paths.FindPath();
        _world.StepFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
