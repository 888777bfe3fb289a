using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Progression;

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

    /// <summary>The managers and the volume; the build keeps them (cutscenes bind their grading track to the volume).</summary>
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
        // The scene opens on the environment's loading panel; the fade comes when the City is in (FadeInWhenReady).
        p.Fading = new SceneObject("Fading").AddComponent<Fading>(f => f.Fader = p.Cover);

        p.Grading = new SceneObject(VolumeName).AddComponent<PostProcessVolume>(v => v.Priority = 10f);
        return p;
    }

    /// <summary>Seconds the screen stays black once the environment is in, and the fade's speed (alpha per second).</summary>
    public const float ReadyHoldSeconds = 0.3f;
    public const float ReadyFadeSpeed = 1f;

    /// <summary>
    /// When the environment is in place the loading panel gives way to a black screen that
    /// clears onto the City: a fade bound to the loader's ready hook.
    /// </summary>
    public static void FadeInWhenReady(Parts? p, EnvironmentSceneLoadManager? loader)
    {
        if (p == null || loader == null) return;
        var call = p.Fading.SceneObject.AddComponent<FadeCall>(c =>
        {
            c.Mode = FadingMode.FadeOut;
            c.Speed = ReadyFadeSpeed;
            c.wait = ReadyHoldSeconds;
        });
        loader.OnEnvironmentReady.Bind(call, call.Fade);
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
