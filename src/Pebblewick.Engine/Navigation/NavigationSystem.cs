using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Navigation;

/// <summary>
/// The world's navigation: the active mesh, a query object for the main thread, and the
/// agents, which plan pending paths and move in the fixed step after the components' fixed
/// updates (so destinations set there are planned in the same step).
/// </summary>
public sealed class NavigationSystem : WorldSystem
{
    private readonly List<NavAgent> _agents = new();

    /// <summary>How strongly overlapping agents push each other apart (metres per second per metre of overlap).</summary>
    public float SeparationStrength = 4f;

    public override int Order => SystemOrder.Navigation;

    public NavMeshData? Mesh { get; private set; }

    /// <summary>The main thread's query object over <see cref="Mesh"/>.</summary>
    public NavQuery? Query { get; private set; }

    public int AgentCount => _agents.Count;

    /// <summary>Whether path queries on this world's mesh look for the exact shortest path (see <see cref="NavQuery.ExactPaths"/>).</summary>
    public bool ExactPaths
    {
        get => _exactPaths;
        set
        {
            _exactPaths = value;
            if (Query != null) Query.ExactPaths = value;
        }
    }

    private bool _exactPaths = true;

    /// <summary>Makes <paramref name="mesh"/> the active mesh (null removes it); agents are placed on it again.</summary>
    public void SetMesh(NavMeshData? mesh)
    {
        Mesh = mesh;
        Query = mesh != null ? new NavQuery(mesh) { ExactPaths = _exactPaths } : null;
        for (int i = 0; i < _agents.Count; i++) _agents[i].OnMeshChanged(this);
    }

    internal void Register(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent) => _agents.Remove(agent);

    protected internal override void FixedStep()
    {
        var query = Query;
        if (query == null || _agents.Count == 0) return;
        float dt = World.Clock.FixedDeltaTime;
        for (int i = 0; i < _agents.Count; i++) _agents[i].Plan(query);
        for (int i = 0; i < _agents.Count; i++) _agents[i].Steer(query, dt, Separation(i));
        for (int i = 0; i < _agents.Count; i++) _agents[i].Move(query, dt);
    }

    /// <summary>Velocity that pushes agent <paramref name="i"/> out of the agents it overlaps, on the XZ plane.</summary>
    private Vector3 Separation(int i)
    {
        var a = _agents[i];
        if (!a.IsOnNavMesh) return Vector3.Zero;
        var pa = a.NextPosition;
        var push = Vector3.Zero;
        for (int j = 0; j < _agents.Count; j++)
        {
            if (j == i) continue;
            var b = _agents[j];
            if (!b.IsOnNavMesh) continue;
            var d = pa - b.NextPosition;
            if (MathF.Abs(d.Y) > MathF.Max(a.Height, b.Height)) continue;
            d.Y = 0f;
            float reach = a.Radius + b.Radius;
            float dist2 = d.LengthSquared();
            if (dist2 >= reach * reach) continue;
            float dist = MathF.Sqrt(dist2);
            // Agents on one spot part along a direction fixed by their order, not at random.
            var dir = dist > 1e-4f ? d / dist : (i < j ? Vector3.UnitX : -Vector3.UnitX);
            push += dir * ((reach - dist) * SeparationStrength);
        }
        return push;
    }
}
