/*
 * Builds the vertex and index lists for the primitive shapes. Build picks a shape method, which
 * fills a fresh instance and returns it, so calls share no state. Flat faces go through Quad,
 * round end caps through Disc, and curved walls are laid down ring by ring with Vertex and then
 * joined by Grid. Indices are written by Triangle alone, which reads positions back to settle the
 * winding, so vertices must be added before the triangles that use them. Faces that meet at a hard
 * edge keep separate vertices, because each vertex holds one normal.
 */
using System.Numerics;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Desktop.Rendering;

/// <summary>
/// Triangle lists of the primitive shapes, each fitting the unit cube centred on the origin
/// (the plane is 1 x 1 on XZ at y = 0). Triangles follow the engine's winding: the cross
/// product of (b - a) and (c - a) points out of the surface.
/// </summary>
internal sealed class PrimitiveGeometry
{
    public readonly List<Vector3> Positions = new();
    /// <summary>
    /// Parallel to Positions: entry i is the normal of position i, which holds because Vertex
    /// appends to both.
    /// </summary>
    public readonly List<Vector3> Normals = new();
    /// <summary>
    /// Three entries per triangle, each an index into both Positions and Normals.
    /// </summary>
    public readonly List<int> Indices = new();

    /// <summary>
    /// Shapes without a case, PrimitiveShape.Custom among them, come out as a cube. 24 slices put a
    /// ring vertex at every 15 degrees.
    /// </summary>
    public static PrimitiveGeometry Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Sphere => Sphere(24, 16),
        PrimitiveShape.Cylinder => Cylinder(24),
        PrimitiveShape.Capsule => Capsule(24, 8),
        PrimitiveShape.Cone => Cone(24),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Wedge => Wedge(),
        _ => Cube(),
    };

    private int Vertex(Vector3 p, Vector3 n)
    {
        Positions.Add(p);
        Normals.Add(n);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turning it so it faces along <paramref name="outward"/>.</summary>
    private void Triangle(int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        // Swapping b and c negates the cross product. Only the sign of the dot product counts, so
        // outward need not be unit length and callers may pass corners in either order.
        if (Vector3.Dot(cross, outward) < 0f) (b, c) = (c, b);
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>
    /// Corners must go round the perimeter, in either direction, because the split runs along the
    /// diagonal from a to c.
    /// </summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        int ia = Vertex(a, n), ib = Vertex(b, n), ic = Vertex(c, n), id = Vertex(d, n);
        Triangle(ia, ib, ic, n);
        Triangle(ia, ic, id, n);
    }

    private static PrimitiveGeometry Cube()
    {
        var g = new PrimitiveGeometry();
        for (int axis = 0; axis < 3; axis++)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                var n = Axis(axis) * s;
                var u = Axis((axis + 1) % 3) * 0.5f;
                var v = Axis((axis + 2) % 3) * 0.5f;
                var c = n * 0.5f;
                // For axis 0 and s = 1, u is half Y and v is half Z, so the corners start at (0.5,
                // -0.5, -0.5), (0.5, 0.5, -0.5) and wind along +X. For s = -1 the same order faces
                // inward and Triangle turns it.
                g.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }
        return g;
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>
    /// A single face pointing up, with no underside.
    /// </summary>
    private static PrimitiveGeometry Plane()
    {
        var g = new PrimitiveGeometry();
        g.Quad(new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f), Vector3.UnitY);
        return g;
    }

    private static PrimitiveGeometry Wedge()
    {
        // A ramp: full floor, full back wall at +Z, the slope rising from the front edge to the top of the back wall.
        var g = new PrimitiveGeometry();
        Vector3 a = new(-0.5f, -0.5f, -0.5f), b = new(0.5f, -0.5f, -0.5f), c = new(0.5f, -0.5f, 0.5f), d = new(-0.5f, -0.5f, 0.5f);
        Vector3 e = new(-0.5f, 0.5f, 0.5f), f = new(0.5f, 0.5f, 0.5f);
        g.Quad(a, b, c, d, -Vector3.UnitY);
        g.Quad(d, c, f, e, Vector3.UnitZ);
        // The slope is the plane y = z, so its normal leans equally up and towards the front.
        g.Quad(a, b, f, e, Vector3.Normalize(new Vector3(0f, 1f, -1f)));
        for (int s = -1; s <= 1; s += 2)
        {
            var n = Vector3.UnitX * s;
            float x = 0.5f * s;
            int i0 = g.Vertex(new(x, -0.5f, -0.5f), n), i1 = g.Vertex(new(x, -0.5f, 0.5f), n), i2 = g.Vertex(new(x, 0.5f, 0.5f), n);
            g.Triangle(i0, i1, i2, n);
        }
        return g;
    }

    private static PrimitiveGeometry Sphere(int slices, int stacks)
    {
        var g = new PrimitiveGeometry();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            // The last vertex repeats the first angle, because Grid does not wrap round: 24 slices
            // take 25 vertices per ring, and 17 rings make 425.
            for (int j = 0; j <= slices; j++)
            {
                float theta = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                g.Vertex(n * 0.5f, n);
            }
        }
        g.Grid(0, slices, stacks, center: Vector3.Zero);
        return g;
    }

    /// <summary>Triangulates a (slices + 1) x (rows + 1) vertex grid starting at <paramref name="first"/>, facing away from a centre.</summary>
    private void Grid(int first, int slices, int rows, Vector3 center)
    {
        int stride = slices + 1;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                // With 24 slices the stride is 25, so row 1, column 2 from first = 0 gives a = 27,
                // b = 28, c = 52, d = 53.
                int a = first + i * stride + j, b = a + 1, c = a + stride, d = c + 1;
                var mid = (Positions[a] + Positions[d]) * 0.5f;
                var outward = Normals[a] + Normals[d];
                // Opposite normals cancel and give no direction, so the line from the centre to
                // the middle of the cell stands in.
                if (outward.LengthSquared() < 1e-8f) outward = mid - center;
                // Where a ring shrinks to a point, as at a pole or a cone's tip, two corners
                // coincide and one of the cell's triangles has no area. Each half is tested
                // separately so the other one is kept.
                if (Vector3.Cross(Positions[b] - Positions[a], Positions[d] - Positions[a]).LengthSquared() > 1e-12f) Triangle(a, b, d, outward);
                if (Vector3.Cross(Positions[d] - Positions[a], Positions[c] - Positions[a]).LengthSquared() > 1e-12f) Triangle(a, d, c, outward);
            }
        }
    }

    private void Disc(float y, float radius, int slices, Vector3 n)
    {
        int centre = Vertex(new Vector3(0f, y, 0f), n);
        // Taken after the centre vertex is added, so it points at the first rim vertex.
        int first = Positions.Count;
        for (int j = 0; j <= slices; j++)
        {
            float t = MathF.Tau * j / slices;
            Vertex(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius), n);
        }
        for (int j = 0; j < slices; j++) Triangle(centre, first + j, first + j + 1, n);
    }

    private static PrimitiveGeometry Cylinder(int slices)
    {
        var g = new PrimitiveGeometry();
        int first = g.Positions.Count;
        for (int i = 0; i <= 1; i++)
        {
            for (int j = 0; j <= slices; j++)
            {
                float t = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
                g.Vertex(new Vector3(n.X * 0.5f, i == 0 ? -0.5f : 0.5f, n.Z * 0.5f), n);
            }
        }
        g.Grid(first, slices, 1, Vector3.Zero);
        g.Disc(0.5f, 0.5f, slices, Vector3.UnitY);
        g.Disc(-0.5f, 0.5f, slices, -Vector3.UnitY);
        return g;
    }

    private static PrimitiveGeometry Cone(int slices)
    {
        var g = new PrimitiveGeometry();
        int first = g.Positions.Count;
        // Used as the normal's Y: the wall runs along (-0.5, 1) in radius and height, and its dot
        // product with (1, 0.5) is zero.
        float slope = 0.5f; // radius over height of the unit cone
        for (int i = 0; i <= 1; i++)
        {
            for (int j = 0; j <= slices; j++)
            {
                float t = MathF.Tau * (j + (i == 1 ? 0.5f : 0f)) / slices;
                var n = Vector3.Normalize(new Vector3(MathF.Cos(t), slope, MathF.Sin(t)));
                float r = i == 0 ? 0.5f : 0f;
                g.Vertex(new Vector3(MathF.Cos(t) * r, i == 0 ? -0.5f : 0.5f, MathF.Sin(t) * r), n);
            }
        }
        g.Grid(first, slices, 1, Vector3.Zero);
        g.Disc(-0.5f, 0.5f, slices, -Vector3.UnitY);
        return g;
    }

    private static PrimitiveGeometry Capsule(int slices, int capStacks)
    {
        // Radius 0.5 across, caps a quarter of the height each, so the unit capsule stretches well.
        var g = new PrimitiveGeometry();
        const float capHeight = 0.25f;
        // With 8 stacks per cap there are 17 rows: rings 0 to 8 form the top cap and rings 9 to 17
        // the bottom one. Rings 8 and 9 both lie on the equator, at y = 0.25 and -0.25, and the
        // row between them is the straight wall.
        int rows = capStacks * 2 + 1;
        for (int i = 0; i <= rows; i++)
        {
            float phi;
            float yCentre;
            if (i <= capStacks) { phi = MathF.PI * 0.5f * i / capStacks; yCentre = 0.5f - capHeight; }
            else { phi = MathF.PI * 0.5f + MathF.PI * 0.5f * (i - capStacks - 1) / capStacks; yCentre = -0.5f + capHeight; }
            for (int j = 0; j <= slices; j++)
            {
                float theta = MathF.Tau * j / slices;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = new Vector3(dir.X * 0.5f, yCentre + dir.Y * capHeight, dir.Z * 0.5f);
                // The caps are flattened spheres, so dir itself is not perpendicular to them.
                // Dividing each component by its half-axis gives the ellipsoid's true normal
                // direction.
                var n = Vector3.Normalize(new Vector3(dir.X / 0.5f, dir.Y / capHeight, dir.Z / 0.5f));
                g.Vertex(p, n);
            }
        }
        g.Grid(0, slices, rows, Vector3.Zero);
        return g;
    }
}
