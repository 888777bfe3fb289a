/*
 * Paints the interface over the frame with raylib shapes and text. DrawCanvases walks the active
 * canvases in list order, then the debug items, so later items cover earlier ones; DrawItems sends
 * text to DrawText and the rest to DrawImage. DrawTouchControls draws its own layer, and both end
 * by flushing raylib's batch and adding one to the shared frame statistics. The window must exist
 * before construction, since a font is uploaded as a texture, and must still exist at Dispose.
 */
using System.Numerics;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.UI;
using Raylib_cs;
using EngineColor = Pebblewick.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Pebblewick.Desktop.Rendering;

/// <summary>Draws the canvases' draw lists, the debug UI and the on-screen touch controls, in screen pixels.</summary>
internal sealed class UIRenderer : IDisposable
{
    /// <summary>
    /// Glyphs are rasterised once at this pixel height and scaled when drawn, so 12 px text uses
    /// them at a quarter size.
    /// </summary>
    private const float FontLoadSize = 48f;
    private static readonly string[] s_fontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    ];

    private readonly Font _font;
    /// <summary>
    /// True only when _font was loaded from a file here; raylib owns its default font, so Dispose
    /// must leave that one alone.
    /// </summary>
    private readonly bool _ownFont;
    private readonly FrameStats _stats;

    public UIRenderer(FrameStats stats)
    {
        _stats = stats;
        foreach (var path in s_fontCandidates)
        {
            if (!File.Exists(path)) continue;
            // Null and 0 select raylib's default character set, the printable ASCII range.
            _font = Raylib.LoadFontEx(path, (int)FontLoadSize, null, 0);
            if (_font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                _ownFont = true;
                break;
            }
        }
        if (!_ownFont) _font = Raylib.GetFontDefault();
    }

    public void DrawCanvases(UISystem ui)
    {
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            DrawItems(canvas.DrawItems);
        }
        DrawItems(ui.DebugDrawItems);
        Rlgl.DrawRenderBatchActive();
        _stats.DrawCalls++;
    }

    private void DrawItems(ReadOnlySpan<UIDrawItem> items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            // Half a step of an 8-bit channel is about 0.00196, so items dropped here would be
            // practically invisible.
            if (it.Color.A <= 0.002f) continue;
            if (it.Kind == UIDrawKind.Text) DrawText(it);
            else DrawImage(it);
        }
    }

    private static void DrawImage(in UIDrawItem it)
    {
        var col = ToRl(it.Color);
        var r = it.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (it.FillMethod == FillMethod.Radial360)
        {
            var e = it.ElementRect;
            var centre = new Vector2(e.X + e.Width * 0.5f, e.Y + e.Height * 0.5f);
            float radius = MathF.Min(e.Width, e.Height) * 0.5f;
            // Raylib's angles run clockwise on screen from +X; origins are bottom, right, top, left.
            float start = it.FillOrigin switch { FillOrigin.RadialRight => 0f, FillOrigin.RadialTop => 270f, FillOrigin.RadialLeft => 180f, _ => 90f };
            // A quarter fill from the top, clockwise, runs from 270 to 360, the upper right
            // quarter; anticlockwise it runs from 270 back to 180, which is why the ends are
            // sorted before the call.
            float sweep = 360f * Math.Clamp(it.FillAmount, 0f, 1f);
            float end = it.FillClockwise ? start + sweep : start - sweep;
            Raylib.DrawCircleSector(centre, radius, MathF.Min(start, end), MathF.Max(start, end), 48, col);
            return;
        }
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        switch (it.Shape)
        {
            case ImageShape.Circle:
            case ImageShape.Icon:
                // The centre is cut to whole pixels because DrawEllipse takes ints (17.5 becomes
                // 17); the radii keep their fractions.
                Raylib.DrawEllipse((int)(r.X + r.Width * 0.5f), (int)(r.Y + r.Height * 0.5f), r.Width * 0.5f, r.Height * 0.5f, col);
                break;
            case ImageShape.Rounded:
                {
                    float minSide = MathF.Min(r.Width, r.Height);
                    // Raylib wants the corner radius as a share of half the shorter side: 8 on a
                    // side of 40 gives 0.4, and anything past half the side is held at 1, a full
                    // pill.
                    float roundness = minSide > 0f ? Math.Clamp(it.CornerRadius * 2f / minSide, 0f, 1f) : 0f;
                    Raylib.DrawRectangleRounded(rect, roundness, 8, col);
                    break;
                }
            default:
                if (MathF.Abs(it.RotationDegrees) > 0.01f)
                {
                    // DrawRectanglePro puts the pivot at the rectangle's x and y, so these move to
                    // the centre: a 40 x 20 box at (100, 50) is passed as (120, 60) with pivot
                    // (20, 10).
                    var pivot = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
                    Raylib.DrawRectanglePro(new Rectangle(r.X + pivot.X, r.Y + pivot.Y, r.Width, r.Height), pivot, it.RotationDegrees, col);
                }
                else Raylib.DrawRectangleRec(rect, col);
                break;
        }
    }

    private void DrawText(in UIDrawItem it)
    {
        var text = it.Text;
        if (string.IsNullOrEmpty(text)) return;
        float size = MathF.Max(6f, it.FontSize);
        float spacing = size * 0.02f;
        var measured = Measure(text, size, spacing);
        var r = it.Rect;
        // Relies on the alignment values running left, centre, right within top, middle, bottom
        // rows: 5 gives column 2 and row 1, so right and middle.
        int a = (int)it.Alignment;
        float x = (a % 3) switch { 0 => r.X, 1 => r.X + (r.Width - measured.X) * 0.5f, _ => r.X + r.Width - measured.X };
        float y = (a / 3) switch { 0 => r.Y, 1 => r.Y + (r.Height - measured.Y) * 0.5f, _ => r.Y + r.Height - measured.Y };
        Draw(text, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, ToRl(it.Color));
    }

    /// <summary>The touch-control layer: sticks as rings with a knob, buttons as labelled discs; drag areas are invisible.</summary>
    public void DrawTouchControls(TouchControls controls)
    {
        float alpha = Math.Clamp(controls.Alpha, 0f, 1f);
        if (alpha <= 0.01f) return;
        var list = controls.Controls;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Visible) continue;
            var sr = c.ScreenRect;
            switch (c)
            {
                case TouchJoystick j:
                    {
                        var centre = j.ToScreen(j.StickCenter);
                        var knob = j.ToScreen(j.KnobPosition);
                        // Measures a point one stick radius to the right after conversion, so the
                        // drawn radius follows whatever scale ToScreen applies.
                        float radius = (j.ToScreen(j.StickCenter + new Vector2(j.Radius, 0f)) - centre).Length();
                        Raylib.DrawCircleV(centre, radius, Fade(new RlColor(20, 24, 32, 110), alpha));
                        Raylib.DrawRing(centre, radius - 3f, radius, 0f, 360f, 48, Fade(new RlColor(235, 240, 255, 170), alpha));
                        Raylib.DrawCircleV(knob, radius * 0.42f, Fade(new RlColor(235, 240, 255, j.IsHeld ? 220 : 150), alpha));
                        break;
                    }
                case TouchButton b:
                    {
                        var centre = new Vector2(sr.X + sr.Width * 0.5f, sr.Y + sr.Height * 0.5f);
                        float radius = MathF.Min(sr.Width, sr.Height) * 0.5f;
                        Raylib.DrawCircleV(centre, radius, Fade(b.IsHeld ? new RlColor(255, 190, 90, 200) : new RlColor(20, 24, 32, 130), alpha));
                        Raylib.DrawRing(centre, radius - 3f, radius, 0f, 360f, 40, Fade(new RlColor(235, 240, 255, 180), alpha));
                        var label = b.Label.Length > 0 ? b.Label : b.ButtonName;
                        if (label.Length > 0)
                        {
                            float size = radius * 0.55f;
                            var m = Measure(label, size, 1f);
                            Draw(label, centre - m * 0.5f, size, 1f, Fade(RlColor.RayWhite, alpha));
                        }
                        break;
                    }
            }
        }
        Rlgl.DrawRenderBatchActive();
        _stats.DrawCalls++;
    }

    public void DrawOverlayText(string text, int x, int y, float size, RlColor color)
        => Draw(text, new Vector2(x, y), size, 1f, color);

    private readonly Utf8Texts _utf8 = new();

    /// <summary>
    /// Pins the cached zero-terminated bytes just for the call. Size and spacing must match those
    /// given to Draw, or aligned text lands off its mark.
    /// </summary>
    private unsafe Vector2 Measure(string text, float size, float spacing)
    {
        fixed (byte* p = _utf8.Get(text)) return Raylib.MeasureTextEx(_font, (sbyte*)p, size, spacing);
    }

    private unsafe void Draw(string text, Vector2 at, float size, float spacing, RlColor color)
    {
        fixed (byte* p = _utf8.Get(text)) Raylib.DrawTextEx(_font, (sbyte*)p, at, size, spacing, color);
    }

    /// <summary>
    /// Expects alpha in 0..1, which DrawTouchControls clamps beforehand; 220 at 0.5 becomes 110.
    /// </summary>
    private static RlColor Fade(RlColor c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));

    /// <summary>
    /// Adds 0.5 to round to nearest (0.5 becomes 128) and clamps before the byte cast, so 1.2 gives
    /// 255 rather than wrapping round.
    /// </summary>
    public static RlColor ToRl(EngineColor c)
        => new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
               (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
    }
}
