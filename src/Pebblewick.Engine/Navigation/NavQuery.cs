using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Navigation;

/// <summary>
/// Path planning over one mesh: an A* search over triangles gives the corridor, string
/// pulling through its portals gives the corners. All working memory is allocated with the
/// query object, so queries allocate nothing. One query object serves one thread.
/// </summary>
public sealed class NavQuery
{
    private readonly NavMeshData _mesh;

    // Search nodes, one per triangle, valid when their stamp equals the current search.
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly Vector3[] _pos;
    private readonly int[] _openStamp;
    private readonly int[] _closedStamp;
    private readonly int[] _heap;
    private readonly int[] _heapIndex;
    private readonly float[] _f;
    private int _heapCount;
    private int _stamp;

    private readonly int[] _corridor;
    private readonly Vector3[] _left, _right;

    /// <summary>How far (metres) the ends of a path may lie from the mesh and still be placed on it.</summary>
    public float EndpointSearchDistance = 2f;

    /// <summary>
    /// Find the exact shortest path (an interval search over the triangles) when every area
    /// in the mask costs the same. Off, or with areas of different costs, paths come from the
    /// corridor search: several times faster, on a city's streets under half a percent longer
    /// on average, but in a dense field of obstacles it can take the longer side of one (up to
    /// a fifth longer). Either way the corners never cut through an obstacle.
    /// </summary>
    public bool ExactPaths = true;

    public NavQuery(NavMeshData mesh)
    {
        _mesh = mesh;
        int n = Math.Max(1, mesh.TriangleCount);
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _pos = new Vector3[n];
        _openStamp = new int[n];
        _closedStamp = new int[n];
        _heap = new int[n];
        _heapIndex = new int[n];
        _corridor = new int[n];
        _left = new Vector3[n + 1];
        _right = new Vector3[n + 1];
    }

    public NavMeshData Mesh => _mesh;

    private NavAnyAngleSearch? _anyAngle;

    /// <summary>Whether every area in the mask costs the same, so the shortest way is also the cheapest.</summary>
    private bool UniformCost(int areaMask)
    {
        var costs = _mesh.AreaCosts;
        float first = -1f;
        for (int i = 0; i < NavMeshData.AreaCount; i++)
        {
            if ((areaMask & (1 << i)) == 0) continue;
            if (first < 0f) first = costs[i];
            else if (costs[i] != first) return false;
        }
        return true;
    }

    /// <summary>
    /// Plans a path from <paramref name="start"/> to <paramref name="end"/> over the areas in
    /// <paramref name="areaMask"/> and writes its corners into <paramref name="path"/>.
    /// Returns false (status invalid, no corners) when either end is not near the mesh.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavPath path)
    {
        path.CornerCount = 0;
        path.Status = NavPathStatus.Invalid;
        if (!_mesh.SamplePosition(start, EndpointSearchDistance, areaMask, out var s)) return false;
        if (!_mesh.SamplePosition(end, EndpointSearchDistance, areaMask, out var e)) return false;
        if (ExactPaths && UniformCost(areaMask))
        {
            _anyAngle ??= new NavAnyAngleSearch(_mesh);
            int n = _anyAngle.Search(s.Triangle, s.Position, e.Triangle, e.Position, areaMask, path.Buffer);
            if (n > 0)
            {
                path.CornerCount = n;
                path.Status = NavPathStatus.Complete;
                return true;
            }
        }
        var status = FindCorridor(s.Triangle, s.Position, e.Triangle, e.Position, areaMask, _corridor, out int count, out var reached);
        int corners = StraightPath(_corridor, 0, count, s.Position, reached, path.Buffer, out bool truncated);
        path.CornerCount = corners;
        path.Status = truncated ? NavPathStatus.Partial : status;
        return true;
    }

