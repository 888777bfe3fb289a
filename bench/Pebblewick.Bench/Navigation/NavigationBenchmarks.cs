using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblewick.Engine.Navigation;

namespace Pebblewick.Bench.Navigation;

/// <summary>Building the test city's mesh from its surfaces and 400 buildings.</summary>
[MemoryDiagnoser]
public class NavMeshBuildBenchmarks
{
    private NavMeshBuilder _builder = null!;

    [GlobalSetup]
    public void Setup() => _builder = TestCity.Create();

    [Benchmark]
    public int BuildCity() => _builder.Build().TriangleCount;
}

/// <summary>Path and nearest-point queries on the test city, per query.</summary>
[MemoryDiagnoser]
public class NavQueryBenchmarks
{
    public const int Batch = 1024;

    /// <summary>False: the park costs more, so paths come from the corridor search; true: all areas alike, the exact search.</summary>
    [Params(false, true)]
    public bool UniformCosts;

    private NavQuery _query = null!;
    private NavPath _path = null!;
    private (Vector3 From, Vector3 To)[] _pairs = null!;
    private Vector3[] _points = null!;

    [GlobalSetup]
    public void Setup()
    {
        var mesh = TestCity.Create().Build();
        if (UniformCosts) mesh.SetAreaCost(TestCity.ParkArea, 1f);
        _query = new NavQuery(mesh) { ExactPaths = UniformCosts };
        _path = new NavPath();
        _pairs = TestCity.RandomPairs(mesh, Batch);
        _points = TestCity.RandomPoints(mesh, Batch);
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int CalculatePath()
    {
        int corners = 0;
        for (int i = 0; i < _pairs.Length; i++)
        {
            _query.CalculatePath(_pairs[i].From, _pairs[i].To, NavMesh.AllAreas, _path);
            corners += _path.CornerCount;
        }
        return corners;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int SamplePosition()
    {
        int hits = 0;
        var mesh = _query.Mesh;
        for (int i = 0; i < _points.Length; i++)
            if (mesh.SamplePosition(_points[i], 2f, NavMesh.AllAreas, out _)) hits++;
        return hits;
    }
}
