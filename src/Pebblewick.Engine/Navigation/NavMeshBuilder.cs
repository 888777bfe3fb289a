using System.Numerics;
using Clipper2Lib;

namespace Pebblewick.Engine.Navigation;

/// <summary>
/// Collects walkable surfaces (flat ground, ramps, bridge decks, each a polygon on a plane)
/// and obstacles (footprints with a height span), then builds a <see cref="NavMeshData"/>:
/// each surface minus the obstacles that block it, grown by the agent radius, triangulated,
/// with portals between triangles and between surfaces whose edges meet.
/// </summary>
public sealed class NavMeshBuilder
{
    private const double Scale = 1000.0; // integer millimetres for the clipper

    /// <summary>Obstacles are grown by this much (metres) so an agent's centre keeps its body clear of them.</summary>
    public float AgentRadius = 0.5f;

    /// <summary>Clearance an agent needs under an obstacle (metres).</summary>
    public float AgentHeight = 2f;

    /// <summary>Height step an agent walks over (metres): lower obstacles do not block, surfaces whose edges meet within it are joined.</summary>
    public float MaxClimb = 0.4f;

    /// <summary>Cost per metre of each area, index 0..31.</summary>
    public readonly float[] AreaCosts = CreateCosts();

    private readonly List<Surface> _surfaces = new();
    private readonly List<Obstacle> _obstacles = new();

    private sealed class Surface
    {
        public required Path64 Outline;
        public required float Height0, SlopeX, SlopeZ;
        public required int Area;
        public float MinY, MaxY;
        public Rect64 Bounds;
        public float HeightAt(double x, double z) => (float)(Height0 + SlopeX * x + SlopeZ * z);
    }

    private sealed class Obstacle
    {
        public required Path64 Footprint;
        public required float Bottom, Top;
        public Paths64? Grown;
        public Rect64 GrownBounds;
    }

    private static float[] CreateCosts()
    {
        var c = new float[NavMeshData.AreaCount];
        Array.Fill(c, 1f);
        return c;
    }

    public int SurfaceCount => _surfaces.Count;

    public int ObstacleCount => _obstacles.Count;

    /// <summary>
    /// A walkable polygon (points on the XZ plane) on the plane height = height0 + slopeX·x + slopeZ·z.
    /// A surface added later replaces what earlier surfaces have under it at the same level,
    /// which is how areas are painted over the ground.
    /// </summary>
    public void AddSurface(ReadOnlySpan<Vector2> outlineXZ, float height0, float slopeX, float slopeZ, int area = 0)
    {
        if ((uint)area >= NavMeshData.AreaCount) throw new ArgumentOutOfRangeException(nameof(area));
        if (outlineXZ.Length < 3) throw new ArgumentException("A surface needs at least three points.", nameof(outlineXZ));
        var s = new Surface { Outline = ToPath(outlineXZ), Height0 = height0, SlopeX = slopeX, SlopeZ = slopeZ, Area = area };
        if (Clipper.Area(s.Outline) < 0) s.Outline.Reverse();
        s.MinY = float.MaxValue; s.MaxY = float.MinValue;
        foreach (var p in outlineXZ)
        {
            float h = height0 + slopeX * p.X + slopeZ * p.Y;
            s.MinY = MathF.Min(s.MinY, h); s.MaxY = MathF.Max(s.MaxY, h);
        }
        s.Bounds = Clipper.GetBounds(s.Outline);
        _surfaces.Add(s);
    }

    /// <summary>Flat walkable ground at a height.</summary>
    public void AddGround(ReadOnlySpan<Vector2> outlineXZ, float height = 0f, int area = 0) => AddSurface(outlineXZ, height, 0f, 0f, area);

    public void AddGroundRect(Vector2 minXZ, Vector2 maxXZ, float height = 0f, int area = 0)
    {
        Span<Vector2> r = [minXZ, new(maxXZ.X, minXZ.Y), maxXZ, new(minXZ.X, maxXZ.Y)];
        AddGround(r, height, area);
    }

