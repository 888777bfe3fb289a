using System.Numerics;

namespace Pebblewick.Engine.Navigation;

/// <summary>
/// Exact shortest paths over the mesh when every area on the way costs the same: a search
/// over intervals of triangle edges seen from a root point (the start or a corner the path
/// bends round). Each node is a cone of straight lines from its root through an interval;
/// pushing it through the next triangle gives the intervals still visible, and where the
/// cone grazes a corner vertex the path may bend there, which starts a new root. The first
/// goal popped is the shortest path. Working memory is allocated once.
/// </summary>
internal sealed class NavAnyAngleSearch
{
    private readonly NavMeshData _mesh;
    private readonly int[] _linkEdgeFrom; // edge (0..2) of the link's own triangle its portal lies on
    private readonly int[] _linkEdgeTo;   // edge of the triangle it leads to
    private readonly bool[] _corner;      // vertex touches an edge with no portal
    private readonly int[] _fanStart, _fanTris;

    // Search nodes.
    private readonly int _capacity;
    private readonly float[] _f, _g;
    private readonly Vector2[] _root, _a, _b;
    private readonly int[] _rec, _link;
    private int _nodeCount;
    private readonly int[] _heap;
    private int _heapCount;

    // Root records: the chain of bends back to the start.
    private readonly int[] _recVertex, _recPrev, _recSlot;
    private int _recCount;

    private readonly float[] _bestG;
    private readonly int[] _bestStamp;
    private int _stamp;

    public NavAnyAngleSearch(NavMeshData mesh)
    {
        _mesh = mesh;
        int tris = mesh.TriangleCount, links = mesh.LinkTo.Length, verts = mesh.VertexCount;
        _linkEdgeFrom = new int[links];
        _linkEdgeTo = new int[links];
        var hasPortal = new bool[tris * 3];
        for (int t = 0; t < tris; t++)
            for (int k = mesh.LinkStart[t]; k < mesh.LinkStart[t + 1]; k++)
            {
                _linkEdgeFrom[k] = EdgeOf(t, mesh.LinkA[k], mesh.LinkB[k]);
                _linkEdgeTo[k] = EdgeOf(mesh.LinkTo[k], mesh.LinkA[k], mesh.LinkB[k]);
                hasPortal[t * 3 + _linkEdgeFrom[k]] = true;
            }
        _corner = new bool[verts];
        _fanStart = new int[verts + 1];
        for (int t = 0; t < tris; t++)
            for (int e = 0; e < 3; e++)
            {
                int v = mesh.Indices[t * 3 + e];
                _fanStart[v + 1]++;
                if (!hasPortal[t * 3 + e])
                {
                    _corner[v] = true;
                    _corner[mesh.Indices[t * 3 + (e + 1) % 3]] = true;
                }
            }
        for (int v = 0; v < verts; v++) _fanStart[v + 1] += _fanStart[v];
        _fanTris = new int[_fanStart[verts]];
        var fill = new int[verts];
        for (int t = 0; t < tris; t++)
            for (int e = 0; e < 3; e++)
            {
                int v = mesh.Indices[t * 3 + e];
                _fanTris[_fanStart[v] + fill[v]++] = t;
            }

        _capacity = Math.Clamp(tris * 24, 1024, 1 << 20);
        _f = new float[_capacity];
        _g = new float[_capacity];
        _root = new Vector2[_capacity];
        _a = new Vector2[_capacity];
        _b = new Vector2[_capacity];
        _rec = new int[_capacity];
        _link = new int[_capacity];
        _heap = new int[_capacity];
        _recVertex = new int[_capacity];
        _recPrev = new int[_capacity];
        _recSlot = new int[_capacity];
        _bestG = new float[Math.Max(1, verts) * 2];
        _bestStamp = new int[Math.Max(1, verts) * 2];
    }

