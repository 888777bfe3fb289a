/*
 * Finds which colliders a ray or a box may touch, by way of a binary tree of boxes held in two
 * flat arrays: nodes, and the items they point into. Filling goes Clear, Add for each collider,
 * then Build, which sorts the items so that each leaf owns one contiguous run of them. Refit later
 * refreshes the boxes of that same tree. Ray and Box then walk the nodes and hand each item that
 * passes the layer and box tests to the caller's ITreeVisitor, which does the exact test. Boxes
 * and layers are copies, so a change in a collider is seen only after Refit or a new fill.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pebblewick.Engine.Physics;

/// <summary>Something tested against each collider whose box a query reaches.</summary>
internal interface ITreeVisitor
{
    /// <summary>Tests one collider; may shrink <paramref name="maxT"/> (ray queries) to cut the search.</summary>
    void Visit(Collider c, ref float maxT);
}

/// <summary>
/// A bounding-volume hierarchy over colliders' world boxes (binned surface-area split), rebuilt
/// whenever its set or their poses change. Queries walk it without allocating; ray walks visit
/// the nearer child first and skip boxes beyond the best hit so far.
/// </summary>
internal sealed class QueryTree
{
    /// <summary>
    /// The two ints fill the gaps after the vectors, which makes a node 32 bytes. Count decides how
    /// Start is read: above 0 it indexes the items, at 0 it indexes the nodes.
    /// </summary>
    private struct Node
    {
        public Vector3 Min;
        public int Start; // first item of a leaf, or the left child (right = left + 1)
        public Vector3 Max;
        public int Count; // items of a leaf; 0 for an inner node
    }

    private struct Item
    {
        public Vector3 Min;
        /// <summary>
        /// Copied next to the box so that a walk can reject an item by layer without reading the
        /// collider.
        /// </summary>
        public int LayerBit;
        public Vector3 Max;
        public Collider Collider;
    }

    private const int MaxLeafSize = 4;
    private const int Bins = 12;
    private Node[] _nodes = new Node[16];
    private int _nodeCount;
    /// <summary>
    /// Build reorders this array, so an item's index is not stable. Slots from _count on hold no
    /// collider.
    /// </summary>
    private Item[] _items = new Item[8];
    private int _count;

    public int Count => _count;

    /// <summary>
    /// Resetting the node count as well makes queries find nothing until the next Build.
    /// </summary>
    public void Clear()
    {
        // The items hold their colliders: left in the array they would keep removed ones (and
        // their whole unloaded scene) alive.
        Array.Clear(_items, 0, _count);
        _count = 0;
        _nodeCount = 0;
    }

    /// <summary>
    /// The item stays out of queries until Build places it in a leaf; Refit updates leaves but adds
    /// nothing to them.
    /// </summary>
    public void Add(Collider c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = new Item { Min = c.Min, Max = c.Max, LayerBit = c.LayerBit, Collider = c };
    }

    public void Build()
    {
        _nodeCount = 0;
        if (_count == 0) return;
        // Each split turns one run of items into two non-empty ones, so n items need at most 2n -
        // 1 nodes: 5 items, at most 9. The room must be there beforehand, because Subdivide holds
        // a ref into the array while its children are added.
        int need = 2 * _count;
        if (_nodes.Length < need) _nodes = new Node[need];
        _nodeCount = 1;
        Subdivide(0, 0, _count, 0);
    }

    /// <summary>
    /// Takes the items' current boxes and grows the nodes around them, keeping the tree's shape:
    /// far cheaper than a rebuild when the same colliders only moved a little.
    /// </summary>
    public void Refit()
    {
        // Needs the item set of the last Build. Boxes that have moved far apart still share their
        // old parents, so results stay complete but walks visit more nodes.
        if (_nodeCount == 0) return;
        var items = _items;
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref items[i];
            it.Min = it.Collider.Min;
            it.Max = it.Collider.Max;
            it.LayerBit = it.Collider.LayerBit;
        }
        // Children always sit after their parent, so a backward pass sees them first.
        var nodes = _nodes;
        for (int n = _nodeCount - 1; n >= 0; n--)
        {
            ref var node = ref nodes[n];
            if (node.Count > 0)
            {
                var min = items[node.Start].Min;
                var max = items[node.Start].Max;
                for (int i = node.Start + 1; i < node.Start + node.Count; i++)
                {
                    min = Vector3.Min(min, items[i].Min);
                    max = Vector3.Max(max, items[i].Max);
                }
                node.Min = min;
                node.Max = max;
            }
            else if (node.Start > 0)
            {
                node.Min = Vector3.Min(nodes[node.Start].Min, nodes[node.Start + 1].Min);
                node.Max = Vector3.Max(nodes[node.Start].Max, nodes[node.Start + 1].Max);
            }
        }
    }

    /// <summary>
    /// Writes the node for items start to start + count - 1, then either makes it a leaf or
    /// partitions that run in place and recurses through SplitAt. Locals are not zeroed here, so
    /// the bins must be filled by hand before use.
    /// </summary>
    [SkipLocalsInit]
    private void Subdivide(int nodeIndex, int start, int count, int depth)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min;
        var cmax = max;
        for (int i = start; i < start + count; i++)
        {
            ref var it = ref _items[i];
            min = Vector3.Min(min, it.Min);
            max = Vector3.Max(max, it.Max);
            // This is twice the centre. Halving is unnecessary, since the bin range is measured in
            // the same doubled units.
            var centre = it.Min + it.Max;
            cmin = Vector3.Min(cmin, centre);
            cmax = Vector3.Max(cmax, centre);
        }
        ref var node = ref _nodes[nodeIndex];
        node.Min = min;
        node.Max = max;
        if (count <= 1)
        {
            node.Start = start;
            node.Count = count;
            return;
        }

        // Binned surface-area split along the widest axis of the centres.
        var ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        float lo = Get(cmin, axis), width = Get(ext, axis);
        int split = -1;
        float bestCost = float.PositiveInfinity;
        // With nearly equal centres no plane can separate the items, and the division for the
        // scale would blow up.
        if (width > 1e-6f)
        {
            Span<int> binCount = stackalloc int[Bins];
            Span<Vector3> binMin = stackalloc Vector3[Bins];
            Span<Vector3> binMax = stackalloc Vector3[Bins];
            binCount.Clear();
            binMin.Fill(new Vector3(float.PositiveInfinity));
            binMax.Fill(new Vector3(float.NegativeInfinity));
            float scale = Bins / width;
            for (int i = start; i < start + count; i++)
            {
                ref var it = ref _items[i];
                // The clamp catches the item at the far end: with doubled centres from 0 to 24 the
                // scale is 0.5, so 24 gives 12, one past the last bin, and becomes 11.
                int b = Math.Min(Bins - 1, (int)((Get(it.Min + it.Max, axis) - lo) * scale));
                binCount[b]++;
                binMin[b] = Vector3.Min(binMin[b], it.Min);
                binMax[b] = Vector3.Max(binMax[b], it.Max);
            }
            Span<float> rightArea = stackalloc float[Bins];
            Span<int> rightCount = stackalloc int[Bins];
            var rmin = new Vector3(float.PositiveInfinity);
            var rmax = new Vector3(float.NegativeInfinity);
            int rc = 0;
            // Sweeps from the right first, storing for each bin the count and area of everything
            // from it onwards, so the left sweep can price each plane in one pass. An empty side
            // gets area 0 because its inverted infinite box has no usable one.
            for (int b = Bins - 1; b > 0; b--)
            {
                rc += binCount[b];
                rmin = Vector3.Min(rmin, binMin[b]);
                rmax = Vector3.Max(rmax, binMax[b]);
                rightCount[b] = rc;
                rightArea[b] = rc > 0 ? Area(rmin, rmax) : 0f;
            }
            var lmin = new Vector3(float.PositiveInfinity);
            var lmax = new Vector3(float.NegativeInfinity);
            int lc = 0;
            for (int b = 0; b < Bins - 1; b++)
            {
                lc += binCount[b];
                lmin = Vector3.Min(lmin, binMin[b]);
                lmax = Vector3.Max(lmax, binMax[b]);
                if (lc == 0 || rightCount[b + 1] == 0) continue;
                // Items weighted by the area of their box estimate the work of a walk. Two unit
                // cubes at x 0..1 and 9..10 cost 3 + 3 = 6 apart, against 2 × 21 = 42 in one box.
                float cost = lc * Area(lmin, lmax) + rightCount[b + 1] * rightArea[b + 1];
                if (cost < bestCost) { bestCost = cost; split = b; }
            }
            // A leaf is cheaper than splitting when the items are few and the split buys little.
            if (count <= MaxLeafSize && bestCost >= count * Area(min, max) - 1e-6f) split = -2;
            if (split >= 0)
            {
                int i0 = start, j = start + count - 1;
                while (i0 <= j)
                {
                    // Must be the same expression as in the binning loop, or items would land on
                    // the other side from where the cost counted them. After a swap i0 stays put,
                    // because the item just brought in is still unsorted.
                    int b = Math.Min(Bins - 1, (int)((Get(_items[i0].Min + _items[i0].Max, axis) - lo) * scale));
                    if (b <= split) i0++;
                    else
                    {
                        (_items[i0], _items[j]) = (_items[j], _items[i0]);
                        j--;
                    }
                }
                SplitAt(ref node, start, count, i0 - start, depth);
                return;
            }
        }
        if (count <= MaxLeafSize || split == -2)
        {
            node.Start = start;
            node.Count = count;
            return;
        }
        SplitAt(ref node, start, count, count / 2, depth); // all centres alike: split by count
    }

    /// <summary>
    /// Reserves both children side by side before recursing, which is what lets a node store only
    /// the left index and puts children after their parent for Refit. Past depth 40 it halves by
    /// count, which bounds the depth well below the 128 entries of the walks' stacks.
    /// </summary>
    private void SplitAt(ref Node node, int start, int count, int leftCount, int depth)
    {
        if (leftCount <= 0 || leftCount >= count || depth > 40) leftCount = count / 2;
        int left = _nodeCount;
        _nodeCount += 2;
        node.Start = left;
        node.Count = 0;
        Subdivide(left, start, leftCount, depth + 1);
        Subdivide(left + 1, start + leftCount, count - leftCount, depth + 1);
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Half the surface area; the missing factor 2 cancels out, as areas are only compared with
    /// each other.
    /// </summary>
    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    /// <summary>Visits every collider on <paramref name="layerMask"/> whose box the ray reaches before <paramref name="maxT"/>, near boxes first.</summary>
    [SkipLocalsInit]
    public void Ray<T>(Vector3 origin, Vector3 dir, int layerMask, ref float maxT, ref T visitor) where T : struct, ITreeVisitor
    {
        // Distances are in multiples of dir, so maxT is a length only when dir is normalized. The
        // visitor is a struct passed by ref: calls need no boxing, and what it gathers stays in
        // the caller's copy.
        if (_nodeCount == 0) return;
        var inv = new Vector3(SafeInv(dir.X), SafeInv(dir.Y), SafeInv(dir.Z));
        var oi = origin * inv;
        Span<int> stack = stackalloc int[128];
        int sp = 0;
        var nodes = _nodes;
        var items = _items;
        if (!Slab(nodes[0].Min, nodes[0].Max, oi, inv, maxT, out _)) return;
        int current = 0;
        while (true)
        {
            ref var n = ref nodes[current];
            if (n.Count > 0)
            {
                int end = n.Start + n.Count;
                for (int i = n.Start; i < end; i++)
                {
                    ref var it = ref items[i];
                    // Items of a leaf come in array order, and a near box may hold a far hit, so
                    // the visitor must compare hits itself. When it lowers maxT, the very next
                    // test uses the new limit.
                    if ((it.LayerBit & layerMask) != 0 && Slab(it.Min, it.Max, oi, inv, maxT, out _)) visitor.Visit(it.Collider, ref maxT);
                }
            }
            else
            {
                int l = n.Start, r = l + 1;
                bool hl = Slab(nodes[l].Min, nodes[l].Max, oi, inv, maxT, out float tl);
                bool hr = Slab(nodes[r].Min, nodes[r].Max, oi, inv, maxT, out float tr);
                if (hl && hr)
                {
                    // Only the farther child is stacked, so the stack grows by at most one entry
                    // per level.
                    if (tl <= tr) { stack[sp++] = r; current = l; }
                    else { stack[sp++] = l; current = r; }
                    continue;
                }
                if (hl) { current = l; continue; }
                if (hr) { current = r; continue; }
            }
            if (sp == 0) return;
            // This node was tested before maxT may have shrunk; its items or children are tested
            // against the current value.
            current = stack[--sp];
        }
    }

    /// <summary>Visits every collider on <paramref name="layerMask"/> whose box overlaps the given box.</summary>
    [SkipLocalsInit]
    public void Box<T>(Vector3 min, Vector3 max, int layerMask, ref T visitor) where T : struct, ITreeVisitor
    {
        if (_nodeCount == 0) return;
        Span<int> stack = stackalloc int[128];
        int sp = 0;
        stack[sp++] = 0;
        // Visit needs a limit to write to, but this walk never reads it, so shrinking it cuts
        // nothing.
        float unused = float.PositiveInfinity;
        var nodes = _nodes;
        var items = _items;
        while (sp > 0)
        {
            ref var n = ref nodes[stack[--sp]];
            if (!Touches(n.Min, n.Max, min, max)) continue;
            if (n.Count > 0)
            {
                int end = n.Start + n.Count;
                for (int i = n.Start; i < end; i++)
                {
                    ref var it = ref items[i];
                    if ((it.LayerBit & layerMask) != 0 && Touches(it.Min, it.Max, min, max)) visitor.Visit(it.Collider, ref unused);
                }
                continue;
            }
            stack[sp++] = n.Start;
            stack[sp++] = n.Start + 1;
        }
    }

    /// <summary>
    /// Boxes that only share a face count as touching.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Touches(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax)
        => aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    private static float SafeInv(float v) => MathF.Abs(v) < 1e-20f ? (v < 0f ? -1e30f : 1e30f) : 1f / v;

    /// <summary>
    /// Intersects the ray's intervals between the three pairs of faces. Min and Max order each
    /// pair, whatever the direction's sign. Entry is clamped to 0, so an origin inside the box
    /// enters at 0 and a box wholly behind it fails.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(Vector3 min, Vector3 max, Vector3 oi, Vector3 inv, float maxT, out float tEnter)
    {
        var t1 = min * inv - oi;
        var t2 = max * inv - oi;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tExit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        return tEnter <= tExit;
    }
}
