/*
 * Renders the scene off screen and turns it into the final picture with a glow pass. Each frame
 * must call BeginScene, EndScene, Prepare and Composite in that order: Prepare reads the finished
 * scene and leaves the blurred glow in _glowA, and Composite combines the two. BeginScene
 * recreates the images when the size changes. The constructor loads shaders, so the raylib window
 * must be open first.
 */
using System.Numerics;
using Raylib_cs;

namespace Pebblewick.Desktop.Rendering;

/// <summary>Screen-wide look applied when the scene image reaches the window.</summary>
internal struct PostSettings
{
    /// <summary>
    /// Composite passes these values to the shader unchanged, except that it flips RadialBlur's y.
    /// </summary>
    public float GlowStrength;
    public float Vignette;
    public Vector3 GradeLift;
    public Vector3 GradeGain;
    public float Saturation;
    public float Contrast;
    /// <summary>Colour the picture fades to, and how far (0..1).</summary>
    public Vector4 Fade;
    /// <summary>Centre (0..1, y down) and strength of a radial blur; strength 0 is off.</summary>
    public Vector3 RadialBlur;

    /// <summary>
    /// Start from this rather than from a zeroed struct, whose gain, saturation and contrast would
    /// all be 0.
    /// </summary>
    public static PostSettings Default => new()
    {
        GlowStrength = 1.4f,
        Vignette = 0.35f,
        GradeLift = Vector3.Zero,
        GradeGain = Vector3.One,
        Saturation = 1.05f,
        Contrast = 1.04f,
        Fade = Vector4.Zero,
        RadialBlur = Vector3.Zero,
    };
}

/// <summary>
/// The scene is drawn into an off-screen image; its glow mask (alpha) is shrunk, blurred and
/// added back, then grading, vignette, radial blur and the fader make the window's picture.
/// </summary>
internal sealed class PostStack : IDisposable
{
    /// <summary>
    /// Glow images have a quarter of the scene's width and height: 1280 × 720 gives 320 × 180, a
    /// sixteenth of the pixels to blur.
    /// </summary>
    private const int GlowDivisor = 4;
    private readonly Shader _extract, _blur;
    private readonly CompositeProgram _plain, _radial;
    private readonly int _locTexel, _locDirection;
    private readonly FrameStats _stats;
    private RenderTexture2D _scene, _glowA, _glowB;
    /// <summary>
    /// Size of the current images; a width of 0 means that none are allocated.
    /// </summary>
    private int _width, _height;