    /// <summary>A random point of the mesh within <paramref name="radius"/> (on the XZ plane) of <paramref name="center"/>.</summary>
    public bool RandomPoint(Vector3 center, float radius, int areaMask, GameRandom random, out NavMeshHit hit, int attempts = 16)
    {
        for (int i = 0; i < attempts; i++)
        {
            var d = random.InsideUnitCircle() * radius;
            var p = new Vector3(center.X + d.X, center.Y, center.Z + d.Y);
            if (_mesh.SamplePosition(p, MathF.Max(radius, 0.1f), areaMask, out hit))
            {
                float dx = hit.Position.X - center.X, dz = hit.Position.Z - center.Z;
                if (dx * dx + dz * dz <= radius * radius) return true;
            }
        }
        hit = default;
        hit.Triangle = -1;
        return false;
    }

    /// <summary>
    /// The corridor an agent follows: along the exact shortest path when that search applies
    /// (the triangles its straight legs pass through), else from the corridor search.
    /// </summary>
    internal NavPathStatus PlanCorridor(int startTri, Vector3 startPos, int endTri, Vector3 endPos, int areaMask, int[] corridor, out int count, out Vector3 reachedEnd)
    {
        if (ExactPaths && UniformCost(areaMask))
        {
            _anyAngle ??= new NavAnyAngleSearch(_mesh);
            int n = _anyAngle.Search(startTri, startPos, endTri, endPos, areaMask, _exactCorners);
            if (n > 0 && CorridorAlong(_exactCorners, n, startTri, endTri, areaMask, corridor, out count))
            {
                reachedEnd = endPos;
                return NavPathStatus.Complete;
            }
        }
        return FindCorridor(startTri, startPos, endTri, endPos, areaMask, corridor, out count, out reachedEnd);
    }

    private readonly Vector3[] _exactCorners = new Vector3[256];
    private readonly int[] _fanQueue = new int[64];
    private readonly int[] _fanFrom = new int[64];

    /// <summary>Walks the legs between <paramref name="corners"/> through the mesh, collecting the triangles crossed.</summary>
    private bool CorridorAlong(Vector3[] corners, int n, int startTri, int endTri, int areaMask, int[] corridor, out int count)
    {
        var mesh = _mesh;
        count = 0;
        int cur = startTri;
        corridor[count++] = cur;
        for (int i = 0; i + 1 < n; i++)
        {
            var p = corners[i];
            var q = corners[i + 1];
            float dx = q.X - p.X, dz = q.Z - p.Z;
            float len = MathF.Sqrt(dx * dx + dz * dz);
            if (len < 1e-6f) continue;
            dx /= len; dz /= len;
            // Leaving a bend: turn round the corner vertex to the triangle the leg sets off into.
            var probe = new Vector3(p.X + dx * 1e-3f, p.Y, p.Z + dz * 1e-3f);
            if (!mesh.ContainsXZ(cur, probe) && !RoundVertex(p, probe, -1, areaMask, corridor, ref count, ref cur)) return false;
            float t = 0f;
            bool last = i + 2 == n;
            int guard = corridor.Length;
            while (last ? cur != endTri : !mesh.ContainsXZ(cur, q))
            {
                if (last && mesh.ContainsXZ(cur, q))
                {
                    // The end lies on an edge or vertex of this triangle: step round it to the end's triangle.
                    if (!RoundVertex(q, q, endTri, areaMask, corridor, ref count, ref cur)) return false;
                    break;
                }
                int next = -1;
                float nextT = float.MaxValue;
                for (int k = mesh.LinkStart[cur]; k < mesh.LinkStart[cur + 1]; k++)
                {
                    int to = mesh.LinkTo[k];
                    if ((areaMask & (1 << mesh.Areas[to])) == 0) continue;
                    if (count >= 2 && to == corridor[count - 2]) continue;
                    if (!Crossing(p, dx, dz, len, mesh.LinkA[k], mesh.LinkB[k], out float tk) || tk < t - 1e-4f) continue;
                    var beyond = new Vector3(p.X + dx * MathF.Min(tk + 1e-3f, len), p.Y, p.Z + dz * MathF.Min(tk + 1e-3f, len));
                    bool inside = mesh.ContainsXZ(to, beyond);
                    float key = inside ? tk - 1e6f : tk;
                    if (key < nextT) { nextT = key; next = to; }
                }
                if (next < 0 || count >= corridor.Length || --guard <= 0) return false;
                if (nextT < -1e5f) nextT += 1e6f;
                t = MathF.Max(t, nextT);
                cur = next;
                corridor[count++] = cur;
            }
        }
        if (cur != endTri && !RoundVertex(corners[n - 1], corners[n - 1], endTri, areaMask, corridor, ref count, ref cur)) return false;
        return true;
    }

