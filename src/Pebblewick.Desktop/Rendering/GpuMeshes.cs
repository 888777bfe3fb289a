/*
 * Holds meshes in GPU memory and hands them out for drawing. The constructor uploads every
 * primitive shape, so the raylib window must already be open; custom meshes are uploaded on the
 * first Custom call that asks for them, and again when their Version differs from the uploaded
 * one. Both go through Upload, and Dispose frees them all.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Pebblewick.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Pebblewick.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Pebblewick.Desktop.Rendering;

/// <summary>GPU copies of the primitive shapes and of the code-made meshes, uploaded once (again on a version change).</summary>
internal sealed class GpuMeshes : IDisposable
{
    /// <summary>
    /// Sized by the numeric value of Custom, so it holds just the shapes numbered below it; asking
    /// Primitive for Custom itself is out of range.
    /// </summary>
    private readonly RlMesh[] _primitives = new RlMesh[(int)PrimitiveShape.Custom];
    /// <summary>
    /// Weak keys: caching a mesh here does not keep the engine's object alive.
    /// </summary>
    private readonly ConditionalWeakTable<EngineMesh, Entry> _custom = new();
    /// <summary>
    /// Holds the entries strongly, so Dispose can free their GPU meshes even after the engine mesh
    /// has been collected.
    /// </summary>
    private readonly List<Entry> _customEntries = new();

    private sealed class Entry
    {
        public RlMesh Mesh;
        public int Version;
        public Vector3 BoundsMin, BoundsMax;
    }

    public GpuMeshes()
    {
        for (int i = 0; i < _primitives.Length; i++)
        {
            var g = PrimitiveGeometry.Build((PrimitiveShape)i);
            _primitives[i] = Upload(g.Positions.ToArray(), g.Normals.ToArray(), g.Indices.ToArray(), null);
        }
    }

    public RlMesh Primitive(PrimitiveShape shape) => _primitives[(int)shape];

    /// <summary>The uploaded mesh and its local bounds.</summary>
    public RlMesh Custom(EngineMesh mesh, out Vector3 boundsMin, out Vector3 boundsMax)
    {
        if (!_custom.TryGetValue(mesh, out var e))
        {
            // int.MinValue marks an entry with nothing uploaded. It forces the first upload and
            // tells the unload checks to skip the entry.
            e = new Entry { Version = int.MinValue };
            _custom.Add(mesh, e);
            _customEntries.Add(e);
        }
        // Version is the only change signal: edited vertices stay unseen until it changes.
        if (e.Version != mesh.Version)
        {
            if (e.Version != int.MinValue) Raylib.UnloadMesh(e.Mesh);
            e.Mesh = Upload(mesh.Vertices, mesh.Normals, mesh.Indices, mesh.Colors);
            e.Version = mesh.Version;
            // Starts inside out, so the first vertex sets both corners.
            e.BoundsMin = new Vector3(float.MaxValue);
            e.BoundsMax = new Vector3(float.MinValue);
            foreach (var v in mesh.Vertices) { e.BoundsMin = Vector3.Min(e.BoundsMin, v); e.BoundsMax = Vector3.Max(e.BoundsMax, v); }
            // An empty mesh would otherwise keep the inside-out bounds.
            if (mesh.Vertices.Length == 0) e.BoundsMin = e.BoundsMax = Vector3.Zero;
        }
        boundsMin = e.BoundsMin;
        boundsMax = e.BoundsMax;
        return e.Mesh;
    }

    /// <summary>Uploads a mesh; beyond 16-bit indices it is expanded to plain triangles.</summary>
    private static unsafe RlMesh Upload(Vector3[] positions, Vector3[] normals, int[] indices, Engine.Core.Color[]? colors)
    {
        // Indices are stored as ushort. Up to 65535 vertices the highest index is 65534, which
        // fits; a larger mesh gets one vertex per index instead, so 70000 vertices with 300000
        // indices become 300000 vertices and 100000 triangles.
        bool indexed = positions.Length <= ushort.MaxValue;
        int vertexCount = indexed ? positions.Length : indices.Length;
        var m = new RlMesh(vertexCount, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        if (colors != null) m.AllocColors();
        var pv = m.VerticesAs<Vector3>();
        var nv = m.NormalsAs<Vector3>();
        if (indexed)
        {
            m.AllocIndices();
            var iv = m.IndicesAs<ushort>();
            for (int i = 0; i < positions.Length; i++)
            {
                pv[i] = positions[i];
                // Vertices beyond the end of a short normal array get an upward normal.
                nv[i] = i < normals.Length ? normals[i] : Vector3.UnitY;
            }
            for (int i = 0; i < indices.Length; i++) iv[i] = (ushort)indices[i];
        }
        else
        {
            for (int i = 0; i < indices.Length; i++)
            {
                pv[i] = positions[indices[i]];
                nv[i] = normals[indices[i]];
            }
        }
        if (colors != null)
        {
            var cv = m.ColorsAs<byte>();
            for (int i = 0; i < vertexCount; i++)
            {
                // Colours follow the same layout as the positions: direct when indexed, looked up
                // through the index when expanded.
                var c = colors[indexed ? i : indices[i]];
                cv[i * 4] = ToByte(c.R); cv[i * 4 + 1] = ToByte(c.G); cv[i * 4 + 2] = ToByte(c.B); cv[i * 4 + 3] = ToByte(c.A);
            }
        }
        // False asks for static buffers, which suits data that is replaced whole rather than
        // edited in place.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var m in _primitives) Raylib.UnloadMesh(m);
        foreach (var e in _customEntries) if (e.Version != int.MinValue) Raylib.UnloadMesh(e.Mesh);
        _customEntries.Clear();
    }
}
