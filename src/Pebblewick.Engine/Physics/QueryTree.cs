using System.Numerics;

namespace Pebblewick.Engine.Physics;

/// <summary>Something tested against each collider whose box a query reaches.</summary>
internal interface ITreeVisitor
{
    /// <summary>Tests one collider; may shrink <paramref name="maxT"/> (ray queries) to cut the search.</summary>
    void Visit(Collider c, ref float maxT);
}

/// <summary>
/// A bounding-volume hierarchy over colliders' world boxes, rebuilt whenever its set or their
/// poses change. Queries walk it without allocating; ray walks visit nearer children first.
/// </summary>
internal sealed class QueryTree
{
    private struct Node
    {
        public Vector3 Min;
        public int Start; // first item of a leaf, or the left child (right = left + 1)
        public Vector3 Max;
        public int Count; // items of a leaf; 0 for an inner node
    }

    private const int LeafSize = 2;
    private Node[] _nodes = new Node[16];
    private int _nodeCount;
    private Collider[] _items = new Collider[8];
    private int _count;

    public int Count => _count;

    public void Clear()
    {
        _count = 0;
        _nodeCount = 0;
    }

    public void Add(Collider c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = c;
    }

    public void Build()
    {
        _nodeCount = 0;
        if (_count == 0) return;
        int need = 2 * _count;
        if (_nodes.Length < need) _nodes = new Node[need];
        int root = _nodeCount++;
        Subdivide(root, 0, _count, 0);
    }

    private void Subdivide(int nodeIndex, int start, int count, int depth)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min;
        var cmax = max;
        for (int i = start; i < start + count; i++)
        {
            var c = _items[i];
            min = Vector3.Min(min, c.Min);
            max = Vector3.Max(max, c.Max);
            var centre = (c.Min + c.Max) * 0.5f;
            cmin = Vector3.Min(cmin, centre);
            cmax = Vector3.Max(cmax, centre);
        }
        ref var node = ref _nodes[nodeIndex];
        node.Min = min;
        node.Max = max;
        if (count <= LeafSize)
        {
            node.Start = start;
            node.Count = count;
            return;
        }
        var ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        float split = axis == 0 ? (cmin.X + cmax.X) * 0.5f : axis == 1 ? (cmin.Y + cmax.Y) * 0.5f : (cmin.Z + cmax.Z) * 0.5f;
        int i0 = start, j = start + count - 1;
        while (i0 <= j)
        {
            if (CentreOn(_items[i0], axis) < split) i0++;
            else
            {
                var tmp = _items[i0];
                _items[i0] = _items[j];
                _items[j] = tmp;
                j--;
            }
        }
        int leftCount = i0 - start;
        // All centres alike, or the tree grows too deep for the walk's stack: split by count.
        if (leftCount == 0 || leftCount == count || depth > 40) leftCount = count / 2;
        int left = _nodeCount;
        _nodeCount += 2;
        node.Start = left;
        node.Count = 0;
        Subdivide(left, start, leftCount, depth + 1);
        Subdivide(left + 1, start + leftCount, count - leftCount, depth + 1);
    }

    private static float CentreOn(Collider c, int axis)
        => axis == 0 ? c.Min.X + c.Max.X : axis == 1 ? c.Min.Y + c.Max.Y : c.Min.Z + c.Max.Z;

    /// <summary>Visits every collider whose box the ray reaches before <paramref name="maxT"/>, near boxes first.</summary>
    public void Ray<T>(Vector3 origin, Vector3 dir, ref float maxT, ref T visitor) where T : struct, ITreeVisitor
    {
        if (_nodeCount == 0) return;
        var inv = new Vector3(SafeInv(dir.X), SafeInv(dir.Y), SafeInv(dir.Z));
        Span<int> stack = stackalloc int[128];
        int sp = 0;
        var nodes = _nodes;
        if (!Slab(nodes[0].Min, nodes[0].Max, origin, inv, maxT, out _)) return;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var n = ref nodes[stack[--sp]];
            if (n.Count > 0)
            {
                for (int i = n.Start; i < n.Start + n.Count; i++)
                {
                    var c = _items[i];
                    if (Slab(c.Min, c.Max, origin, inv, maxT, out _)) visitor.Visit(c, ref maxT);
                }
                continue;
            }
            int l = n.Start, r = l + 1;
            bool hl = Slab(nodes[l].Min, nodes[l].Max, origin, inv, maxT, out float tl);
            bool hr = Slab(nodes[r].Min, nodes[r].Max, origin, inv, maxT, out float tr);
            if (hl && hr)
            {
                if (tl <= tr) { stack[sp++] = r; stack[sp++] = l; }
                else { stack[sp++] = l; stack[sp++] = r; }
            }
            else if (hl) stack[sp++] = l;
            else if (hr) stack[sp++] = r;
        }
    }

    /// <summary>Visits every collider whose box overlaps the given box.</summary>
    public void Box<T>(Vector3 min, Vector3 max, ref T visitor) where T : struct, ITreeVisitor
    {
        if (_nodeCount == 0) return;
        Span<int> stack = stackalloc int[128];
        int sp = 0;
        stack[sp++] = 0;
        float unused = float.PositiveInfinity;
        var nodes = _nodes;
        while (sp > 0)
        {
            ref var n = ref nodes[stack[--sp]];
            if (!Touches(n.Min, n.Max, min, max)) continue;
            if (n.Count > 0)
            {
                for (int i = n.Start; i < n.Start + n.Count; i++)
                {
                    var c = _items[i];
                    if (Touches(c.Min, c.Max, min, max)) visitor.Visit(c, ref unused);
                }
                continue;
            }
            stack[sp++] = n.Start;
            stack[sp++] = n.Start + 1;
        }
    }

    private static bool Touches(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax)
        => aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    private static float SafeInv(float v) => MathF.Abs(v) < 1e-20f ? (v < 0f ? -1e30f : 1e30f) : 1f / v;

    private static bool Slab(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float maxT, out float tEnter)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tExit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        return tEnter <= tExit;
    }
}
