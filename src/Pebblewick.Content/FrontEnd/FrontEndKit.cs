using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.FrontEnd;

/// <summary>Shared pieces of the front-end screens: the backdrop, titles, the loading screen and the lock symbol.</summary>
internal static class FrontEndKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Color Night = new(0.035f, 0.045f, 0.08f);
    public static readonly Color Dusk = new(0.10f, 0.13f, 0.22f);
    public static readonly Color Locked = new(0.30f, 0.32f, 0.37f);

    /// <summary>A canvas with a night-sky backdrop: bands from deep blue to dusk, a glow low on the horizon and a skyline.</summary>
    public static SceneObject Screen(string name)
    {
        // The screen's output camera: nothing 3D to see, but a scene with its own camera is never searched for one each frame.
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>(c =>
        {
            c.ClearMode = CameraClearMode.SolidColor;
            c.BackgroundColor = Night;
            c.CullingMask = LayerMask.Of(Layers.UI);
        });
        var canvas = HudKit.Canvas(name, 0);
        var back = HudKit.Stretch(canvas, "Backdrop");
        HudKit.Fill(back, Night);
        const int bands = 12;
        for (int i = 0; i < bands; i++)
        {
            float t = i / (float)(bands - 1);
            var band = new SceneObject("Band" + i, back.Transform) { Layer = Layers.UI };
            var rt = band.AddComponent<RectTransform>();
            rt.AnchorMin = new Vector2(0f, 0.35f + 0.65f * i / bands);
            rt.AnchorMax = new Vector2(1f, 0.35f + 0.65f * (i + 1) / bands);
            rt.SizeDelta = new Vector2(0f, 1f);
            HudKit.Fill(band, Mix(Night, Dusk, t));
        }
        // A warm city glow on the horizon, soft-edged from nested ellipses.
        for (int i = 0; i < 6; i++)
        {
            float k = 1f - i * 0.13f;
            var glow = HudKit.Element(back, "Glow" + i, new Vector2(0.5f, 1f), Centre, new Vector2(0f, -300f + i * 18f), new Vector2(2600f * k, 560f * k));
            HudKit.Fill(glow, new Color(0.60f, 0.34f, 0.22f, 0.09f), ImageShape.Circle);
        }
        Skyline(back);
        return canvas;
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static void Skyline(SceneObject back)
    {
        var ground = HudKit.Element(back, "Ground", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(4000f, 120f));
        HudKit.Fill(ground, new Color(0.02f, 0.025f, 0.045f));
        // Towers of a far city, in two rows, with a few lit windows.
        for (int i = 0; i < 34; i++)
        {
            float x = -1900f + i * 116f + (i * 53 % 37);
            float h = 90f + (i * 97 % 260);
            var tower = HudKit.Element(back, "Tower" + i, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, -110f), new Vector2(70f + (i * 31 % 50), h));
            HudKit.Fill(tower, (i & 1) == 0 ? new Color(0.045f, 0.055f, 0.09f) : new Color(0.06f, 0.07f, 0.11f));
            for (int w = 0; w < 3; w++)
            {
                if ((i * 7 + w * 3) % 5 > 1) continue;
                var lit = HudKit.Element(tower, "Window" + w, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-14f + w * 14f, 18f + w * 26f), new Vector2(8f, 10f));
                HudKit.Fill(lit, new Color(1f, 0.82f, 0.48f, 0.8f));
            }
        }
    }

    public static Text Title(SceneObject canvas, string text, float y, float size = 96f)
        => HudKit.Label(canvas, "Title", text, size, HudKit.Ink, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(1600f, size * 1.4f));

    /// <summary>The loading screen over a front-end scene (built last, so it covers the rest): a title, a bar and the percentage, hidden until a load starts.</summary>
    public static Loading LoadingScreen(SceneObject canvas)
    {
        var screen = HudKit.Stretch(canvas, "LoadingScreen");
        HudKit.Fill(screen, new Color(0.03f, 0.04f, 0.07f, 0.97f), catches: true);
        HudKit.Label(screen, "Title", "LOADING", 72f, HudKit.Ink, Centre, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(800f, 90f));
        var bar = Bar(screen, new Vector2(0f, 10f));
        var percent = HudKit.Label(screen, "Percent", "0%", 48f, HudKit.Ink, Centre, new Vector2(0.5f, 0f), new Vector2(0f, 86f), new Vector2(400f, 60f));
        screen.SetActive(false);
        return canvas.AddComponent<Loading>(l =>
        {
            l.loading = screen;
            l.loadingText = percent;
            l.loadingBar = bar;
        });
    }

    /// <summary>A progress bar: a track and a fill the slider stretches.</summary>
    public static Slider Bar(SceneObject parent, Vector2 position)
    {
        var bar = HudKit.Element(parent, "Bar", Centre, new Vector2(0.5f, 0f), position, new Vector2(900f, 56f));
        var edge = HudKit.Stretch(bar, "Edge", -3f);
        HudKit.Fill(edge, HudKit.CardEdge, ImageShape.Rounded, 15f);
        var track = HudKit.Stretch(bar, "Track");
        HudKit.Fill(track, new Color(0.14f, 0.17f, 0.24f), ImageShape.Rounded, 12f);
        var area = HudKit.Stretch(bar, "Fill area", 6f);
        var fill = new SceneObject("Fill", area.Transform) { Layer = Layers.UI };
        var fillRect = fill.AddComponent<RectTransform>();
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.SizeDelta = Vector2.Zero;
        fillRect.Pivot = Vector2.Zero;
        HudKit.Fill(fill, HudKit.Primary, ImageShape.Rounded, 8f);
        return bar.AddComponent<Slider>(s =>
        {
            s.FillRect = fillRect;
            s.Interactable = false;
        });
    }

    /// <summary>A padlock drawn from shapes: a shackle ring over a body with a keyhole.</summary>
    public static SceneObject Padlock(SceneObject parent, Vector2 anchor, Vector2 position, float size, Color color, Color hole)
    {
        var lockObj = HudKit.Element(parent, "Lock", anchor, Centre, position, new Vector2(size, size));
        var shackle = HudKit.Element(lockObj, "Shackle", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(size * 0.62f, size * 0.7f));
        HudKit.Fill(shackle, color, ImageShape.Circle);
        var inner = HudKit.Stretch(shackle, "Inner", size * 0.11f);
        HudKit.Fill(inner, hole, ImageShape.Circle);
        var body = HudKit.Element(lockObj, "Body", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size * 0.86f, size * 0.6f));
        HudKit.Fill(body, color, ImageShape.Rounded, size * 0.1f);
        var key = HudKit.Element(body, "Keyhole", Centre, Centre, Vector2.Zero, new Vector2(size * 0.16f, size * 0.22f));
        HudKit.Fill(key, hole, ImageShape.Rounded, size * 0.06f);
        return lockObj;
    }

    /// <summary>Focus for keyboard and pad on a screen's first button when it shows.</summary>
    public static void FocusFirst(SceneObject screen, Selectable first) => screen.AddComponent<FocusOnEnable>(f => f.Target = first);
}
