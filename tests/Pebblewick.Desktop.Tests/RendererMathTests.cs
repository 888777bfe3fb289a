/*
 * Checks the renderer's arithmetic and key mapping without opening a window. Camera tests go
 * through Clip, which multiplies a world point by the matrices from SceneRenderer and leaves the
 * division by W to the caller. The other tests cover how a material is packed into a transform,
 * the winding and size of the primitive meshes, percentile interpolation and the translation of
 * Raylib keys.
 */
using System.Numerics;
using Pebblewick.Desktop.Devices;
using Pebblewick.Desktop.Rendering;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Rendering;
using Raylib_cs;

namespace Pebblewick.Desktop.Tests;

public sealed class RendererMathTests
{
    /// <summary>
    /// Points are row vectors here, so the view comes before the projection in the product. The
    /// result is still in clip space: divide by W to get screen coordinates from -1 to 1.
    /// </summary>
    private static Vector4 Clip(Camera cam, Vector3 world, float aspect = 16f / 9f)
    {
        SceneRenderer.CameraMatrices(cam, aspect, out var view, out var proj);
        return Vector4.Transform(new Vector4(world, 1f), view * proj);
    }

    [Theory]
    [InlineData(0f, 3f, 0f, 10f, 1, 0)]   // +X seen along +Z lands right of centre
    [InlineData(0f, -3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 0f, 3f, 10f, 0, 1)]   // +Y lands above
    [InlineData(90f, 0f, 0f, -10f, 1, 0)] // facing +X, a point at -Z is on the right
    public void The_picture_is_not_mirrored(float yaw, float x, float y, float z, int expectRight, int expectUp)
    {
        using var w = new GameWorld(1);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        // The yaw 90 case replaces its x of 0 with 10 so that the point lies in front of a camera
        // facing +X. The point (10, 0, -10) is then 10 ahead and 10 to the right.
        var target = yaw == 0f ? new Vector3(x, y, z) : new Vector3(10f, y, z);
        var c = Clip(cam, target);
        Assert.True(c.W > 0f, "in front of the camera");
        // Rounding to four places turns tiny float errors into 0, so a centred point has sign 0
        // and not a stray 1 or -1.
        Assert.Equal(expectRight, Math.Sign(MathF.Round(c.X / c.W, 4)));
        Assert.Equal(expectUp, Math.Sign(MathF.Round(c.Y / c.W, 4)));
    }

