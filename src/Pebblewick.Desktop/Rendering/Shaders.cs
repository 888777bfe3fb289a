/*
 * Supplies the renderer's GLSL sources as constants. LitVertex unpacks the instance material and
 * feeds both LitFragment and BlobFragment, whose inputs match its outputs by name. Bits of
 * fragFlags steer them: 1 skips lighting, 4 writes surface alpha instead of the glow mask, 8 picks
 * a footprint shadow. In the material's last float the flags sit above an alpha byte, so 1279
 * means flag 4 at full alpha. The glow mask in scene alpha links the stages: GlowExtract
 * multiplies colour by it, Blur spreads a texture along one axis, and the composite programs add
 * glowTexture to the scene.
 */
namespace Pebblewick.Desktop.Rendering;

/// <summary>GLSL of the renderer. Instance data carries the material in the unused fourth column of each transform.</summary>
internal static class Shaders
{
    /// <summary>
    /// Lighting (sun, ambient, hemisphere, a little specular and rim) is worked out per vertex:
    /// the shapes are flat-faced or finely divided, so it matches per-pixel light closely, and
    /// software GL spends most of a frame in the pixel stage. Fog and the tone curve stay per pixel.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 viewProj;
        uniform vec3 cameraPosition;
        uniform vec3 sunDirection;   // the way the light travels
        uniform vec3 sunColor;       // colour times intensity
        uniform vec3 ambientColor;
        uniform vec3 hemiSkyColor;
        uniform vec3 hemiGroundColor;

        out vec3 fragPosition;
        out vec3 fragLit;
        out vec4 fragBase;
        out vec4 fragEmission;
        out vec3 fragLocal;
        flat out int fragFlags;

        vec3 unpackRgb(float v)
        {
            // The packed value is an exact integer. Above 2^23 floats are a whole unit apart, so
            // adding 0.5 rounded odd values up (a blue of 255 became 0 and carried into green).
            uint p = uint(v + 0.25);
            return vec3(float((p >> 16u) & 255u), float((p >> 8u) & 255u), float(p & 255u)) / 255.0;
        }