    private int EdgeOf(int t, Vector3 a, Vector3 b)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int e = 0; e < 3; e++)
        {
            var p = XZ(_mesh.Vertices[_mesh.Indices[t * 3 + e]]);
            var q = XZ(_mesh.Vertices[_mesh.Indices[t * 3 + (e + 1) % 3]]);
            float d = LineDistance(XZ(a), p, q) + LineDistance(XZ(b), p, q);
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    private static float LineDistance(Vector2 x, Vector2 p, Vector2 q)
    {
        var d = q - p;
        float len = d.Length();
        return len < 1e-9f ? Vector2.Distance(x, p) : MathF.Abs(Cross(d, x - p)) / len;
    }

    private static Vector2 XZ(Vector3 v) => new(v.X, v.Z);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Writes the corners of the shortest path into <paramref name="corners"/>; returns the
    /// count, or -1 when the goal was not reached (unreachable, or the node budget ran out).
    /// </summary>
    public int Search(int startTri, Vector3 start, int goalTri, Vector3 goal, int areaMask, Vector3[] corners)
    {
        var mesh = _mesh;
        if (startTri == goalTri)
        {
            if (corners.Length < 2) return -1;
            corners[0] = start;
            corners[1] = goal;
            return Vector3.DistanceSquared(start, goal) < 1e-12f ? 1 : 2;
        }
        if (++_stamp == int.MaxValue) { Array.Clear(_bestStamp); _stamp = 1; }
        _nodeCount = 0;
        _heapCount = 0;
        _recCount = 0;
        var s = XZ(start);
        var t = XZ(goal);
        int rec0 = NewRecord(-1, -1);
        for (int k = mesh.LinkStart[startTri]; k < mesh.LinkStart[startTri + 1]; k++)
        {
            if ((areaMask & (1 << mesh.Areas[mesh.LinkTo[k]])) == 0) continue;
            if (!Push(s, rec0, 0f, XZ(mesh.LinkA[k]), XZ(mesh.LinkB[k]), k, t)) return -1;
        }

        while (_heapCount > 0)
        {
            int n = Pop();
            int link = _link[n];
            if (link < 0) return Reconstruct(_rec[n], start, goal, corners);
            // A shorter way to this node's root was found after it was queued: its cone is covered.
            int rs = _recSlot[_rec[n]];
            if (rs >= 0 && _g[n] > _bestG[rs] + 1e-4f) continue;
            if (!Expand(n, goalTri, t, areaMask)) return -1;
        }
        return -1;
    }

    private bool Expand(int n, int goalTri, Vector2 t, int areaMask)
    {
        var mesh = _mesh;
        int k = _link[n];
        int tri = mesh.LinkTo[k];
        int ei = _linkEdgeTo[k];
        int i0 = mesh.Indices[tri * 3 + ei], i1 = mesh.Indices[tri * 3 + (ei + 1) % 3], iw = mesh.Indices[tri * 3 + (ei + 2) % 3];
        var v0 = XZ(mesh.Vertices[i0]);
        var v1 = XZ(mesh.Vertices[i1]);
        var w = XZ(mesh.Vertices[iw]);
        var r = _root[n];
        float g = _g[n];
        int rec = _rec[n];

        // Order the interval along the entry edge v0 -> v1.
        var a = _a[n];
        var b = _b[n];
        var e = v1 - v0;
        if (Vector2.Dot(a - v0, e) > Vector2.Dot(b - v0, e)) (a, b) = (b, a);
        float edgeLen = e.Length();
        bool collinear = MathF.Abs(Cross(e, r - v0)) <= 1e-5f * MathF.Max(edgeLen, 1e-3f) * MathF.Max(1f, Vector2.Distance(r, v0));

        if (tri == goalTri)
        {
            if (collinear || Crosses(r, t, a, b)) return PushGoal(rec, g + Vector2.Distance(r, t));
            // Out of sight through the interval: bend round whichever end is a vertex.
            bool ok = true;
            if (Vector2.DistanceSquared(a, v0) < 1e-8f) ok &= PushGoal(NewRecord(i0, rec), g + Vector2.Distance(r, v0) + Vector2.Distance(v0, t));
            if (Vector2.DistanceSquared(b, v1) < 1e-8f) ok &= PushGoal(NewRecord(i1, rec), g + Vector2.Distance(r, v1) + Vector2.Distance(v1, t));
            return ok;
        }

        // Visible stretch of the far boundary, parameterised 0 at v1, 1 at w, 2 at v0.
        float sLo, sHi;
        if (collinear) { sLo = 0f; sHi = 2f; }
        else
        {
            sLo = Cut(r, b, v1, w, v0);
            sHi = Cut(r, a, v1, w, v0);
            if (sLo > sHi) (sLo, sHi) = (sHi, sLo);
        }

        int eFar1 = (ei + 1) % 3, eFar2 = (ei + 2) % 3;
        for (int m = mesh.LinkStart[tri]; m < mesh.LinkStart[tri + 1]; m++)
        {
            int edge = _linkEdgeFrom[m];
            if (edge != eFar1 && edge != eFar2) continue;
            if ((areaMask & (1 << mesh.Areas[mesh.LinkTo[m]])) == 0) continue;
            var pa = XZ(mesh.LinkA[m]);
            var pb = XZ(mesh.LinkB[m]);
            // Portal ends as far-boundary parameters (the portal runs along the edge in this triangle's winding).
            float ua, ub, lo, hi;
            Vector2 from, to;
            if (edge == eFar1) { from = v1; to = w; lo = 0f; }
            else { from = w; to = v0; lo = 1f; }
            var d = to - from;
            float dd = d.LengthSquared();
            if (dd < 1e-12f) continue;
            ua = lo + Math.Clamp(Vector2.Dot(pa - from, d) / dd, 0f, 1f);
            ub = lo + Math.Clamp(Vector2.Dot(pb - from, d) / dd, 0f, 1f);
            if (ua > ub) (ua, ub) = (ub, ua);
            float c0 = MathF.Max(ua, sLo), c1 = MathF.Min(ub, sHi);
            hi = lo + 1f;
            if (c1 - c0 < 1e-6f) continue;
            var q0 = from + d * (c0 - lo);
            var q1 = from + d * (MathF.Min(c1, hi) - lo);
            if (!Push(r, rec, g, q0, q1, m, t)) return false;
        }

        if (collinear) return true;
        // Hidden stretches behind the interval's ends: reachable by bending round a corner there.
        if (sLo > 1e-6f && _corner[i1] && Vector2.DistanceSquared(b, v1) < 1e-8f
            && !Turn(i1, v1, v1 - r, MathF.Sign(Cross(v1 - r, w - v1)), g + Vector2.Distance(r, v1), rec, goalTri, t, areaMask)) return false;
        if (sHi < 2f - 1e-6f && _corner[i0] && Vector2.DistanceSquared(a, v0) < 1e-8f
            && !Turn(i0, v0, v0 - r, MathF.Sign(Cross(v0 - r, w - v0)), g + Vector2.Distance(r, v0), rec, goalTri, t, areaMask)) return false;
        return true;
    }

    /// <summary>
    /// Bends the path at vertex <paramref name="v"/>, reached along <paramref name="dir"/>: the
    /// triangles round it are in sight from there, and a taut path only bends toward the side
    /// <paramref name="side"/> of its line that the straight cone could not see.
    /// </summary>
    private bool Turn(int v, Vector2 at, Vector2 dir, float side, float g, int rec, int goalTri, Vector2 t, int areaMask)
    {
        // Bends to either side of a vertex are searched apart: a bend to one side says nothing of the other.
        int slot = v * 2 + (side > 0f ? 1 : 0);
        if (side == 0f)
        {
            bool better = false;
            for (int k = v * 2; k <= v * 2 + 1; k++)
                if (_bestStamp[k] != _stamp || g < _bestG[k] - 1e-5f) { _bestStamp[k] = _stamp; _bestG[k] = g; better = true; }
            if (!better) return true;
        }
        else
        {
            if (_bestStamp[slot] == _stamp && g >= _bestG[slot] - 1e-5f) return true;
            _bestStamp[slot] = _stamp;
            _bestG[slot] = g;
        }
        var mesh = _mesh;
        int r = NewRecord(v, rec);
        if (r < 0) return false;
        _recSlot[r] = side == 0f ? -1 : slot;
        for (int i = _fanStart[v]; i < _fanStart[v + 1]; i++)
        {
            int f = _fanTris[i];
            if ((areaMask & (1 << mesh.Areas[f])) == 0) continue;
            if (f == goalTri && !PushGoal(r, g + Vector2.Distance(at, t))) return false;
            int ev = 0;
            while (ev < 2 && mesh.Indices[f * 3 + ev] != v) ev++;
            int opposite = (ev + 1) % 3;
            for (int m = mesh.LinkStart[f]; m < mesh.LinkStart[f + 1]; m++)
            {
                if (_linkEdgeFrom[m] != opposite) continue;
                if ((areaMask & (1 << mesh.Areas[mesh.LinkTo[m]])) == 0) continue;
                var pa = XZ(mesh.LinkA[m]);
                var pb = XZ(mesh.LinkB[m]);
                if (side != 0f && Cross(dir, pa - at) * side <= 0f && Cross(dir, pb - at) * side <= 0f) continue;
                if (!Push(at, r, g, pa, pb, m, t)) return false;
            }
        }
        return true;
    }

    /// <summary>Where the ray from <paramref name="r"/> through <paramref name="x"/> leaves the triangle, as a far-boundary parameter.</summary>
    private static float Cut(Vector2 r, Vector2 x, Vector2 v1, Vector2 w, Vector2 v0)
    {
        var d = x - r;
        float s1 = Cross(d, v1 - r), sw = Cross(d, w - r), s0 = Cross(d, v0 - r);
        // The ray enters at x on the entry edge and leaves at the one other crossing of the far
        // boundary; when x is an end of the entry edge that end is not the exit.
        if (s1 != 0f && sw != 0f && (s1 > 0f) != (sw > 0f)) return Math.Clamp(s1 / (s1 - sw), 0f, 1f);
        if (sw == 0f) return 1f;
        if (s0 != 0f && (sw > 0f) != (s0 > 0f)) return 1f + Math.Clamp(sw / (sw - s0), 0f, 1f);
        return s1 == 0f ? 0f : 2f;
    }

    /// <summary>Whether the segment r-t passes through the segment a-b.</summary>
    private static bool Crosses(Vector2 r, Vector2 t, Vector2 a, Vector2 b)
    {
        var d = t - r;
        float sa = Cross(d, a - r), sb = Cross(d, b - r);
        if (sa > 1e-7f && sb > 1e-7f || sa < -1e-7f && sb < -1e-7f) return false;
        var e = b - a;
        float sr = Cross(e, r - a), st = Cross(e, t - a);
        return !(sr > 1e-7f && st > 1e-7f || sr < -1e-7f && st < -1e-7f);
    }

    /// <summary>Lower bound of the way from the root through the interval to the goal.</summary>
    private static float Heuristic(Vector2 r, Vector2 a, Vector2 b, Vector2 t)
    {
        var e = b - a;
        float sr = Cross(e, r - a), st = Cross(e, t - a);
        if (sr * st > 0f)
        {
            // Goal on the root's side: the way must cross the interval and come back, so mirror it.
            float l2 = e.LengthSquared();
            if (l2 > 1e-12f) t -= new Vector2(-e.Y, e.X) * (2f * st / l2);
        }
        if (Crosses(r, t, a, b)) return Vector2.Distance(r, t);
        return MathF.Min(Vector2.Distance(r, a) + Vector2.Distance(a, t), Vector2.Distance(r, b) + Vector2.Distance(b, t));
    }

    private int NewRecord(int vertex, int prev)
    {
        if (_recCount >= _capacity) return -1;
        _recVertex[_recCount] = vertex;
        _recPrev[_recCount] = prev;
        _recSlot[_recCount] = -1;
        return _recCount++;
    }

    private bool Push(Vector2 root, int rec, float g, Vector2 a, Vector2 b, int link, Vector2 t)
    {
        if (rec < 0 || _nodeCount >= _capacity) return false;
        int n = _nodeCount++;
        _root[n] = root;
        _rec[n] = rec;
        _g[n] = g;
        _a[n] = a;
        _b[n] = b;
        _link[n] = link;
        HeapPush(n, g + Heuristic(root, a, b, t));
        return true;
    }

    private bool PushGoal(int rec, float cost)
    {
        if (rec < 0 || _nodeCount >= _capacity) return false;
        int n = _nodeCount++;
        _rec[n] = rec;
        _g[n] = cost;
        _link[n] = -1;
        HeapPush(n, cost);
        return true;
    }

    private int Reconstruct(int rec, Vector3 start, Vector3 goal, Vector3[] corners)
    {
        int bends = 0;
        for (int r = rec; r >= 0 && _recVertex[r] >= 0; r = _recPrev[r]) bends++;
        int count = bends + 2;
        if (count > corners.Length) return -1;
        corners[0] = start;
        corners[count - 1] = goal;
        int i = count - 2;
        for (int r = rec; r >= 0 && _recVertex[r] >= 0; r = _recPrev[r]) corners[i--] = _mesh.Vertices[_recVertex[r]];
        return count;
    }

    private void HeapPush(int node, float f)
    {
        _f[node] = f;
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_f[_heap[p]] <= f) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = node;
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        int n = _heapCount;
        if (n > 0)
        {
            float f = _f[last];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= n) break;
                if (c + 1 < n && _f[_heap[c + 1]] < _f[_heap[c]]) c++;
                if (_f[_heap[c]] >= f) break;
                _heap[i] = _heap[c];
                i = c;
            }
            _heap[i] = last;
        }
        return top;
    }
}