    /// <summary>A straight ramp (or a sloping bridge deck) of a width along the centre line from one point to another.</summary>
    public void AddRamp(Vector3 from, Vector3 to, float width, int area = 0)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        float len2 = d.LengthSquared();
        if (len2 < 1e-6f) throw new ArgumentException("A ramp needs a length.");
        var side = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width * 0.5f);
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        Span<Vector2> r = [a - side, b - side, b + side, a + side];
        // Height changes along d only: slope = (dh / |d|²)·d.
        float dh = to.Y - from.Y;
        float sx = dh * d.X / len2, sz = dh * d.Y / len2;
        AddSurface(r, from.Y - sx * from.X - sz * from.Z, sx, sz, area);
    }

    /// <summary>An obstacle footprint (points on the XZ plane) spanning heights bottom..top.</summary>
    public void AddObstacle(ReadOnlySpan<Vector2> footprintXZ, float bottom, float top)
    {
        if (footprintXZ.Length < 3) throw new ArgumentException("A footprint needs at least three points.", nameof(footprintXZ));
        _obstacles.Add(new Obstacle { Footprint = ToPath(footprintXZ), Bottom = MathF.Min(bottom, top), Top = MathF.Max(bottom, top) });
    }

    /// <summary>A box obstacle (a building, a crate) turned by a yaw in degrees about its centre.</summary>
    public void AddBox(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f));
        var h = size * 0.5f;
        Span<Vector2> f = stackalloc Vector2[4];
        f[0] = Corner(-h.X, -h.Z); f[1] = Corner(h.X, -h.Z); f[2] = Corner(h.X, h.Z); f[3] = Corner(-h.X, h.Z);
        AddObstacle(f, center.Y - h.Y, center.Y + h.Y);

        Vector2 Corner(float x, float z)
        {
            var p = Vector3.Transform(new Vector3(x, 0f, z), q);
            return new Vector2(center.X + p.X, center.Z + p.Z);
        }
    }

    private static Path64 ToPath(ReadOnlySpan<Vector2> pts)
    {
        var p = new Path64(pts.Length);
        foreach (var v in pts) p.Add(new Point64(Math.Round(v.X * Scale), Math.Round(v.Y * Scale)));
        return p;
    }

    private static bool Overlaps(Rect64 a, Rect64 b) => a.left <= b.right && b.left <= a.right && a.top <= b.bottom && b.top <= a.bottom;

    public NavMeshData Build()
    {
        var verts = new List<Vector3>();
        var indices = new List<int>();
        var areas = new List<byte>();
        var links = new List<Link>();
        var openEdges = new Dictionary<long, int>(); // directed edge (a, b) -> triangle*3 + edge
        var vertexOf = new Dictionary<long, int>();
        double growBy = AgentRadius * Scale;

        foreach (var o in _obstacles)
        {
            o.Grown = growBy > 0
                ? Clipper.InflatePaths(new Paths64 { o.Footprint }, growBy, JoinType.Miter, EndType.Polygon, 2.0)
                : new Paths64 { o.Footprint };
            o.GrownBounds = Clipper.GetBounds(o.Grown);
        }

        var surfaceEdges = new List<(int Surface, int Code)>();
        for (int si = 0; si < _surfaces.Count; si++)
        {
            var s = _surfaces[si];
            var clips = new Paths64();
            foreach (var o in _obstacles)
            {
                // An obstacle blocks a surface when it rises above the step height and leaves no head room under it.
                if (o.Top <= s.MinY + MaxClimb || o.Bottom >= s.MaxY + AgentHeight) continue;
                if (!Overlaps(o.GrownBounds, s.Bounds)) continue;
                clips.AddRange(o.Grown!);
            }
            for (int sj = si + 1; sj < _surfaces.Count; sj++)
            {
                var o = _surfaces[sj];
                if (o.MinY > s.MaxY + MaxClimb || o.MaxY < s.MinY - MaxClimb) continue;
                if (!Overlaps(o.Bounds, s.Bounds)) continue;
                clips.Add(o.Outline);
            }
            var walk = clips.Count > 0
                ? Clipper.Difference(new Paths64 { s.Outline }, clips, FillRule.NonZero)
                : new Paths64 { s.Outline };
            if (walk.Count == 0) continue;
            var result = Clipper.Triangulate(walk, out Paths64 tris, true);
            if (result != TriangulateResult.success) result = Clipper.Triangulate(walk, out tris, false);
            if (result != TriangulateResult.success) continue;

            vertexOf.Clear();
            foreach (var tri in tris)
            {
                if (tri.Count != 3) continue;
                int ia = Vertex(tri[0]), ib = Vertex(tri[1]), ic = Vertex(tri[2]);
                if (ia == ib || ib == ic || ia == ic) continue;
                float cross = NavMeshData.Cross2(verts[ia], verts[ib], verts[ic]);
                if (MathF.Abs(cross) < 1e-8f) continue;
                if (cross < 0) (ib, ic) = (ic, ib);
                int t = areas.Count;
                indices.Add(ia); indices.Add(ib); indices.Add(ic);
                areas.Add((byte)s.Area);
                for (int e = 0; e < 3; e++)
                {
                    int a = indices[t * 3 + e], b = indices[t * 3 + (e + 1) % 3];
                    if (openEdges.Remove(Key(b, a), out int other))
                    {
                        int ot = other / 3;
                        links.Add(new Link(t, ot, verts[a], verts[b]));
                        links.Add(new Link(ot, t, verts[b], verts[a]));
                    }
                    else openEdges[Key(a, b)] = t * 3 + e;
                }
            }
            foreach (var kv in openEdges) surfaceEdges.Add((si, kv.Value));
            openEdges.Clear();

            int Vertex(Point64 p)
            {
                long k = (p.X << 32) ^ (p.Y & 0xFFFFFFFFL);
                if (vertexOf.TryGetValue(k, out int i)) return i;
                i = verts.Count;
                verts.Add(new Vector3((float)(p.X / Scale), s.HeightAt(p.X / Scale, p.Y / Scale), (float)(p.Y / Scale)));
                vertexOf[k] = i;
                return i;
            }
        }

        JoinSurfaces(surfaceEdges, verts, indices, links);

        int triCount = areas.Count;
        links.Sort(static (x, y) => x.From.CompareTo(y.From));
        var linkStart = new int[triCount + 1];
        var linkTo = new int[links.Count];
        var linkA = new Vector3[links.Count];
        var linkB = new Vector3[links.Count];
        for (int i = 0; i < links.Count; i++)
        {
            linkStart[links[i].From + 1]++;
            linkTo[i] = links[i].To;
            linkA[i] = links[i].A;
            linkB[i] = links[i].B;
        }
        for (int t = 0; t < triCount; t++) linkStart[t + 1] += linkStart[t];
        return new NavMeshData(verts.ToArray(), indices.ToArray(), areas.ToArray(), linkStart, linkTo, linkA, linkB, AreaCosts);
    }

    private static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    private readonly record struct Link(int From, int To, Vector3 A, Vector3 B);

    /// <summary>
    /// Joins open edges of different surfaces that lie on one line, run opposite ways and meet
    /// in height within the climb: the shared stretch becomes a portal both ways. This is how a
    /// ramp meets the ground and how a painted area meets the ground around it.
    /// </summary>
    private void JoinSurfaces(List<(int Surface, int Code)> edges, List<Vector3> verts, List<int> indices, List<Link> links)
    {
        const float cell = 4f;
        const float lineTolerance = 0.01f;
        var buckets = new Dictionary<long, List<int>>();
        for (int i = 0; i < edges.Count; i++)
        {
            Ends(i, out var a, out var b);
            int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) / cell), x1 = (int)MathF.Floor(MathF.Max(a.X, b.X) / cell);
            int z0 = (int)MathF.Floor(MathF.Min(a.Z, b.Z) / cell), z1 = (int)MathF.Floor(MathF.Max(a.Z, b.Z) / cell);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    long k = ((long)x << 32) | (uint)z;
                    if (!buckets.TryGetValue(k, out var list)) buckets[k] = list = new List<int>();
                    list.Add(i);
                }
        }
        var done = new HashSet<long>();
        foreach (var list in buckets.Values)
        {
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                {
                    int e1 = list[i], e2 = list[j];
                    if (edges[e1].Surface == edges[e2].Surface) continue;
                    if (!done.Add(Key(Math.Min(e1, e2), Math.Max(e1, e2)))) continue;
                    Ends(e1, out var a1, out var b1);
                    Ends(e2, out var a2, out var b2);
                    var d = new Vector2(b1.X - a1.X, b1.Z - a1.Z);
                    float len = d.Length();
                    if (len < 1e-4f) continue;
                    d /= len;
                    var n = new Vector2(-d.Y, d.X);
                    var pa2 = new Vector2(a2.X - a1.X, a2.Z - a1.Z);
                    var pb2 = new Vector2(b2.X - a1.X, b2.Z - a1.Z);
                    if (MathF.Abs(Vector2.Dot(pa2, n)) > lineTolerance || MathF.Abs(Vector2.Dot(pb2, n)) > lineTolerance) continue;
                    float ta = Vector2.Dot(pa2, d), tb = Vector2.Dot(pb2, d);
                    if (tb >= ta) continue; // both counter-clockwise: neighbours run opposite ways
                    float s0 = MathF.Max(0f, tb), s1 = MathF.Min(len, ta);
                    if (s1 - s0 < 0.02f) continue;
                    var p0 = Vector3.Lerp(a1, b1, s0 / len);
                    var p1 = Vector3.Lerp(a1, b1, s1 / len);
                    var q0 = Vector3.Lerp(b2, a2, (s0 - tb) / (ta - tb));
                    var q1 = Vector3.Lerp(b2, a2, (s1 - tb) / (ta - tb));
                    if (MathF.Abs(p0.Y - q0.Y) > MaxClimb || MathF.Abs(p1.Y - q1.Y) > MaxClimb) continue;
                    int t1 = edges[e1].Code / 3, t2 = edges[e2].Code / 3;
                    links.Add(new Link(t1, t2, p0, p1));
                    links.Add(new Link(t2, t1, q1, q0));
                }
        }

        void Ends(int i, out Vector3 a, out Vector3 b)
        {
            int code = edges[i].Code, t = code / 3, e = code % 3;
            a = verts[indices[t * 3 + e]];
            b = verts[indices[t * 3 + (e + 1) % 3]];
        }
    }
}