    public PostStack(FrameStats stats)
    {
        _stats = stats;
        _extract = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.GlowExtract);
        _blur = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.Blur);
        _plain = new CompositeProgram(Shaders.Composite);
        _radial = new CompositeProgram(Shaders.CompositeRadial);
        _locTexel = Raylib.GetShaderLocation(_extract, "sourceTexel");
        _locDirection = Raylib.GetShaderLocation(_blur, "direction");
    }

    /// <summary>
    /// A composite shader with its uniform locations, looked up once because they belong to one
    /// linked program. A name the shader lacks gives -1, and setting that location does nothing, so
    /// Composite can make the same calls for either program.
    /// </summary>
    private sealed class CompositeProgram
    {
        public readonly Shader Shader;
        public readonly int GlowTex, GlowStrength, Vignette, Lift, Gain, Saturation, Contrast, Fade, Radial;

        public CompositeProgram(string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, fragment);
            GlowTex = Raylib.GetShaderLocation(Shader, "glowTexture");
            GlowStrength = Raylib.GetShaderLocation(Shader, "glowStrength");
            Vignette = Raylib.GetShaderLocation(Shader, "vignette");
            Lift = Raylib.GetShaderLocation(Shader, "gradeLift");
            Gain = Raylib.GetShaderLocation(Shader, "gradeGain");
            Saturation = Raylib.GetShaderLocation(Shader, "saturation");
            Contrast = Raylib.GetShaderLocation(Shader, "contrast");
            Fade = Raylib.GetShaderLocation(Shader, "fadeColor");
            Radial = Raylib.GetShaderLocation(Shader, "radialBlur");
        }
    }

    public int Width => _width;
    public int Height => _height;

    /// <summary>Starts drawing the scene into the off-screen image of the given size.</summary>
    public void BeginScene(int width, int height)
    {
        // A minimised window can report a size of 0; at least 1 keeps the images valid and keeps 0
        // free to mean "none allocated".
        EnsureTargets(Math.Max(1, width), Math.Max(1, height));
        Raylib.BeginTextureMode(_scene);
    }

    public void EndScene() => Raylib.EndTextureMode();

    /// <summary>Glow passes into the small images; call outside any drawing target.</summary>
    public void Prepare()
    {
        int gw = _glowA.Texture.Width, gh = _glowA.Texture.Height;
        // First pass: the extract shader reads the full-size scene and writes the small image.
        Raylib.BeginTextureMode(_glowA);
        Raylib.BeginShaderMode(_extract);
        // The step is one texel of the source, the full-size scene, not of the small target.
        Raylib.SetShaderValue(_extract, _locTexel, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
        Blit(_scene.Texture, gw, gh);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        // The blur is split into a horizontal and a vertical pass, which costs far fewer samples
        // than a square kernel. The passes alternate between two images because an image cannot be
        // read while it is being drawn into.
        Raylib.BeginTextureMode(_glowB);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _locDirection, new Vector2(1f / gw, 0f), ShaderUniformDataType.Vec2);
        Blit(_glowA.Texture, gw, gh);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        // The vertical pass writes back to _glowA, the image Composite reads.
        Raylib.BeginTextureMode(_glowA);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _locDirection, new Vector2(0f, 1f / gh), ShaderUniformDataType.Vec2);
        Blit(_glowB.Texture, gw, gh);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the final picture over the whole current target (the window).</summary>
    public void Composite(in PostSettings p, int screenWidth, int screenHeight)
    {
        // The radial program is used only when the strength exceeds 0.001; otherwise the plain one
        // runs.
        var c = p.RadialBlur.Z > 0.001f ? _radial : _plain;
        var sh = c.Shader;
        Raylib.BeginShaderMode(sh);
        // raylib binds an extra texture only for the next batch drawn, so it is set after
        // BeginShaderMode and again on every call.
        Raylib.SetShaderValueTexture(sh, c.GlowTex, _glowA.Texture);
        Raylib.SetShaderValue(sh, c.GlowStrength, p.GlowStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sh, c.Vignette, p.Vignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sh, c.Lift, p.GradeLift, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, c.Gain, p.GradeGain, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, c.Saturation, p.Saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sh, c.Contrast, p.Contrast, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sh, c.Fade, p.Fade, ShaderUniformDataType.Vec4);
        // The setting measures y downwards but the shader gets it upwards, so a centre at 0.25 is
        // passed as 0.75.
        var radial = new Vector3(p.RadialBlur.X, 1f - p.RadialBlur.Y, p.RadialBlur.Z);
        Raylib.SetShaderValue(sh, c.Radial, radial, ShaderUniformDataType.Vec3);
        Blit(_scene.Texture, screenWidth, screenHeight);
        Raylib.EndShaderMode();
    }

    /// <summary>Draws an off-screen image over the target; their rows run the other way, hence the negative height.</summary>
    private void Blit(Texture2D source, int width, int height)
    {
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        // Flushes at once, so the quad is drawn with the shader, uniforms and target that are
        // current now. Prepare adds three draw calls this way and Composite one.
        Rlgl.DrawRenderBatchActive();
        _stats.DrawCalls++;
    }

    private void EnsureTargets(int width, int height)
    {
        // Runs every frame, so an unchanged size must return without reallocating.
        if (width == _width && height == _height) return;
        Release();
        _width = width;
        _height = height;
        _scene = Raylib.LoadRenderTexture(width, height);
        _glowA = Raylib.LoadRenderTexture(Math.Max(1, width / GlowDivisor), Math.Max(1, height / GlowDivisor));
        _glowB = Raylib.LoadRenderTexture(Math.Max(1, width / GlowDivisor), Math.Max(1, height / GlowDivisor));
        // Clamped, or the blur would wrap light from the top edge onto the bottom one.
        foreach (var t in new[] { _scene.Texture, _glowA.Texture, _glowB.Texture })
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
    }

    private void Release()
    {
        // Nothing to free before the first BeginScene, or on a second call.
        if (_width == 0) return;
        Raylib.UnloadRenderTexture(_scene);
        Raylib.UnloadRenderTexture(_glowA);
        Raylib.UnloadRenderTexture(_glowB);
        // Back to "none allocated", so the images are not unloaded twice and the next BeginScene
        // makes new ones.
        _width = _height = 0;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_extract);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_plain.Shader);
        Raylib.UnloadShader(_radial.Shader);
    }
}
