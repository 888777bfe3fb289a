using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Rendering;
using Raylib_cs;
using EngineColor = Pebblewick.Engine.Core.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Pebblewick.Desktop.Rendering;

/// <summary>
/// Draws a world's renderers from its main camera into the current target: sky, opaque
/// primitives instanced per shape, blob shadows, then transparent surfaces back to front.
/// The engine's world is left-handed; the projection maps its view space (looking along +Z)
/// straight to GL clip space, so nothing is mirrored, and front faces are the clockwise ones.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int FlagUnlit = 1, FlagBlob = 2, FlagTransparent = 4, FlagFootprint = 8;
    private const int ShapeCount = (int)PrimitiveShape.Custom;
    /// <summary>Height over the shadow plane that clears kerbed pavements and lawns, metres.</summary>
    private const float RaisedGroundHeight = 0.24f;

    private readonly GpuMeshes _meshes = new();
    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly Shader _blobShader;
    private RlMaterial _blobMaterial;
    private readonly int _locBlobViewProj, _locBlobCamera, _locBlobFog;
    private readonly int _locViewProj, _locCamera, _locSunDir, _locSunColor, _locAmbient, _locHemiSky, _locHemiGround, _locFogColor, _locFogParams, _locGlow;
    private readonly Batch[] _opaque = new Batch[ShapeCount];
    private readonly Batch _blobs = new();
    private readonly Batch _run = new();
    private readonly List<TransparentItem> _transparent = new();
    private readonly List<(MeshRenderer R, Matrix4x4 M)> _customOpaque = new();
    private readonly FrameStats _stats;
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<MeshRenderer, BodyLink> _bodies = new();
    private readonly Dictionary<RigidBody, (Vector3 Min, Vector3 Max)> _groups = new();
    private static readonly Comparison<TransparentItem> s_farFirst = static (a, b) => b.DistanceSq.CompareTo(a.DistanceSq);

    /// <summary>The rigid body a renderer moves with, looked up once.</summary>
    private sealed class BodyLink
    {
        public RigidBody? Body;
    }

    private struct TransparentItem
    {
        public MeshRenderer Renderer;
        public Matrix4x4 Matrix;
        public float DistanceSq;
    }

    private sealed class Batch
    {
        public Matrix4x4[] Items = new Matrix4x4[64];
        public float[] Keys = new float[64];
        public int Count;

        public void Add(in Matrix4x4 m, float key = 0f)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count * 2);
                Array.Resize(ref Keys, Count * 2);
            }
            Keys[Count] = key;
            Items[Count++] = m;
        }

        /// <summary>Nearest first, so hidden surfaces fail the depth test before shading.</summary>
        public void SortByKey() => Array.Sort(Keys, Items, 0, Count);
    }

    public SceneRenderer(FrameStats stats)
    {
        _stats = stats;
        for (int i = 0; i < ShapeCount; i++) _opaque[i] = new Batch();
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (_shader.Locs != null) _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _locViewProj = Raylib.GetShaderLocation(_shader, "viewProj");
        _locCamera = Raylib.GetShaderLocation(_shader, "cameraPosition");
        _locSunDir = Raylib.GetShaderLocation(_shader, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _locHemiSky = Raylib.GetShaderLocation(_shader, "hemiSkyColor");
        _locHemiGround = Raylib.GetShaderLocation(_shader, "hemiGroundColor");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogParams = Raylib.GetShaderLocation(_shader, "fogParams");
        _locGlow = Raylib.GetShaderLocation(_shader, "glowScale");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _blobShader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.BlobFragment);
        if (_blobShader.Locs != null) _blobShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_blobShader, "instanceTransform");
        _locBlobViewProj = Raylib.GetShaderLocation(_blobShader, "viewProj");
        _locBlobCamera = Raylib.GetShaderLocation(_blobShader, "cameraPosition");
        _locBlobFog = Raylib.GetShaderLocation(_blobShader, "fogParams");
        _blobMaterial = Raylib.LoadMaterialDefault();
        _blobMaterial.Shader = _blobShader;
    }

    public bool ShaderReady => _shader.Locs != null && _shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;

    /// <summary>View (world to camera, left-handed) and projection (to GL clip space), row-vector convention.</summary>
    public static void CameraMatrices(Camera cam, float aspect, out Matrix4x4 view, out Matrix4x4 projection)
    {
        var t = cam.Transform;
        var pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        Matrix4x4.Invert(pose, out view);
        float near = MathF.Max(0.01f, cam.NearClip), far = MathF.Max(near + 0.01f, cam.FarClip);
        float f = 1f / MathF.Tan(Mathx.Clamp(cam.FieldOfView, 1f, 179f) * Mathx.Deg2Rad * 0.5f);
        projection = new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    public void Draw(GameWorld world, Camera cam, int width, int height)
    {
        if (!ShaderReady) return;
        var rs = world.GetSystem<RenderSystem>();
        var settings = rs.Settings;
        float aspect = height > 0 ? (float)width / height : 16f / 9f;
        CameraMatrices(cam, aspect, out var view, out var proj);
        var viewProj = view * proj;
        var camPos = cam.Transform.Position;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var clear = cam.ClearMode == CameraClearMode.SolidColor ? cam.BackgroundColor : LowSky(settings);
        Raylib.ClearBackground(ToRl(clear, 0f));
        if (cam.ClearMode == CameraClearMode.Sky) DrawSky(cam, settings, width, height);
        Rlgl.DrawRenderBatchActive();

        // Raylib's own 3D drawing (lines, immediate geometry) uses the same matrices from here on.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        Collect(rs, cam, settings, view, camPos, aspect);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // GL front (counter-clockwise) faces are the engine's back faces
        SetUniforms(rs, settings, viewProj, camPos);

        for (int s = 0; s < ShapeCount; s++)
        {
            var b = _opaque[s];
            if (b.Count == 0) continue;
            DrawBatch(_meshes.Primitive((PrimitiveShape)s), b);
        }
        foreach (var (r, m) in _customOpaque)
        {
            _run.Count = 0;
            _run.Add(m);
            DrawBatch(_meshes.Custom(r.Mesh!, out _, out _), _run);
        }

        // Blended passes keep the glow mask in alpha untouched and write no depth.
        Rlgl.EnableColorBlend();
        Rlgl.ColorMask(true, true, true, false);
        Rlgl.DisableDepthMask();
        if (_blobs.Count > 0 && _blobShader.Locs != null)
        {
            Raylib.SetShaderValueMatrix(_blobShader, _locBlobViewProj, Matrix4x4.Transpose(viewProj));
            Raylib.SetShaderValue(_blobShader, _locBlobCamera, camPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_blobShader, _locBlobFog, FogParams(settings), ShaderUniformDataType.Vec4);
            DrawBatch(_meshes.Primitive(PrimitiveShape.Plane), _blobs, _blobMaterial);
        }
        DrawTransparent(camPos);
        Rlgl.EnableDepthMask();
    }

    /// <summary>After world drawing: back to raylib's defaults for 2D.</summary>
    public static void EndWorld()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    private void DrawBatch(Raylib_cs.Mesh mesh, Batch b) => DrawBatch(mesh, b, _material);

    private void DrawBatch(Raylib_cs.Mesh mesh, Batch b, RlMaterial material)
    {
        fixed (Matrix4x4* p = b.Items) Raylib.DrawMeshInstanced(mesh, material, p, b.Count);
        _stats.DrawCalls++;
        _stats.Instances += b.Count;
    }

    private void SetUniforms(RenderSystem rs, RenderSettings s, in Matrix4x4 viewProj, Vector3 camPos)
    {
        Raylib.SetShaderValueMatrix(_shader, _locViewProj, Matrix4x4.Transpose(viewProj));
        SetVec3(_locCamera, camPos);
        var sun = rs.Sun;
        if (sun != null && sun.IsActiveAndEnabled)
        {
            SetVec3(_locSunDir, Vector3.Normalize(sun.Direction));
            SetVec3(_locSunColor, Rgb(sun.Color) * sun.Intensity);
        }
        else
        {
            SetVec3(_locSunDir, -Vector3.UnitY);
            SetVec3(_locSunColor, Vector3.Zero);
        }
        SetVec3(_locAmbient, Rgb(s.AmbientColor));
        SetVec3(_locHemiSky, Rgb(s.HemisphereSkyColor));
        SetVec3(_locHemiGround, Rgb(s.HemisphereGroundColor));
        SetVec3(_locFogColor, Rgb(s.FogColor));
        Raylib.SetShaderValue(_shader, _locFogParams, FogParams(s), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locGlow, s.GlowIntensity, ShaderUniformDataType.Float);
    }

    private static Vector4 FogParams(RenderSettings s) => new((float)s.Fog, s.FogStartMeters, s.FogEndMeters, s.FogDensity);

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private void Collect(RenderSystem rs, Camera cam, RenderSettings settings, in Matrix4x4 view, Vector3 camPos, float aspect)
    {
        for (int i = 0; i < ShapeCount; i++) _opaque[i].Count = 0;
        _blobs.Count = 0;
        _transparent.Clear();
        _customOpaque.Clear();

        float tanY = MathF.Tan(Mathx.Clamp(cam.FieldOfView, 1f, 179f) * Mathx.Deg2Rad * 0.5f);
        float tanX = tanY * aspect;
        float secX = MathF.Sqrt(1f + tanX * tanX), secY = MathF.Sqrt(1f + tanY * tanY);
        float far = cam.FarClip;
        var mask = cam.CullingMask;
        var sun = rs.Sun;
        var sunFlat = sun != null ? new Vector2(sun.Direction.X, sun.Direction.Z) : Vector2.Zero;

        var list = rs.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mat = r.Material;
            if (mat == null || !r.IsActiveAndEnabled || !mask.Contains(r.SceneObject.Layer)) continue;

            var m = r.DrawMatrix;
            var body = BodyOf(r);
            if (body != null) m *= Interpolation(body);
            Vector3 centre, half;
            if (r.Shape == PrimitiveShape.Custom)
            {
                if (r.Mesh == null) continue;
                _meshes.Custom(r.Mesh, out var bmin, out var bmax);
                var lc = (bmin + bmax) * 0.5f;
                var lh = (bmax - bmin) * 0.5f;
                centre = Vector3.Transform(lc, m);
                half = AbsExtents(m, lh * 2f);
            }
            else
            {
                centre = m.Translation;
                half = AbsExtents(m, Vector3.One);
            }

            // Sphere against the view frustum.
            float radius = half.Length();
            var vc = Vector3.Transform(centre, view);
            if (vc.Z < -radius || vc.Z - radius > far) continue;
            if (MathF.Abs(vc.X) - vc.Z * tanX > radius * secX) continue;
            if (MathF.Abs(vc.Y) - vc.Z * tanY > radius * secY) continue;

            int flags = mat.Unlit ? FlagUnlit : 0;
            bool transparent = mat.Transparent;
            float alpha = mat.Color.A * mat.GetFloat("_Alpha", 1f);
            if (transparent) flags |= FlagTransparent;
            Pack(ref m, mat.Color, mat.Emission, transparent ? alpha : 1f, flags);

            if (transparent)
                _transparent.Add(new TransparentItem { Renderer = r, Matrix = m, DistanceSq = Vector3.DistanceSquared(centre, camPos) });
            else if (r.Shape == PrimitiveShape.Custom)
                _customOpaque.Add((r, Matrix4x4.Transpose(m)));
            else
                _opaque[(int)r.Shape].Add(Matrix4x4.Transpose(m), vc.Z + radius);

            if (r.CastShadows && !transparent)
            {
                // A body's parts (a character's limbs, a car's wheels) share one blob under the whole body.
                var owner = BodyOwner(r);
                if (owner == null) AddBlob(settings, centre, half, sunFlat);
                else if (_groups.TryGetValue(owner, out var g)) _groups[owner] = (Vector3.Min(g.Min, centre - half), Vector3.Max(g.Max, centre + half));
                else _groups[owner] = (centre - half, centre + half);
            }
        }
        foreach (var (_, g) in _groups) AddBlob(settings, (g.Min + g.Max) * 0.5f, (g.Max - g.Min) * 0.5f, sunFlat);
        _groups.Clear();
        _transparent.Sort(s_farFirst);
        for (int i = 0; i < ShapeCount; i++) _opaque[i].SortByKey();
    }

    private RigidBody? BodyOwner(MeshRenderer r)
    {
        if (!_bodies.TryGetValue(r, out var link))
        {
            link = new BodyLink { Body = r.SceneObject.GetComponentInParent<RigidBody>() };
            _bodies.Add(r, link);
        }
        var b = link.Body;
        return b != null && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy ? b : null;
    }

    /// <summary>The moving body whose interpolated pose a renderer is drawn at, if any.</summary>
    private RigidBody? BodyOf(MeshRenderer r)
    {
        var b = BodyOwner(r);
        return b != null && !b.IsKinematic ? b : null;
    }

    /// <summary>
    /// Moves a drawn shape from its body's last stepped pose to the pose between the last two
    /// steps, so motion is smooth when frames and physics steps do not line up. A body whose
    /// transform was moved since the step (a teleport) is drawn where it is.
    /// </summary>
    private static Matrix4x4 Interpolation(RigidBody body)
    {
        var t = body.Transform;
        var stepped = t.Position;
        if (Vector3.DistanceSquared(body.Position, stepped) > 1e-6f) return Matrix4x4.Identity;
        var delta = body.InterpolatedRotation * Quaternion.Inverse(t.Rotation);
        return Matrix4x4.CreateTranslation(-stepped) * Matrix4x4.CreateFromQuaternion(delta) * Matrix4x4.CreateTranslation(body.InterpolatedPosition);
    }

    private void AddBlob(RenderSettings s, Vector3 centre, Vector3 half, Vector2 sunFlat)
    {
        float bottom = centre.Y - half.Y;
        // Buildings and other large shapes standing on the ground get their footprint, soft-edged
        // and stretched a little away from the sun, instead of a blob spread far past their base.
        if (MathF.Max(half.X, half.Z) > s.ShadowMaxCasterHalfSizeMeters)
        {
            if (MathF.Abs(bottom - s.ShadowPlaneHeight) < 0.6f) AddFootprint(s, centre, half, sunFlat);
            return;
        }
        float above = bottom - s.ShadowPlaneHeight;
        if (above > s.ShadowMaxHeightMeters || above < -0.5f) return;
        // Something resting a little above the plane (a kerb, a step) gets its blob at its own foot,
        // lifted a little with the caster's size so it clears kerbs and road surfaces around it.
        float lift = 0.04f + MathF.Min(0.18f, half.Y * 0.02f);
        // Higher up (tree crowns, lamp heads, a jump or a flight) it lies over the raised surfaces
        // of the blocks (pavements, lawns, the plaza), not under them.
        bool resting = above < 0.6f;
        float y = resting ? bottom + lift : s.ShadowPlaneHeight + RaisedGroundHeight + lift;
        float fade = 1f - Mathx.Clamp01(MathF.Max(0f, above) / MathF.Max(0.01f, s.ShadowMaxHeightMeters));
        float strength = s.ShadowStrength * fade;
        if (strength <= 0.01f) return;
        var offset = sunFlat * (half.Y * 0.35f + MathF.Max(0f, above) * 0.5f);
        float spread = resting ? 3.2f : 2.4f;
        var size = new Vector3(half.X * spread + 0.5f, 1f, half.Z * spread + 0.5f);
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre.X + offset.X, y, centre.Z + offset.Y);
        Pack(ref m, EngineColor.Black, EngineColor.Black, strength, FlagBlob);
        _blobs.Add(Matrix4x4.Transpose(m));
    }

    private void AddFootprint(RenderSettings s, Vector3 centre, Vector3 half, Vector2 sunFlat)
    {
        // Flat slabs (roads, lawns, pool floors) cast nothing.
        if (half.Y < 0.75f) return;
        const float margin = 2.4f;
        var reach = sunFlat * MathF.Min(half.Y * 0.45f, 7f);
        var size = new Vector3(half.X * 2f + MathF.Abs(reach.X) + margin * 2f, 1f, half.Z * 2f + MathF.Abs(reach.Y) + margin * 2f);
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre.X + reach.X * 0.5f, s.ShadowPlaneHeight + 0.2f, centre.Z + reach.Y * 0.5f);
        // The fade runs from just inside the caster's edge to the footprint's rim.
        var fadeFrom = new EngineColor(Mathx.Clamp01((size.X - margin * 2.2f) / size.X), Mathx.Clamp01((size.Z - margin * 2.2f) / size.Z), 0f);
        Pack(ref m, fadeFrom, EngineColor.Black, s.ShadowStrength * 0.85f, FlagBlob | FlagFootprint);
        _blobs.Add(Matrix4x4.Transpose(m));
    }

    private void DrawTransparent(Vector3 camPos)
    {
        int i = 0;
        while (i < _transparent.Count)
        {
            var first = _transparent[i].Renderer;
            _run.Count = 0;
            int j = i;
            // Consecutive items of one primitive shape share a call; instances draw in order.
            while (j < _transparent.Count && _transparent[j].Renderer.Shape == first.Shape && first.Shape != PrimitiveShape.Custom)
                _run.Add(Matrix4x4.Transpose(_transparent[j++].Matrix));
            if (j == i) _run.Add(Matrix4x4.Transpose(_transparent[j++].Matrix));
            var mesh = first.Shape == PrimitiveShape.Custom ? _meshes.Custom(first.Mesh!, out _, out _) : _meshes.Primitive(first.Shape);
            DrawBatch(mesh, _run);
            i = j;
        }
    }

    /// <summary>World half-extents of a box of <paramref name="size"/> centred in local space.</summary>
    private static Vector3 AbsExtents(in Matrix4x4 m, Vector3 size)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f, hz = size.Z * 0.5f;
        return new Vector3(
            MathF.Abs(m.M11) * hx + MathF.Abs(m.M21) * hy + MathF.Abs(m.M31) * hz,
            MathF.Abs(m.M12) * hx + MathF.Abs(m.M22) * hy + MathF.Abs(m.M32) * hz,
            MathF.Abs(m.M13) * hx + MathF.Abs(m.M23) * hy + MathF.Abs(m.M33) * hz);
    }

    /// <summary>Puts the material in the transform's unused fourth column, which the shader reads back.</summary>
    internal static void Pack(ref Matrix4x4 m, EngineColor color, EngineColor emission, float alpha, int flags)
    {
        m.M14 = PackRgb(color.R, color.G, color.B);
        float intensity = MathF.Max(emission.R, MathF.Max(emission.G, emission.B));
        m.M24 = intensity > 1e-4f ? PackRgb(emission.R / intensity, emission.G / intensity, emission.B / intensity) : 0f;
        m.M34 = intensity;
        m.M44 = Math.Clamp((int)(alpha * 255f + 0.5f), 0, 255) + 256 * flags;
    }

    private static float PackRgb(float r, float g, float b)
        => (Byte(r) << 16) | (Byte(g) << 8) | Byte(b);

    private static int Byte(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>The sky below the horizon band; the target is cleared to it.</summary>
    private static EngineColor LowSky(RenderSettings s) => EngineColor.Lerp(s.SkyHorizonColor, s.SkyBottomColor, 0.5f);

    private static void DrawSky(Camera cam, RenderSettings s, int width, int height)
    {
        // The horizon is where a level view direction lands; above it the zenith colour, below the ground haze.
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        float horizonY;
        if (flat.LengthSquared() < 1e-6f) horizonY = fwd.Y > 0f ? height : 0f;
        else
        {
            var (px, inFront) = cam.WorldToScreenPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1e4f);
            horizonY = inFront ? px.Y * height / MathF.Max(1f, cam.PixelSize.Y) : (fwd.Y > 0f ? height : 0f);
        }
        horizonY = Math.Clamp(horizonY, 0f, height);
        var top = s.SkyColor(cam.ScreenPointToRay(new Vector2(cam.PixelSize.X * 0.5f, 0f)).Direction);
        int h = (int)horizonY;
        if (h > 0) Raylib.DrawRectangleGradientV(0, 0, width, h, ToRl(top, 0f), ToRl(s.SkyHorizonColor, 0f));
        // Below the horizon the ground usually covers the sky: a short band fades into the clear colour.
        int band = Math.Min(height - h, height / 6);
        if (band > 0) Raylib.DrawRectangleGradientV(0, h, width, band, ToRl(s.SkyHorizonColor, 0f), ToRl(LowSky(s), 0f));
    }

    public static RlColor ToRl(EngineColor c, float? alpha = null)
        => new((byte)Byte(c.R), (byte)Byte(c.G), (byte)Byte(c.B), (byte)Byte(alpha ?? c.A));

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_blobShader);
    }
}
