/*
 * Stores a triangle mesh as flat arrays and finds the point nearest to a position or the triangle
 * under it. The constructor takes finished arrays, fills in the area costs and sorts the triangles
 * into grid cells over the XZ plane. SamplePosition searches those cells ring by ring outward,
 * while TriangleUnder needs a single cell. NavQuery reads the link arrays and the costs directly
 * during its searches, so their layout is shared with it. Save writes the arrays and costs without
 * the grid, and Load checks what it reads and goes back through the constructor, which rebuilds
 * bounds and grid.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pebblewick.Engine.Navigation;

/// <summary>
/// A built navigation mesh: triangles with heights (so walkways may pass over each other),
/// an area per triangle, portals between neighbouring triangles, and a grid over the XZ
/// plane for nearest-point queries. Immutable once built, except for the area costs.
/// </summary>
public sealed class NavMeshData
{
    /// <summary>
    /// Area masks are 32-bit ints with one bit per area, so this cannot grow without a wider mask
    /// type.
    /// </summary>
    public const int AreaCount = 32;

    internal readonly Vector3[] Vertices;
    internal readonly int[] Indices;          // three per triangle, counter-clockwise seen from above
    /// <summary>
    /// One entry per triangle. Each value indexes the area costs and selects a mask bit, so it must
    /// stay below AreaCount.
    /// </summary>
    internal readonly byte[] Areas;
    /// <summary>
    /// The links of triangle t are entries LinkStart[t] up to, but not including, LinkStart[t + 1];
    /// the extra last entry lets the final triangle use the same rule.
    /// </summary>
    internal readonly int[] LinkStart;        // per triangle, into the link arrays (Count + 1 entries)
    internal readonly int[] LinkTo;
    /// <summary>
    /// Parallel to LinkTo. NavQuery takes B as the left end and A as the right end when leaving the
    /// triangle, so swapping them would break its string pulling.
    /// </summary>
    internal readonly Vector3[] LinkA, LinkB; // portal ends in the triangle's own winding order

    private readonly float[] _areaCosts = new float[AreaCount];
    /// <summary>
    /// Lowest cost over all areas, used or not. FindCorridor multiplies straight-line distance by
    /// it, so the estimate does not exceed what the remaining way costs.
    /// </summary>
    internal float MinAreaCost = 1f;

    // Grid over XZ: each cell lists the triangles whose bounds overlap it.
    private readonly float _cellSize, _invCellSize;
    private readonly float _originX, _originZ;
    private readonly int _cellsX, _cellsZ;
    /// <summary>
    /// Cell c owns _cellTris[_cellStart[c]] up to _cellStart[c + 1]. A triangle is listed once in
    /// each cell its bounds overlap, so it may appear in several.
    /// </summary>
    private readonly int[] _cellStart;
    private readonly int[] _cellTris;

    /// <summary>Lowest and highest corner of the mesh's bounds.</summary>
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    /// <summary>
    /// Keeps the arrays themselves rather than copies, so the caller must not change them
    /// afterwards: the grid and bounds are computed here only once.
    /// </summary>
    internal NavMeshData(Vector3[] vertices, int[] indices, byte[] areas, int[] linkStart, int[] linkTo, Vector3[] linkA, Vector3[] linkB, ReadOnlySpan<float> areaCosts)
    {
        Vertices = vertices;
        Indices = indices;
        Areas = areas;
        LinkStart = linkStart;
        LinkTo = linkTo;
        LinkA = linkA;
        LinkB = linkB;
        // A short or empty span leaves the remaining areas at cost 1, and entries past AreaCount
        // are ignored.
        for (int i = 0; i < AreaCount; i++) _areaCosts[i] = i < areaCosts.Length ? areaCosts[i] : 1f;
        UpdateMinCost();

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        // Without vertices the extremes would still be inverted; zero bounds give a valid grid of
        // one empty cell.
        if (vertices.Length == 0) { min = max = Vector3.Zero; }
        BoundsMin = min;
        BoundsMax = max;

        // A cell about the size of an average triangle keeps both the lists and the rings short.
        int tris = TriangleCount;
        float areaXZ = 0f;
        for (int t = 0; t < tris; t++) areaXZ += MathF.Abs(Cross2(Vertices[Indices[t * 3]], Vertices[Indices[t * 3 + 1]], Vertices[Indices[t * 3 + 2]])) * 0.5f;
        // For triangles averaging 50 square metres this gives sqrt(50) * 1.5, about 10.6 m. The
        // clamp below limits the number of cells for tiny triangles and the length of the lists
        // for huge ones.
        float cell = tris > 0 ? MathF.Sqrt(areaXZ / tris) * 1.5f : 1f;
        _cellSize = Math.Clamp(cell, 1f, 32f);
        _invCellSize = 1f / _cellSize;
        _originX = min.X;
        _originZ = min.Z;
        // The extra cell holds points exactly on the far edge: a width of 8 with cells of 4 puts x
        // = 8 in cell 2, which needs three cells.
        _cellsX = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) * _invCellSize) + 1);
        _cellsZ = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) * _invCellSize) + 1);
        _cellStart = new int[_cellsX * _cellsZ + 1];
        int[] cellTris = Array.Empty<int>();
        // The first pass counts the triangles per cell, the second writes them, so that all lists
        // fit in one exactly sized array. Both passes must visit the same cells.
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 1 ? new int[_cellsX * _cellsZ] : null;
            for (int t = 0; t < tris; t++)
            {
                TriangleCells(t, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int c = z * _cellsX + x;
                        // Counts go one slot ahead so that the running sum turns them into start
                        // offsets in place.
                        if (fill == null) _cellStart[c + 1]++;
                        else cellTris[_cellStart[c] + fill[c]++] = t;
                    }
            }
            if (pass == 0)
            {
                // Counts of 2, 0 and 3 become starts 0, 2, 2 and 5; the last entry is the total
                // length needed.
                for (int c = 0; c < _cellsX * _cellsZ; c++) _cellStart[c + 1] += _cellStart[c];
                cellTris = new int[_cellStart[^1]];
            }
        }
        _cellTris = cellTris;
    }

    /// <summary>
    /// Integer division, so an incomplete trailing triple of indices is not counted.
    /// </summary>
    public int TriangleCount => Indices.Length / 3;

    public int VertexCount => Vertices.Length;

    /// <summary>Cost per metre of walking over triangles of an area (default 1).</summary>
    public float GetAreaCost(int area) => _areaCosts[area];

    /// <summary>
    /// Takes effect for searches that start later, since they read the same array. An area outside
    /// 0..31 throws from the array access.
    /// </summary>
    public void SetAreaCost(int area, float cost)
    {
        // The lower limit also keeps MinAreaCost from being pulled to zero, which would leave the
        // search without a distance estimate.
        if (cost < 1e-3f) throw new ArgumentOutOfRangeException(nameof(cost), "Area costs must be positive.");
        _areaCosts[area] = cost;
        UpdateMinCost();
    }

    /// <summary>
    /// The live array, not a copy. Writing to it directly would leave MinAreaCost stale; go through
    /// SetAreaCost.
    /// </summary>
    internal float[] AreaCosts => _areaCosts;

    private void UpdateMinCost()
    {
        float m = float.MaxValue;
        foreach (var c in _areaCosts) m = MathF.Min(m, c);
        MinAreaCost = m;
    }

    public void GetTriangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = Vertices[Indices[t * 3]];
        b = Vertices[Indices[t * 3 + 1]];
        c = Vertices[Indices[t * 3 + 2]];
    }

    public int GetArea(int t) => Areas[t];

    internal Vector3 Centroid(int t) => (Vertices[Indices[t * 3]] + Vertices[Indices[t * 3 + 1]] + Vertices[Indices[t * 3 + 2]]) * (1f / 3f);

    /// <summary>Total walkable area in square metres, measured on the XZ plane.</summary>
    public float AreaXZ
    {
        // Summed anew on each read, so keep the result if it is needed often. Walkways above one
        // another each count in full.
        get
        {
            float a = 0f;
            for (int t = 0; t < TriangleCount; t++) a += MathF.Abs(Cross2(Vertices[Indices[t * 3]], Vertices[Indices[t * 3 + 1]], Vertices[Indices[t * 3 + 2]])) * 0.5f;
            return a;
        }
    }

    /// <summary>
    /// Uses the bounding rectangle, so a cell may list a triangle that only comes near it. Listing
    /// too many is harmless; missing one would make queries overlook it.
    /// </summary>
    private void TriangleCells(int t, out int x0, out int z0, out int x1, out int z1)
    {
        GetTriangle(t, out var a, out var b, out var c);
        var lo = Vector3.Min(a, Vector3.Min(b, c));
        var hi = Vector3.Max(a, Vector3.Max(b, c));
        x0 = CellX(lo.X); x1 = CellX(hi.X);
        z0 = CellZ(lo.Z); z1 = CellZ(hi.Z);
    }

    /// <summary>
    /// Positions outside the grid clamp to the border cell, so callers can index without a range
    /// check.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellX(float x) => Math.Clamp((int)((x - _originX) * _invCellSize), 0, _cellsX - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellZ(float z) => Math.Clamp((int)((z - _originZ) * _invCellSize), 0, _cellsZ - 1);

    /// <summary>
    /// The point of the mesh nearest to <paramref name="p"/> (in 3D) within
    /// <paramref name="maxDistance"/>, over triangles whose area bit is in <paramref name="areaMask"/>.
    /// </summary>
    public bool SamplePosition(Vector3 p, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        hit.Triangle = -1;
        // Written as a negated comparison so that NaN is rejected along with negative distances.
        if (TriangleCount == 0 || !(maxDistance >= 0f)) return false;
        // Squared distances are compared throughout, with one square root at the end. This value
        // also shrinks with each better point and prunes later cells and rings.
        float best = maxDistance * maxDistance;
        int bestTri = -1;
        var bestPoint = Vector3.Zero;

        // Horizontal distance to the grid bounds: nothing can be closer than that.
        float gx = MathF.Max(0f, MathF.Max(_originX - p.X, p.X - (_originX + _cellsX * _cellSize)));
        float gz = MathF.Max(0f, MathF.Max(_originZ - p.Z, p.Z - (_originZ + _cellsZ * _cellSize)));
        if (gx * gx + gz * gz > best) return false;

        int cx = CellX(p.X), cz = CellZ(p.Z);
        // Enough rings to cover the whole grid from any starting cell.
        int maxRing = Math.Max(_cellsX, _cellsZ);
        var verts = Vertices;
        var idx = Indices;
        for (int r = 0; r <= maxRing; r++)
        {
            // The position may lie anywhere in its own cell, so ring r is at least r - 1 cells
            // away. With 4 m cells ring 3 starts no nearer than 8 m, so a best of 7 m (49 < 64)
            // ends the search.
            float ringLow = (r - 1) * _cellSize;
            if (r > 0 && ringLow > 0f && ringLow * ringLow > best) break;
            int zLo = cz - r, zHi = cz + r, xLo = cx - r, xHi = cx + r;
            for (int z = Math.Max(0, zLo); z <= Math.Min(_cellsZ - 1, zHi); z++)
            {
                bool edgeRow = z == zLo || z == zHi;
                // The top and bottom rows of a ring are walked in full, the rows between only at
                // their two end columns. For cx = 5 and r = 2 those are columns 3 and 7.
                int step = edgeRow ? 1 : Math.Max(1, xHi - xLo);
                for (int x = xLo; x <= xHi; x += step)
                {
                    // The walk starts at the unclamped xLo and skips here, because clamping the
                    // start would make the stride miss the right-hand column.
                    if (x < 0 || x >= _cellsX) continue;
                    // Skip cells whose rectangle is already farther than the best point.
                    float rx0 = _originX + x * _cellSize, rz0 = _originZ + z * _cellSize;
                    float dx = MathF.Max(0f, MathF.Max(rx0 - p.X, p.X - (rx0 + _cellSize)));
                    float dz = MathF.Max(0f, MathF.Max(rz0 - p.Z, p.Z - (rz0 + _cellSize)));
                    if (dx * dx + dz * dz > best) continue;
                    int c = z * _cellsX + x;
                    for (int k = _cellStart[c], end = _cellStart[c + 1]; k < end; k++)
                    {
                        int t = _cellTris[k];
                        if ((areaMask & (1 << Areas[t])) == 0) continue;
                        int i3 = t * 3;
                        var q = ClosestPointOnTriangle(p, verts[idx[i3]], verts[idx[i3 + 1]], verts[idx[i3 + 2]]);
                        float d = Vector3.DistanceSquared(p, q);
                        // The second condition accepts a first point exactly at maxDistance, so a
                        // distance of 0 still finds a point lying on the mesh. After that only
                        // strictly nearer points replace it.
                        if (d < best || (d <= best && bestTri < 0))
                        {
                            best = d;
                            bestTri = t;
                            bestPoint = q;
                        }
                    }
                }
            }
            if (bestTri >= 0 && best == 0f) break;
        }
        if (bestTri < 0) return false;
        hit.Position = bestPoint;
        hit.Distance = MathF.Sqrt(best);
        hit.Hit = true;
        hit.Area = Areas[bestTri];
        hit.Triangle = bestTri;
        return true;
    }

    /// <summary>The triangle that contains <paramref name="p"/> seen from above and lies nearest to it in height, or -1.</summary>
    internal int TriangleUnder(Vector3 p, int areaMask, float maxVertical)
    {
        // One cell is enough, since a triangle containing the point has bounds that overlap the
        // point's cell.
        int c = CellZ(p.Z) * _cellsX + CellX(p.X);
        int bestTri = -1;
        float best = maxVertical;
        for (int k = _cellStart[c], end = _cellStart[c + 1]; k < end; k++)
        {
            int t = _cellTris[k];
            if ((areaMask & (1 << Areas[t])) == 0) continue;
            GetTriangle(t, out var a, out var b, out var cc);
            if (!ContainsXZ(a, b, cc, p)) continue;
            float dy = MathF.Abs(HeightOn(a, b, cc, p) - p.Y);
            // A gap of exactly maxVertical is accepted, and on equal gaps the later triangle in
            // the cell's list wins.
            if (dy <= best) { best = dy; bestTri = t; }
        }
        return bestTri;
    }

    /// <summary>Whether <paramref name="p"/> lies inside triangle <paramref name="t"/> seen from above (edges included).</summary>
    internal bool ContainsXZ(int t, Vector3 p)
    {
        GetTriangle(t, out var a, out var b, out var c);
        return ContainsXZ(a, b, c, p);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool ContainsXZ(Vector3 a, Vector3 b, Vector3 c, Vector3 p)
    {
        // The tolerance applies to twice the area, not to a distance. It lets a point on a shared
        // edge count as inside both triangles despite rounding.
        const float eps = -1e-5f;
        // Relies on counter-clockwise winding: inside points are then left of all three edges.
        return Cross2(a, b, p) >= eps && Cross2(b, c, p) >= eps && Cross2(c, a, p) >= eps;
    }

    /// <summary>Height of the triangle's plane under <paramref name="p"/>.</summary>
    internal static float HeightOn(Vector3 a, Vector3 b, Vector3 c, Vector3 p)
    {
        float den = Cross2(a, b, c);
        // A triangle that is vertical or collapsed from above has no single height, and dividing
        // by its area would blow up.
        if (MathF.Abs(den) < 1e-12f) return a.Y;
        // Weights of a and b as shares of the area, with c taking the rest. Points outside the
        // triangle get the height of its extended plane.
        float u = Cross2(b, c, p) / den, v = Cross2(c, a, p) / den;
        return a.Y * u + b.Y * v + c.Y * (1f - u - v);
    }

    /// <summary>Twice the signed area of a, b, c on the XZ plane; positive when counter-clockwise seen from above.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Cross2(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    /// <summary>
    /// Tests the corner regions and edge regions in turn, and only a point over the face reaches
    /// the end. For a = (0,0,0), b = (4,0,0), c = (0,0,4) and p = (2,3,-1), d1 = 8, d2 = -4, d3 =
    /// -8 and d4 = -4 give vc = -64, so the result is (2,0,0), halfway along a-b.
    /// </summary>
    internal static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        // Both differences are projections onto the edge b-c, measured from b and from c, so their
        // ratio is the fraction of the way from b to c.
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        // va, vb and vc are unscaled weights of the corners; dividing by their sum gives the
        // projection of p onto the face.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    // ---- Pre-built meshes ---------------------------------------------------------------

    private const int FormatTag = 0x4D56414E; // "NAVM"
    /// <summary>
    /// Load accepts only this exact value, so raise it whenever the layout written by Save changes.
    /// </summary>
    private const int FormatVersion = 1;

    /// <summary>Writes the mesh so that it can be loaded without building it again.</summary>
    public void Save(Stream stream)
    {
        // The stream stays open for the caller, and disposing the writer flushes it. The order of
        // writes below must match the reads in Load.
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(FormatTag);
        w.Write(FormatVersion);
        w.Write(Vertices.Length);
        foreach (var v in Vertices) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
        w.Write(Indices.Length);
        foreach (var i in Indices) w.Write(i);
        // Neither this array nor LinkStart gets a length of its own; Load derives both from the
        // index count.
        w.Write(Areas);
        foreach (var s in LinkStart) w.Write(s);
        w.Write(LinkTo.Length);
        for (int i = 0; i < LinkTo.Length; i++)
        {
            w.Write(LinkTo[i]);
            w.Write(LinkA[i].X); w.Write(LinkA[i].Y); w.Write(LinkA[i].Z);
            w.Write(LinkB[i].X); w.Write(LinkB[i].Y); w.Write(LinkB[i].Z);
        }
        foreach (var c in _areaCosts) w.Write(c);
    }

    /// <summary>Reads a mesh written by <see cref="Save"/>.</summary>
    public static NavMeshData Load(Stream stream)
    {
        using var r = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        if (r.ReadInt32() != FormatTag) throw new InvalidDataException("Not a navigation mesh.");
        if (r.ReadInt32() != FormatVersion) throw new InvalidDataException("Unsupported navigation mesh version.");
        var verts = new Vector3[r.ReadInt32()];
        for (int i = 0; i < verts.Length; i++) verts[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var idx = new int[r.ReadInt32()];
        for (int i = 0; i < idx.Length; i++)
        {
            idx[i] = r.ReadInt32();
            // The unsigned cast catches negative values too: -1 becomes 4294967295, beyond any
            // array length.
            if ((uint)idx[i] >= (uint)verts.Length) throw new InvalidDataException("Triangle index out of range.");
        }
        int tris = idx.Length / 3;
        var areas = r.ReadBytes(tris);
        var linkStart = new int[tris + 1];
        for (int i = 0; i <= tris; i++) linkStart[i] = r.ReadInt32();
        int links = r.ReadInt32();
        // The table must start at 0 and end at the link count, or its ranges would not match the
        // link arrays read next.
        if (links < 0 || linkStart[0] != 0 || linkStart[tris] != links) throw new InvalidDataException("Corrupt link table.");
        var to = new int[links];
        var la = new Vector3[links];
        var lb = new Vector3[links];
        for (int i = 0; i < links; i++)
        {
            to[i] = r.ReadInt32();
            if ((uint)to[i] >= (uint)tris) throw new InvalidDataException("Link target out of range.");
            la[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            lb[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        }
        var costs = new float[AreaCount];
        for (int i = 0; i < AreaCount; i++) costs[i] = r.ReadSingle();
        // Costs changed before saving come back as stored, and the constructor recomputes the
        // lowest cost, bounds and grid.
        return new NavMeshData(verts, idx, areas, linkStart, to, la, lb, costs);
    }
}
