/*
 * Draws line renderers, then particle systems, as blended geometry over a scene that is already
 * drawn. The constructor builds one soft disc texture, shared by the particle quads. Draw changes
 * the depth and culling state, sends visible lines through SetBlend and DrawRibbon and visible
 * systems through SetBlend and DrawParticles, then puts the state back. raylib queues vertices and
 * draws them with whatever state is current at the flush, so the code flushes before it changes
 * state.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Rendering;
using Raylib_cs;
using EngineColor = Pebblewick.Engine.Core.Color;

namespace Pebblewick.Desktop.Rendering;

/// <summary>
/// Particles as soft camera-facing (or stretched, or oriented) quads and line renderers as
/// ribbons, drawn through raylib's immediate geometry after the opaque scene, depth-tested
/// but not depth-writing. Emissive materials add light; others blend.
/// </summary>
internal sealed class EffectsRenderer : IDisposable
{
    private readonly Texture2D _soft;
    private readonly FrameStats _stats;

    public EffectsRenderer(FrameStats stats)
    {
        _stats = stats;
        // A white disc whose alpha falls smoothly to nothing at its rim.
        const int size = 64;
        var img = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Texel centres are mapped to -1..1, so x = 0 gives about -0.98 and x = 63 about
                // 0.98, which keeps the disc symmetric.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // One minus the smoothstep curve: r = 0 gives 1, r = 0.5 gives 0.5, and the
                // corners, where r exceeds 1, are cut to 0.
                float a = r >= 1f ? 0f : 1f - r * r * (3f - 2f * r);
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * 255f)));
            }
        _soft = Raylib.LoadTextureFromImage(img);
        // The pixels are on the GPU by now, so the CPU image can be freed; the texture itself
        // lives until Dispose.
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
    }

    /// <summary>Draws inside the scene pass, with the scene's matrices current.</summary>
    public void Draw(RenderSystem rs, Camera cam)
    {
        var camPos = cam.Transform.Position;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        // Depth-tested but not depth-writing, or a quad's clear corners would hide what is behind it.
        Rlgl.DrawRenderBatchActive();
        // Comes after the flush above, so opaque geometry still queued is drawn while depth
        // writing is on.
        Rlgl.DisableDepthMask();
        // Quads and ribbons can face either way, depending on orientation and line direction, so
        // both sides must be drawn.
        Rlgl.DisableBackfaceCulling();

        var lines = rs.Lines;
        bool any = false;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            // A line needs two points to have a segment; DrawRibbon relies on this check, since it
            // reads point 0 unconditionally.
            if (!l.IsActiveAndEnabled || l.PositionCount < 2 || !cam.CullingMask.Contains(l.SceneObject.Layer)) continue;
            SetBlend(l.Material);
            DrawRibbon(l, camPos);
            any = true;
        }
        // Draws the last ribbon while its blend mode is still set; earlier ribbons were flushed by
        // the next line's SetBlend.
        if (any) Flush();

        var systems = rs.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || !cam.CullingMask.Contains(ps.SceneObject.Layer)) continue;
            SetBlend(ps.Material);
            DrawParticles(ps, right, up);
            Flush();
        }
        // The begin and end pair leaves raylib in its default alpha blending, whatever mode the
        // last material chose. Culling and depth writing follow, so that later drawing finds them
        // on again.
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        _stats.DrawCalls++;
    }

    private static void SetBlend(Pebblewick.Engine.Rendering.Material? m)
    {
        // Any emission summing to more than 0.01 switches to additive; a missing material blends
        // by alpha.
        bool additive = m != null && (m.Emission.R + m.Emission.G + m.Emission.B) > 0.01f;
        // Vertices queued for the previous material must be drawn before the mode changes, or they
        // would take the new one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
    }

    private void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var toWorld = ps.SimulationToWorld;
        // Without a material the tint is white, which leaves the particle's own colour unchanged.
        var tint = ps.Material?.Color ?? EngineColor.White;
        var particles = ps.Particles;
        // The texture is set after Begin: starting a new primitive mode resets the batch's texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_soft.Id);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var pos = Vector3.Transform(p.Position, toWorld);
            float half = p.Size * 0.5f;
            // Half-extents of the quad in world space: a runs towards the texture's right edge, b
            // towards its top. Each render mode only has to choose these two.
            Vector3 a, b;
            switch (ps.RenderMode)
            {
                case ParticleRenderMode.Stretched:
                    {
                        var v = Vector3.TransformNormal(p.Velocity, toWorld);
                        // Along the velocity as seen on screen, as long as the speed asks for.
                        var along = v - Vector3.Dot(v, Vector3.Cross(right, up)) * Vector3.Cross(right, up);
                        float len = along.Length();
                        // A particle at rest, or moving straight along the view axis, has no
                        // usable screen direction, so the camera's up is used rather than dividing
                        // by almost zero.
                        var dir = len > 1e-4f ? along / len : up;
                        var side = Vector3.Normalize(Vector3.Cross(dir, Vector3.Cross(right, up)));
                        a = side * half;
                        // The length uses the full world speed, not just the part seen on screen.
                        // With size 0.2, speed 5 and VelocityScale 0.1, the half-length is 0.1 +
                        // 0.5 = 0.6.
                        b = dir * (half + v.Length() * ps.VelocityScale);
                        break;
                    }
                case ParticleRenderMode.Oriented:
                    // The quad spans the particle's own x and z axes, so it lies flat in the xz
                    // plane at identity orientation. Only the position goes through toWorld here;
                    // the orientation is used as it stands.
                    a = Vector3.Transform(Vector3.UnitX, p.Orientation) * half;
                    b = Vector3.Transform(Vector3.UnitZ, p.Orientation) * half;
                    break;
                default:
                    {
                        // Rotation is in degrees and turns the quad in the screen plane: at 90, a
                        // points along up and b along minus right.
                        float rad = p.Rotation * (MathF.PI / 180f);
                        float c = MathF.Cos(rad), s = MathF.Sin(rad);
                        a = (right * c + up * s) * half;
                        b = (up * c - right * s) * half;
                        break;
                    }
            }
            var col = p.Color * tint;
            Rlgl.Color4ub(B(col.R), B(col.G), B(col.B), B(col.A));
            Rlgl.TexCoord2f(0f, 0f); V(pos - a + b);
            Rlgl.TexCoord2f(0f, 1f); V(pos - a - b);
            Rlgl.TexCoord2f(1f, 1f); V(pos + a - b);
            Rlgl.TexCoord2f(1f, 0f); V(pos + a + b);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawRibbon(LineRenderer l, Vector3 camPos)
    {
        int n = l.PositionCount;
        bool loop = l.Loop && n > 2;
        // A loop gets one more segment, back to the start: 4 points give 4 segments, and s = 4
        // wraps to index 0. Two points cannot loop.
        int segments = loop ? n : n - 1;
        // The floor keeps t finite when all the points coincide.
        float total = MathF.Max(1e-4f, l.Length());
        var normal = l.Transform.Forward;
        float walked = 0f;
        Rlgl.Begin(DrawMode.Triangles);
        var prevP = l.GetWorldPosition(0);
        Side(l, 0, n, loop, camPos, normal, out var prevSide);
        var prevCol = l.ColorAt(0f);
        float prevW = l.WidthAt(0f) * 0.5f;
        for (int s = 1; s <= segments; s++)
        {
            int idx = s % n;
            var p = l.GetWorldPosition(idx);
            walked += Vector3.Distance(prevP, p);
            // Colour and width are sampled by distance walked, not by point index, so unevenly
            // spaced points do not distort the gradient.
            float t = walked / total;
            Side(l, idx, n, loop, camPos, normal, out var side);
            var col = l.ColorAt(t);
            float w = l.WidthAt(t) * 0.5f;
            var a0 = prevP - prevSide * prevW; var a1 = prevP + prevSide * prevW;
            var b0 = p - side * w; var b1 = p + side * w;
            // Two triangles fill the strip between the previous cross-section and this one.
            // Neighbouring segments reuse the same side vector and width, so the ribbon has no
            // gaps at its joints.
            Vtx(prevCol, a0); Vtx(prevCol, a1); Vtx(col, b1);
            Vtx(prevCol, a0); Vtx(col, b1); Vtx(col, b0);
            prevP = p; prevSide = side; prevCol = col; prevW = w;
        }
        Rlgl.End();
    }

    /// <summary>The ribbon's sideways direction at a point: across the camera's view, or across its transform's z for a flat line.</summary>
    private static void Side(LineRenderer l, int i, int n, bool loop, Vector3 camPos, Vector3 flatNormal, out Vector3 side)
    {
        var p = l.GetWorldPosition(i);
        // The tangent runs from the previous neighbour to the next one, which averages the
        // direction at a bend. An open end uses the point itself in place of the missing
        // neighbour; a loop wraps round.
        var prev = i > 0 ? l.GetWorldPosition(i - 1) : loop ? l.GetWorldPosition(n - 1) : p;
        var next = i < n - 1 ? l.GetWorldPosition(i + 1) : loop ? l.GetWorldPosition(0) : p;
        var tangent = next - prev;
        if (tangent.LengthSquared() < 1e-10f) tangent = Vector3.UnitZ;
        var facing = l.Alignment == LineAlignment.View ? camPos - p : flatNormal;
        var c = Vector3.Cross(tangent, facing);
        // The cross product vanishes when the line points straight along the facing direction; a
        // fixed axis then avoids normalizing a zero vector.
        side = c.LengthSquared() > 1e-10f ? Vector3.Normalize(c) : Vector3.UnitX;
    }

    private static void Vtx(EngineColor c, Vector3 p)
    {
        Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>
    /// Rounds to the nearest byte and clamps, so 0.5 becomes 128 and colours brighter than 1 stop
    /// at 255 instead of wrapping.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose() => Raylib.UnloadTexture(_soft);
}
