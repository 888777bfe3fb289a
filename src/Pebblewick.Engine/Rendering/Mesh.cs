/*
 * Holds an indexed triangle list whose indices are checked once, on construction, and derives
 * smooth normals if none are passed. The arrays are kept by reference, so code that edits them in
 * place must keep the indices valid and raise Version itself.
 */
using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Rendering;

public enum PrimitiveShape { Cube, Sphere, Cylinder, Capsule, Cone, Plane, Wedge, Custom }

/// <summary>A triangle mesh made in code (ground, roads, roofs); primitives need none.</summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must form whole triangles.", nameof(indices));
        foreach (var i in indices)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException("An index points past the vertices.", nameof(indices));
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? ComputeNormals(vertices, indices);
        Colors = colors;
    }

    public Vector3[] Vertices { get; }
    public int[] Indices { get; }
    public Vector3[] Normals { get; }
    public Color[]? Colors { get; }

    /// <summary>Grows on change so the host re-uploads.</summary>
    public int Version { get; set; }

    private static Vector3[] ComputeNormals(Vector3[] v, int[] idx)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]]; var b = v[idx[i + 1]]; var c = v[idx[i + 2]];
            // The cross product's length is twice the triangle's area, so larger triangles weigh
            // more in a shared vertex's normal.
            var f = Vector3.Cross(b - a, c - a);
            n[idx[i]] += f; n[idx[i + 1]] += f; n[idx[i + 2]] += f;
        }
        // A vertex that no triangle uses still has a zero sum, which plain normalizing would turn
        // into NaN.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].NormalizedOrZero();
        return n;
    }
}