    [Fact]
    public void Near_and_far_planes_map_to_the_gl_depth_range()
    {
        using var w = new GameWorld(1);
        var cam = new SceneObject("Cam").AddComponent<Camera>(c => { c.NearClip = 0.5f; c.FarClip = 200f; });
        cam.Transform.Position = new Vector3(3f, 2f, 1f);
        // The camera has no rotation and looks along +Z, so adding 0.5 and 200 to its Z lands
        // exactly on the near and far planes.
        var near = Clip(cam, cam.Transform.Position + new Vector3(0f, 0f, 0.5f));
        var far = Clip(cam, cam.Transform.Position + new Vector3(0f, 0f, 200f));
        // GL depth runs from -1 to 1. The projection helpers in System.Numerics map to 0 to 1, so
        // swapping one of them in would fail here.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void Packing_puts_the_material_in_the_fourth_column_and_keeps_the_transform()
    {
        var m = Matrix4x4.CreateScale(2f, 3f, 4f) * Matrix4x4.CreateTranslation(5f, 6f, 7f);
        // Pack changes the matrix in place, so the untouched copy is needed for the comparison at
        // the end.
        var before = m;
        SceneRenderer.Pack(ref m, Engine.Core.Color.FromBytes(10, 20, 30), new Engine.Core.Color(2f, 1f, 0f), 0.5f, 4);

        // 10 * 65536 + 20 * 256 + 30 = 660510. Three bytes stay below 2^24, the limit up to which
        // a float holds every whole number exactly.
        Assert.Equal((10 << 16) | (20 << 8) | 30, (int)m.M14);
        // The second colour (2, 1, 0) is brighter than a byte can hold, so it is split: divided by
        // its largest channel it becomes (1, 0.5, 0), stored as 255, 128, 0, and M34 keeps the
        // factor 2.
        Assert.Equal((255 << 16) | (128 << 8), (int)m.M24);
        Assert.Equal(2f, m.M34);
        // Two values share one float: 0.5 becomes 128 in the low part and 4 is multiplied by 256,
        // which gives 1152.
        Assert.Equal(128 + 256 * 4, (int)m.M44);
        var p = new Vector3(1f, 1f, 1f);
        // Written out with the first three columns only, the way a reader of a packed matrix has
        // to do it. For (1, 1, 1) both sides give (7, 9, 11), so the packed fourth column does not
        // disturb the position.
        Assert.Equal(Vector3.Transform(p, before), new Vector3(
            p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41,
            p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42,
            p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43));
    }

    [Theory]
    [InlineData(PrimitiveShape.Cube)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cone)]
    [InlineData(PrimitiveShape.Wedge)]
    public void Primitive_triangles_face_outward_and_fit_the_unit_cube(PrimitiveShape shape)
    {
        var g = PrimitiveGeometry.Build(shape);
        // Twelve indices are four triangles, the fewest that can close a solid.
        Assert.True(g.Indices.Count >= 12 && g.Indices.Count % 3 == 0);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in g.Positions) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Assert.True(Vector3.Distance(min, new Vector3(-0.5f)) < 1e-3f && Vector3.Distance(max, new Vector3(0.5f)) < 1e-3f, $"{min} {max}");
        // Every shape is convex around its centre, so each face's winding normal points away from it.
        var centroid = Vector3.Zero;
        foreach (var v in g.Positions) centroid += v;
        centroid /= g.Positions.Count;
        // Replaces the average of the vertices with a fixed point a third of the unit side up from
        // the bottom and in from the +Z side: -0.5 + 0.33 = -0.17 and 0.5 - 0.33 = 0.17. The
        // facing test only works from a point inside the solid.
        if (shape == PrimitiveShape.Wedge) centroid = new Vector3(0f, -0.17f, 0.17f);
        for (int i = 0; i < g.Indices.Count; i += 3)
        {
            var a = g.Positions[g.Indices[i]]; var b = g.Positions[g.Indices[i + 1]]; var c = g.Positions[g.Indices[i + 2]];
            // The cross product follows the winding order, so swapping two indices flips its sign.
            // A triangle without area gives a zero normal and fails the strict comparison too.
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centroid) > 0f, $"triangle {i / 3} of {shape} faces inward");
        }
    }

    [Fact]
    public void Frame_stats_percentiles_interpolate()
    {
        double[] sorted = [1, 2, 3, 4, 5];
        Assert.Equal(3, FrameStats.Percentile(sorted, 5, 50));
        // The rank is 0.99 * (5 - 1) = 3.96, which lies 96 % of the way from the value 4 to the
        // value 5. The second argument is how many entries count, so 0 below gives 0 although the
        // array is filled.
        Assert.Equal(4.96, FrameStats.Percentile(sorted, 5, 99), 6);
        Assert.Equal(0, FrameStats.Percentile(sorted, 0, 50));
    }

    [Theory]
    [InlineData(KeyboardKey.E, KeyCode.E)]
    [InlineData(KeyboardKey.Q, KeyCode.Q)]
    [InlineData(KeyboardKey.T, KeyCode.T)]
    [InlineData(KeyboardKey.One, KeyCode.Alpha1)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Space, KeyCode.Space)]
    [InlineData(KeyboardKey.LeftShift, KeyCode.LeftShift)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.F3, KeyCode.F3)]
    public void Raylib_keys_map_to_engine_key_codes(KeyboardKey key, int code) => Assert.Equal(code, KeyMap.ToEngine(key));

    [Fact]
    public void F12_is_never_read_as_game_input() => Assert.DoesNotContain(KeyboardKey.F12, KeyMap.Mapped);
}