        void main()
        {
            mat4 m = instanceTransform;
            vec4 extra = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;

            uint tail = uint(extra.w + 0.5);
            fragFlags = int(tail >> 8u);
            fragBase = vec4(unpackRgb(extra.x), float(tail & 255u) / 255.0) * vertexColor;
            fragEmission = vec4(unpackRgb(extra.y) * extra.z, extra.z);

            vec4 world = m * vec4(vertexPosition, 1.0);
            mat3 r = mat3(m);
            vec3 invScale2 = 1.0 / max(vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2])), vec3(1e-8));
            vec3 n = normalize(r * (vertexNormal * invScale2));
            vec3 base = fragBase.rgb;
            if ((fragFlags & 1) != 0) fragLit = base;
            else
            {
                vec3 toLight = -normalize(sunDirection);
                float diffuse = max(dot(n, toLight), 0.0);
                vec3 hemi = mix(hemiGroundColor, hemiSkyColor, n.y * 0.5 + 0.5);
                vec3 view = normalize(cameraPosition - world.xyz);
                vec3 h = normalize(toLight + view);
                float spec = pow(max(dot(n, h), 0.0), 32.0) * 0.12 * diffuse;
                float rim = pow(1.0 - max(dot(n, view), 0.0), 3.0) * 0.08;
                fragLit = base * (ambientColor + hemi + sunColor * diffuse) + sunColor * spec + hemiSkyColor * rim;
            }
            fragPosition = world.xyz;
            fragLocal = vertexPosition;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// Fog is mixed in after the tone curve, so with no glow and full fog the pixel is exactly
    /// fogColor. The max with 1e-3 keeps a linear fog whose start equals its end from dividing by
    /// zero. With start 50, end 150 and a distance of 100, fog is 0.5; a glow of 1 cuts its mix to
    /// 0.5 * 0.4 = 0.2. At glowScale 1 the mask is then about 0.23. BlobFragment repeats the fog
    /// expression, so change both together or shadows fade out of step.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragLit;
        in vec4 fragBase;
        in vec4 fragEmission;
        flat in int fragFlags;

        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec4 fogParams;      // mode (0 none, 1 linear, 2 exponential), start, end, density
        uniform float glowScale;

        out vec4 finalColor;

        void main()
        {
            float d = length(fragPosition - cameraPosition);
            float fog = fogParams.x < 0.5 ? 0.0 : fogParams.x < 1.5
                ? clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 1e-3), 0.0, 1.0)
                : 1.0 - exp(-(fogParams.w * d) * (fogParams.w * d));
            float glow = fragEmission.w;
            vec3 c = fragLit + fragEmission.rgb;
            // A filmic curve: keeps mid tones, rolls bright emission off softly instead of clipping.
            c = clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
            // Glowing surfaces punch through the haze more than plain ones.
            c = mix(c, fogColor, fog * (1.0 - 0.6 * clamp(glow, 0.0, 1.0)));
            // Faint emission (lit windows, road paint) lights its own surface but does not bloom;
            // lamps and beacons do.
            float glowMask = clamp((glow - 0.35) * 0.55 * glowScale, 0.0, 1.0) * (1.0 - fog * 0.7);
            finalColor = vec4(c, (fragFlags & 4) != 0 ? fragBase.a : glowMask);
        }
        """;

    /// <summary>Soft round shadows on the ground: dark at the centre, nothing at the rim, faded by fog.</summary>
    public const string BlobFragment = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragBase;
        in vec3 fragLocal;
        flat in int fragFlags;
        uniform vec3 cameraPosition;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragPosition - cameraPosition);
            float fog = fogParams.x < 0.5 ? 0.0 : fogParams.x < 1.5
                ? clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 1e-3), 0.0, 1.0)
                : 1.0 - exp(-(fogParams.w * d) * (fogParams.w * d));
            // Round blobs, or (flag 8) the soft-edged footprint of something large standing on the ground.
            // A footprint's colour carries where its fade starts on x and z (the caster's edge).
            vec2 q = abs(fragLocal.xz) * 2.0;
            float shade = (fragFlags & 8) != 0
                ? (1.0 - smoothstep(fragBase.r, 1.0, q.x)) * (1.0 - smoothstep(fragBase.g, 1.0, q.y))
                : 1.0 - smoothstep(0.4, 1.0, length(q));
            finalColor = vec4(0.02, 0.02, 0.05, fragBase.a * shade * (1.0 - fog));
        }
        """;

    /// <summary>Vertex stage of the full-screen passes (raylib's texture drawing feeds it).</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Bright pass: colour times the glow mask (alpha) over each 4 x 4 block while shrinking,
    /// from four filtered taps that each average a 2 x 2 quad (a close, cheap stand-in for
    /// weighting every pixel on its own).
    /// </summary>
    public const string GlowExtract = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 sourceTexel;
        out vec4 finalColor;
        void main()
        {
            vec4 a = texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * sourceTexel);
            vec4 b = texture(texture0, fragTexCoord + vec2(1.0, -1.0) * sourceTexel);
            vec4 c = texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * sourceTexel);
            vec4 d = texture(texture0, fragTexCoord + vec2(1.0, 1.0) * sourceTexel);
            finalColor = vec4((a.rgb * a.a + b.rgb * b.a + c.rgb * c.a + d.rgb * d.a) * 0.25, 1.0);
        }
        """;

    /// <summary>
    /// Blurs along one axis per run, nine taps each; a run with a horizontal direction followed by
    /// a vertical one gives a two-dimensional blur for 18 reads a pixel instead of 81. The centre
    /// weight plus twice the other four sums to about 1 (0.227 + 2 * 0.3865), so an even area keeps
    /// its brightness; new weights must keep that sum. Steps are 1.5 texels, so the farthest tap
    /// lies 4 * 1.5 = 6 texels out, and odd steps land between texels, where a linear filter
    /// averages two of them.
    /// </summary>
    public const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 direction;   // one texel along the blur axis
        out vec4 finalColor;
        void main()
        {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec3 c = texture(texture0, fragTexCoord).rgb * w[0];
            for (int i = 1; i < 5; i++)
            {
                c += texture(texture0, fragTexCoord + direction * float(i) * 1.5).rgb * w[i];
                c += texture(texture0, fragTexCoord - direction * float(i) * 1.5).rgb * w[i];
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Final image: scene plus glow, colour grading, vignette and the fader; alpha is always 1.</summary>
    public const string Composite = CompositeHead + """
            vec3 c = texture(texture0, uv).rgb;
        """ + CompositeTail;

    /// <summary>The same with a radial blur toward a centre; a separate program, so the plain one never pays for the loop.</summary>
    public const string CompositeRadial = CompositeHead + """
            vec2 dir = uv - radialBlur.xy;
            vec3 c = vec3(0.0);
            for (int i = 0; i < 8; i++) c += texture(texture0, uv - dir * radialBlur.z * float(i) / 8.0).rgb;
            c /= 8.0;
        """ + CompositeTail;

    /// <summary>
    /// Opening shared by both composite programs; it leaves main unfinished, so whatever follows
    /// must declare vec3 c from uv before CompositeTail uses it and closes the brace. A raw string
    /// has no line break after its last line, so the pieces join on one line. Ending a piece with a
    /// line comment would therefore swallow the start of the next one. The #version line must stay
    /// first in the string. radialBlur is declared for both programs but read only by
    /// CompositeRadial, so a GLSL compiler may drop it from the plain one and leave it without a
    /// location.
    /// </summary>
    private const string CompositeHead = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D glowTexture;
        uniform float glowStrength;
        uniform float vignette;        // 0 none .. 1 strong
        uniform vec3 gradeLift;        // added to shadows
        uniform vec3 gradeGain;        // multiplies the image
        uniform float saturation;
        uniform float contrast;
        uniform vec4 fadeColor;        // rgb and amount
        uniform vec3 radialBlur;       // centre x, centre y (0..1), strength
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
        """;

    /// <summary>
    /// Above 0.8 the curve starts with slope 0.2 * 5 = 1, so there is no visible join, and it nears
    /// 1 without passing it: 1.0 becomes 0.8 + 0.2 * 0.632, about 0.93. Lift is scaled by 1 - c, so
    /// it raises black fully and leaves white alone; contrast pivots on 0.5 and can push values
    /// below 0 or above 1, which the final clamp catches. The vignette reaches full strength in the
    /// corners (0.5 * 1.6 = 0.8, past 0.75). The fade comes last, so an amount of 1 gives the plain
    /// fade colour.
    /// </summary>
    private const string CompositeTail = """
            c += texture(glowTexture, uv).rgb * glowStrength;
            // Glow added on a bright surface rolls off toward white instead of clipping flat.
            vec3 over = max(c - 0.8, 0.0);
            c = min(c, 0.8) + 0.2 * (1.0 - exp(-over * 5.0));
            c = c * gradeGain + gradeLift * (1.0 - c);
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(l), c, saturation);
            c = (c - 0.5) * contrast + 0.5;
            vec2 d = uv - 0.5;
            c *= 1.0 - vignette * smoothstep(0.25, 0.75, dot(d, d) * 1.6);
            c = mix(c, fadeColor.rgb, fadeColor.a);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
