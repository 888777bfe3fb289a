using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Navigation;

namespace Pebblewick.Bench.Navigation;

/// <summary>
/// One navigation step of a crowd: 48 agents on a 12 m circle of open ground, each walking to the
/// opposite point and back, so they all meet in the middle. With and without agents avoiding
/// each other; each invocation is one fixed step of the world.
/// </summary>
[MemoryDiagnoser]
public class NavCrowdBenchmarks
{
    public const int Agents = 48;

    [Params(false, true)]
    public bool Avoid;

    private GameWorld _world = null!;
    private NavAgent[] _agents = null!;
    private Vector3[] _home = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(1);
        var b = new NavMeshBuilder();
        b.AddGroundRect(new Vector2(-30, -30), new Vector2(30, 30));
        _world.GetSystem<NavigationSystem>().SetMesh(b.Build());
        _agents = new NavAgent[Agents];
        _home = new Vector3[Agents];
        for (int i = 0; i < Agents; i++)
        {
            float a = i * MathF.Tau / Agents;
            _home[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 12f;
            var agent = new SceneObject("agent" + i).AddComponent<NavAgent>(x => x.AvoidAgents = Avoid);
            agent.Warp(_home[i]);
            agent.Destination = -_home[i];
            _agents[i] = agent;
        }
        for (int i = 0; i < 300; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int CrowdStep() => Step();

    private int Step()
    {
        _world.MakeCurrent();
        int walking = 0;
        for (int i = 0; i < _agents.Length; i++)
        {
            var a = _agents[i];
            if (a.HasPath || a.PathPending) { walking++; continue; }
            // Arrived: back the other way.
            a.Destination = Vector3.DistanceSquared(a.NextPosition, _home[i]) < 1f ? -_home[i] : _home[i];
        }
        _world.Step(0.02f);
        return walking;
    }
}
