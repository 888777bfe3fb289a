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

    /// <summary>Seconds ahead agents look for each other: the larger, the earlier and gentler they turn aside.</summary>
    public float AvoidanceTimeHorizon = 2f;

    /// <summary>Agents farther than this (metres, plus their radius) are not avoided.</summary>
    public float AvoidanceRange = 8f;

    /// <summary>Most neighbours, the nearest, that each agent avoids in a step.</summary>
    public int MaxAvoidanceNeighbours = 10;

    private readonly AgentAvoidance _avoidance = new();
    private AgentAvoidance.Entry[] _entries = Array.Empty<AgentAvoidance.Entry>();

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
        // Everyone avoids the others as they were at the start of the step.
        bool avoid = Snapshot();
        for (int i = 0; i < _agents.Count; i++) _agents[i].Steer(query, dt, Separation(i));
        if (avoid) Avoid(dt);
        for (int i = 0; i < _agents.Count; i++) _agents[i].Move(query, dt);
    }

    private bool Snapshot()
    {
        int n = _agents.Count;
        if (_entries.Length < n) _entries = new AgentAvoidance.Entry[Math.Max(n, _entries.Length * 2)];
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var p = a.NextPosition;
            var v = a.Velocity;
            bool avoids = a.Avoids;
            any |= avoids;
            _entries[i] = new AgentAvoidance.Entry
            {
                Position = new Vector2(p.X, p.Z),
                Velocity = new Vector2(v.X, v.Z),
                Y = p.Y,
                Radius = a.Radius,
                Height = a.Height,
                Present = a.IsOnNavMesh,
                Cooperates = avoids,
            };
        }
        return any && n > 1;
    }

    private void Avoid(float dt)
    {
        var all = new ReadOnlySpan<AgentAvoidance.Entry>(_entries, 0, _agents.Count);
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.Avoids) continue;
            var v = a.StepVelocity;
            var chosen = _avoidance.Solve(all, i, new Vector2(v.X, v.Z), a.Speed, AvoidanceTimeHorizon, AvoidanceRange, MaxAvoidanceNeighbours, dt);
            a.StepVelocity = new Vector3(chosen.X, v.Y, chosen.Y);
        }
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