    /// <summary>Where (distance along the leg) the leg from p crosses the portal a-b, if it does.</summary>
    private static bool Crossing(Vector3 p, float dx, float dz, float len, Vector3 a, Vector3 b, out float t)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float den = dx * ez - dz * ex;
        t = 0f;
        if (MathF.Abs(den) < 1e-9f) return false;
        float apx = a.X - p.X, apz = a.Z - p.Z;
        t = (apx * ez - apz * ex) / den;
        float u = (apx * dz - apz * dx) / den;
        return t >= -1e-4f && t <= len + 1e-4f && u >= -1e-4f && u <= 1f + 1e-4f;
    }

    /// <summary>
    /// Steps from the current triangle through triangles that touch <paramref name="v"/> until
    /// one contains <paramref name="probe"/> (or is <paramref name="target"/>), appending them.
    /// </summary>
    private bool RoundVertex(Vector3 v, Vector3 probe, int target, int areaMask, int[] corridor, ref int count, ref int cur)
    {
        var mesh = _mesh;
        int head = 0, tail = 0;
        _fanQueue[tail] = cur; _fanFrom[tail] = -1; tail++;
        int found = -1;
        while (head < tail)
        {
            int i = head++;
            int t = _fanQueue[i];
            if (t != cur && (target >= 0 ? t == target : mesh.ContainsXZ(t, probe))) { found = i; break; }
            for (int k = mesh.LinkStart[t]; k < mesh.LinkStart[t + 1]; k++)
            {
                int to = mesh.LinkTo[k];
                if ((areaMask & (1 << mesh.Areas[to])) == 0 || !Touches(to, v)) continue;
                bool seen = false;
                for (int j = 0; j < tail; j++) if (_fanQueue[j] == to) { seen = true; break; }
                if (seen || tail >= _fanQueue.Length) continue;
                _fanQueue[tail] = to; _fanFrom[tail] = i; tail++;
            }
        }
        if (found < 0) return false;
        int steps = 0;
        for (int i = found; _fanFrom[i] >= 0; i = _fanFrom[i]) steps++;
        if (count + steps > corridor.Length) return false;
        for (int i = found, j = count + steps - 1; _fanFrom[i] >= 0; i = _fanFrom[i], j--) corridor[j] = _fanQueue[i];
        count += steps;
        cur = corridor[count - 1];
        return true;
    }

    private bool Touches(int t, Vector3 v) => _mesh.ContainsXZ(t, v);

    /// <summary>
    /// A* over triangles from <paramref name="startTri"/> to <paramref name="endTri"/>. Writes the
    /// triangles of the corridor into <paramref name="corridor"/>. When the end cannot be
    /// reached the corridor leads to the reached triangle nearest to it (partial), and
    /// <paramref name="reachedEnd"/> is the point of that triangle nearest to the end.
    /// </summary>
    internal NavPathStatus FindCorridor(int startTri, Vector3 startPos, int endTri, Vector3 endPos, int areaMask, int[] corridor, out int count, out Vector3 reachedEnd)
    {
        var mesh = _mesh;
        var areas = mesh.Areas;
        var costs = mesh.AreaCosts;
        float hScale = mesh.MinAreaCost;
        var linkStart = mesh.LinkStart;
        var linkTo = mesh.LinkTo;
        var linkA = mesh.LinkA;
        var linkB = mesh.LinkB;

        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_openStamp);
            Array.Clear(_closedStamp);
            _stamp = 1;
        }
        int stamp = _stamp;
        _heapCount = 0;

        _g[startTri] = 0f;
        _pos[startTri] = startPos;
        _parent[startTri] = -1;
        _openStamp[startTri] = stamp;
        Push(startTri, Vector3.Distance(startPos, endPos) * hScale);

        int found = -1;
        int nearest = startTri;
        float nearestDist = Vector3.DistanceSquared(startPos, endPos);
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (cur == endTri) { found = cur; break; }
            _closedStamp[cur] = stamp;
            var cp = _pos[cur];
            float cg = _g[cur];
            float curCost = costs[areas[cur]];
            for (int k = linkStart[cur], kEnd = linkStart[cur + 1]; k < kEnd; k++)
            {
                int nb = linkTo[k];
                if (_closedStamp[nb] == stamp) continue;
                if ((areaMask & (1 << areas[nb])) == 0) continue;
                var np = PortalPoint(linkA[k], linkB[k], cp, endPos);
                float g = cg + Vector3.Distance(cp, np) * curCost;
                float toEnd = Vector3.Distance(np, endPos);
                float h;
                if (nb == endTri) { g += toEnd * costs[areas[nb]]; h = 0f; }
                else h = toEnd * hScale;
                if (_openStamp[nb] != stamp)
                {
                    _openStamp[nb] = stamp;
                    _g[nb] = g;
                    _pos[nb] = np;
                    _parent[nb] = cur;
                    Push(nb, g + h);
                }
                else if (g < _g[nb])
                {
                    _g[nb] = g;
                    _pos[nb] = np;
                    _parent[nb] = cur;
                    DecreaseKey(nb, g + h);
                }
                else continue;
                float d2 = toEnd * toEnd;
                if (d2 < nearestDist) { nearestDist = d2; nearest = nb; }
            }
        }

        NavPathStatus status;
        int last;
        if (found >= 0)
        {
            status = NavPathStatus.Complete;
            last = found;
            reachedEnd = endPos;
        }
        else
        {
            status = NavPathStatus.Partial;
            last = nearest;
            mesh.GetTriangle(last, out var a, out var b, out var c);
            reachedEnd = NavMeshData.ClosestPointOnTriangle(endPos, a, b, c);
        }

        int n = 0;
        for (int t = last; t >= 0; t = _parent[t]) n++;
        if (n > corridor.Length)
        {
            // The caller's corridor is too short: keep its first part.
            status = NavPathStatus.Partial;
            int skip = n - corridor.Length;
            int t = last;
            for (int i = 0; i < skip; i++) t = _parent[t];
            last = t;
            n = corridor.Length;
            reachedEnd = mesh.Centroid(last);
        }
        count = n;
        for (int t = last, i = n - 1; t >= 0 && i >= 0; t = _parent[t], i--) corridor[i] = t;
        return status;
    }

    /// <summary>Where a path from <paramref name="from"/> toward <paramref name="goal"/> would cross the portal a-b, clamped to it.</summary>
    private static Vector3 PortalPoint(Vector3 a, Vector3 b, Vector3 from, Vector3 goal)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float dx = goal.X - from.X, dz = goal.Z - from.Z;
        float den = dx * ez - dz * ex;
        float t;
        if (MathF.Abs(den) < 1e-9f) t = 0.5f;
        else
        {
            t = (dx * (from.Z - a.Z) - dz * (from.X - a.X)) / den;
            // Segment from->goal may end before reaching the portal line: then aim for the nearest point on it.
            t = Math.Clamp(t, 0f, 1f);
        }
        return a + (b - a) * t;
    }

    /// <summary>
    /// Corners of the shortest way through the corridor's portals from start to end, by
    /// string pulling. Returns the corner count; <paramref name="truncated"/> when the
    /// corner buffer was too small.
    /// </summary>
    internal int StraightPath(int[] corridor, int first, int count, Vector3 start, Vector3 end, Vector3[] corners, out bool truncated)
    {
        truncated = false;
        if (corners.Length == 0) { truncated = true; return 0; }
        var mesh = _mesh;
        var left = _left;
        var right = _right;
        int np = 0;
        left[np] = start; right[np] = start; np++;
        for (int i = first; i < first + count - 1; i++)
        {
            int from = corridor[i], to = corridor[i + 1];
            int k = mesh.LinkStart[from], kEnd = mesh.LinkStart[from + 1];
            for (; k < kEnd; k++) if (mesh.LinkTo[k] == to) break;
            if (k == kEnd) break; // not neighbours: the corridor is stale past here
            // A portal the start lies on is already passed; string pulling cannot use it (all its areas are zero).
            if (np == 1 && OnSegmentXZ(start, mesh.LinkA[k], mesh.LinkB[k])) continue;
            // Triangles wind counter-clockwise, so leaving across edge a->b, b is on the left.
            left[np] = mesh.LinkB[k];
            right[np] = mesh.LinkA[k];
            np++;
        }
        // Likewise portals the end lies on, at the far end of the corridor.
        while (np > 1 && OnSegmentXZ(end, right[np - 1], left[np - 1])) np--;
        left[np] = end; right[np] = end; np++;

        int n = 0;
        int max = corners.Length;
        var apex = left[0];
        var pl = left[0];
        var pr = right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners[n++] = apex;
        for (int i = 1; i < np && n < max; i++)
        {
            var l = left[i];
            var r = right[i];
            if (TriArea2(apex, pr, r) <= 0f)
            {
                if (Same(apex, pr) || TriArea2(apex, pl, r) > 0f)
                {
                    pr = r;
                    rightIndex = i;
                }
                else
                {
                    apex = pl;
                    apexIndex = leftIndex;
                    if (!Same(corners[n - 1], apex)) corners[n++] = apex;
                    pl = apex; pr = apex;
                    leftIndex = apexIndex; rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, pl, l) >= 0f)
            {
                if (Same(apex, pl) || TriArea2(apex, pr, l) < 0f)
                {
                    pl = l;
                    leftIndex = i;
                }
                else
                {
                    apex = pr;
                    apexIndex = rightIndex;
                    if (!Same(corners[n - 1], apex)) corners[n++] = apex;
                    pl = apex; pr = apex;
                    leftIndex = apexIndex; rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        if (n < max)
        {
            if (n == 1 || !Same(corners[n - 1], end)) corners[n++] = end;
        }
        else truncated = true;
        return n;
    }

    private static bool OnSegmentXZ(Vector3 p, Vector3 a, Vector3 b)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float len2 = ex * ex + ez * ez;
        if (len2 < 1e-12f) return false;
        float t = ((p.X - a.X) * ex + (p.Z - a.Z) * ez) / len2;
        if (t < 0f || t > 1f) return false;
        float dx = a.X + ex * t - p.X, dz = a.Z + ez * t - p.Z;
        return dx * dx + dz * dz < 1e-6f;
    }

    private static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
    {
        float ax = b.X - a.X, az = b.Z - a.Z;
        float bx = c.X - a.X, bz = c.Z - a.Z;
        return bx * az - ax * bz;
    }

    private static bool Same(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z, dy = a.Y - b.Y;
        return dx * dx + dz * dz < 1e-8f && dy * dy < 1e-4f;
    }

    // ---- Indexed binary heap on f ---------------------------------------------------------

    private void Push(int node, float f)
    {
        _f[node] = f;
        int i = _heapCount++;
        _heap[i] = node;
        _heapIndex[node] = i;
        SiftUp(i);
    }

    private void DecreaseKey(int node, float f)
    {
        _f[node] = f;
        SiftUp(_heapIndex[node]);
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapIndex[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int node = _heap[i];
        float f = _f[node];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            int pn = _heap[p];
            if (_f[pn] <= f) break;
            _heap[i] = pn;
            _heapIndex[pn] = i;
            i = p;
        }
        _heap[i] = node;
        _heapIndex[node] = i;
    }

    private void SiftDown(int i)
    {
        int node = _heap[i];
        float f = _f[node];
        int n = _heapCount;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= n) break;
            if (c + 1 < n && _f[_heap[c + 1]] < _f[_heap[c]]) c++;
            int cn = _heap[c];
            if (_f[cn] >= f) break;
            _heap[i] = cn;
            _heapIndex[cn] = i;
            i = c;
        }
        _heap[i] = node;
        _heapIndex[node] = i;
    }
}
