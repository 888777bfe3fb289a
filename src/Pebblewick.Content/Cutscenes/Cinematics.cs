using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Cutscenes;

/// <summary>
/// The gameplay scene's cinematic managers: the timeline manager with its skip button (and
/// the keys that press it), the letterbox bars, the screen fader with its full-screen cover
/// (uncovering the screen when the scene starts), and the post-processing volume cutscenes
/// grade the picture through.
/// </summary>
public static class Cinematics
{
    public const string CanvasName = "Cutscene UI";
    public const string SkipButtonName = "CutsceneSkip";
    public const string FadeCanvasName = "Screen fade";
    public const string VolumeName = "Cutscene grading";
    public const string SkipLabel = "SKIP";
    public const string SkipKeysHint = "Esc / Enter / (B)";

    /// <summary>Above the HUD and panels, below the fade cover.</summary>
    public const int CanvasSortOrder = 20;
    public const int FadeSortOrder = 100;

    public sealed class Parts
    {
        public TimelineManager Timelines = null!;
        public Button Skip = null!;
        public Fading Fading = null!;
        public CanvasGroup Cover = null!;
        public PostProcessVolume Grading = null!;
    }

    private static readonly WorldStatic<Parts?> s_parts = new(null);

    /// <summary>What the last <see cref="Build"/> of the current world made (cutscenes bind their grading track to its volume).</summary>
    public static Parts? Current => s_parts.Value is { } p && !p.Timelines.IsDestroyed ? p : null;

    public static Parts Build()
    {
        var p = new Parts();
        var canvas = HudKit.Canvas(CanvasName, CanvasSortOrder);
        BuildBars(canvas);
        p.Skip = HudKit.Button(canvas, SkipButtonName, SkipLabel + "  >>", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 150f), new Vector2(230f, 76f), fontSize: 34f);
        var hint = HudKit.Element(p.Skip.SceneObject, "Hint", new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(250f, 34f));
        HudKit.Fill(hint, new Color(0.02f, 0.03f, 0.06f, 0.75f), ImageShape.Rounded, 16f);
        HudKit.Label(hint, "Keys", SkipKeysHint, 22f, HudKit.Ink);

        var manager = new SceneObject("TimelineManager");
        p.Timelines = manager.AddComponent<TimelineManager>(m => m.SkipButton = p.Skip);
        manager.AddComponent<CutsceneSkipKeys>();

        var fadeCanvas = HudKit.Canvas(FadeCanvasName, FadeSortOrder);
        var cover = HudKit.Stretch(fadeCanvas, "Cover");
        HudKit.Fill(cover, Color.Black, catches: true);
        p.Cover = cover.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
        p.Fading = new SceneObject("Fading").AddComponent<Fading>(f =>
        {
            f.Fader = p.Cover;
            f.FadeOutOnLoad = true;
        });

        p.Grading = new SceneObject(VolumeName).AddComponent<PostProcessVolume>(v => v.Priority = 10f);
        s_parts.Value = p;
        return p;
    }

    /// <summary>Black bars top and bottom that slide in while a cutscene plays.</summary>
    private static void BuildBars(SceneObject canvas)
    {
        var bars = HudKit.Stretch(canvas, "Letterbox");
        var group = bars.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
            g.Interactable = false;
        });
        var top = HudKit.Element(bars, "Top", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(4000f, 110f));
        HudKit.Fill(top, Color.Black);
        var bottom = HudKit.Element(bars, "Bottom", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(4000f, 110f));
        HudKit.Fill(bottom, Color.Black);
        bars.AddComponent<CutsceneBars>(b => b.Bars = group);
    }
}
