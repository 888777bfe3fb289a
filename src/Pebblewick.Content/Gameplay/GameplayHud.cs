using System.Numerics;
using Pebblewick.Content.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Gameplay;

/// <summary>
/// The gameplay HUD: the on-screen stick, look area and Jump, Run, Fire and Blast buttons;
/// the health bar, heat meter and blast charge meter, each with its number; the contextual
/// action button, pause and skip. The controls and the indicators sit in the two groups the
/// HUD fader fades. Body buttons are added into <see cref="BodySlotName"/>, bottom right.
/// </summary>
public static class GameplayHud
{
    public const string CanvasName = "HUD";
    public const string ControlsName = "Controls";
    public const string IndicatorsName = "Indicators";
    public const string ActionButtonName = "ActionButton";
    public const string PauseButtonName = "PauseButton";
    public const string SkipButtonName = "SkipButton";
    public const string BodySlotName = "BodyButtonSlot";
    public const string CountdownName = "Countdown";
    public const string ActionLabel = "ACTION";

    /// <summary>What the HUD hands the panels and the managers.</summary>
    public sealed class Parts
    {
        public SceneObject Canvas = null!;
        public CanvasGroup Controls = null!;
        public CanvasGroup Indicators = null!;
        public CanvasGroup Buttons = null!;
        public Button Action = null!;
        public Button Pause = null!;
        public Button Skip = null!;
        public HudMeter Health = null!;
        public HudMeter Heat = null!;
        public HudMeter Charge = null!;
        public Text Countdown = null!;
        public RectTransform BodySlot = null!;
        public TouchControls Touch = null!;
    }

    /// <summary>The touch layout: the standard phone layout, with the look area kept below the top strip of HUD buttons.</summary>
    public static TouchControls TouchLayout()
    {
        var t = TouchControls.StandardLayout();
        foreach (var c in t.Controls)
            if (c is TouchDragArea d) d.Rect = new TouchRect(0f, 170f, 1920f, 910f);
        return t;
    }

    /// <summary>
    /// The HUD, the panels and the HUD manager, wired together: what the gameplay scene adds.
    /// Touch controls join the input layer while the HUD is live. The body buttons' row, when
    /// the bodies were built first, moves into the HUD's body slot.
    /// </summary>
    public static UIManager BuildWithPanels(Transform? bodyButtons = null)
    {
        MusicManagerObject.Ensure();
        var hud = Build(bodyButtons);
        var panels = GameplayPanels.Build();
        var o = new SceneObject("UIManager");
        var ui = o.AddComponent<UIManager>(u =>
        {
            u.ActionButton = hud.Action;
            u.ControlsGroup = hud.Controls;
            u.HUDIndicatorGroup = hud.Indicators;
        });
        GameplayPanels.Bind(panels, ui, hud);
        o.AddComponent<GameplayHudInput>(i =>
        {
            i.Touch = hud.Touch;
            i.HudButtons = hud.Buttons;
            i.UI = ui;
            i.SettingsPanel = panels.Settings;
            i.PanelButtons = panels.Canvas.AddComponent<CanvasGroup>();
        });
        o.AddComponent<ButtonAvailability>(b =>
        {
            b.MainMenuButtons = [panels.CompleteMenu, panels.FailedMenu, panels.PauseMenu];
            b.SkipButton = hud.Skip;
        });
        return ui;
    }

    public static Parts Build(Transform? bodyButtons = null)
    {
        var p = new Parts();
        p.Canvas = HudKit.Canvas(CanvasName, 0);
        var root = HudKit.Stretch(p.Canvas, "HUD buttons");
        p.Buttons = root.AddComponent<CanvasGroup>();

        var controls = HudKit.Stretch(root, ControlsName);
        p.Controls = controls.AddComponent<CanvasGroup>();
        var indicators = HudKit.Stretch(root, IndicatorsName);
        p.Indicators = indicators.AddComponent<CanvasGroup>();

        BuildIndicators(p, indicators);
        // Below the meters in the same group, so it fades with the HUD.
        ObjectiveMarkerHud.Build(p.Canvas, indicators);
        BuildButtons(p, controls);
        AdoptBodyButtons(p.BodySlot.SceneObject, bodyButtons);
        p.Touch = TouchLayout();
        return p;
    }

    private static void BuildIndicators(Parts p, SceneObject group)
    {
        var panel = HudKit.Element(group, "Status", Vector2.Zero, Vector2.Zero, new Vector2(36f, 30f), new Vector2(600f, 156f));
        HudKit.Fill(panel, new Color(0.03f, 0.04f, 0.07f, 0.5f), ImageShape.Rounded, 18f);
        p.Health = Meter(panel, "Health", new Vector2(18f, 24f), new Vector2(430f, 54f), new Color(0.36f, 0.86f, 0.46f), "HP ", "", 1f, 36f);
        p.Heat = Meter(panel, "Heat", new Vector2(18f, 94f), new Vector2(330f, 40f), new Color(1f, 0.55f, 0.2f), "HEAT ", "%", 0f, 28f);
        // The heat meter warns with a word as well as its colour.
        var hot = HudKit.Label(p.Heat.SceneObject, "Overheat", "HOT!", 26f, new Color(1f, 0.9f, 0.3f),
            new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(90f, 40f), TextAlignment.MiddleLeft);
        p.Heat.FullMarker = hot.SceneObject;
        hot.SceneObject.SetActive(false);

        // The blast charge: a ring that fills, with the percentage inside.
        var charge = HudKit.Element(panel, "Charge", Vector2.Zero, Vector2.Zero, new Vector2(470f, 12f), new Vector2(104f, 104f));
        HudKit.Fill(charge, HudKit.Track, ImageShape.Circle);
        var ring = HudKit.Stretch(charge, "Ring");
        var ringFill = ring.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.45f, 0.75f, 1f);
            i.Shape = ImageShape.Circle;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = FillOrigin.RadialTop;
            i.FillAmount = 1f;
            i.RaycastTarget = false;
        });
        var hole = HudKit.Stretch(charge, "Hole", 12f);
        HudKit.Fill(hole, new Color(0.05f, 0.06f, 0.1f, 0.96f), ImageShape.Circle);
        var chargeText = HudKit.Label(hole, "Value", "100%", 26f, HudKit.Ink);
        HudKit.Label(charge, "Caption", "BLAST", 20f, HudKit.Muted, new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(120f, 26f));
        p.Charge = charge.AddComponent<HudMeter>(m =>
        {
            m.Fill = ringFill;
            m.Label = chargeText;
        });
        var ready = HudKit.Element(charge, "Ready", new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-10f, 10f), new Vector2(30f, 30f));
        HudKit.Fill(ready, new Color(1f, 0.9f, 0.3f), ImageShape.Circle);
        p.Charge.FullMarker = ready;
        p.Charge.Value = 1f;

        p.Countdown = HudKit.Label(group, CountdownName, "", 120f, HudKit.Ink, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(300f, 150f));
        p.Countdown.SceneObject.SetActive(false);
    }

    private static HudMeter Meter(SceneObject parent, string name, Vector2 at, Vector2 size, Color color, string prefix, string suffix, float value, float fontSize)
    {
        var o = HudKit.Element(parent, name, Vector2.Zero, Vector2.Zero, at, size);
        HudKit.Fill(o, HudKit.Track, ImageShape.Rounded, 10f);
        var fill = HudKit.Stretch(o, "Fill", 4f);
        var image = fill.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = FillOrigin.Left;
            i.FillAmount = value;
            i.RaycastTarget = false;
        });
        var label = HudKit.Label(o, "Value", "", fontSize, HudKit.Ink, TextAlignment.MiddleLeft);
        label.GetComponent<RectTransform>()!.Stretch(16f, 0f, 8f, 0f);
        return o.AddComponent<HudMeter>(m =>
        {
            m.Fill = image;
            m.Label = label;
            m.Prefix = prefix;
            m.Suffix = suffix;
        });
    }

    private static void BuildButtons(Parts p, SceneObject group)
    {
        p.Pause = HudKit.Button(group, PauseButtonName, "II", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-36f, 30f), new Vector2(104f, 104f), fontSize: 44f);
        p.Skip = HudKit.Button(group, SkipButtonName, "SKIP >>", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-166f, 46f), new Vector2(210f, 72f), fontSize: 32f);

        p.Action = HudKit.Button(group, ActionButtonName, ActionLabel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(300f, 120f), primary: true, fontSize: 46f);
        // The key hint sits on a dark pill, readable over a glowing target.
        var hint = HudKit.Element(p.Action.SceneObject, "Hint", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(190f, 36f));
        HudKit.Fill(hint, new Color(0.02f, 0.03f, 0.06f, 0.8f), ImageShape.Rounded, 18f);
        HudKit.Label(hint, "Keys", "Enter / (A)", 24f, HudKit.Ink);
        p.Action.SceneObject.AddComponent<FocusOnEnable>(f => f.Target = p.Action);

        var slot = HudKit.Element(group, BodySlotName, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -520f), new Vector2(440f, 120f));
        p.BodySlot = slot.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// Moves the body buttons (built with the bodies, before the HUD) into their slot, so they
    /// fade with the HUD and keyboard focus cannot reach them under a panel.
    /// </summary>
    private static void AdoptBodyButtons(SceneObject slot, Transform? row)
    {
        if (row == null || row.SceneObject.IsDestroyed) return;
        var own = row.Parent!.SceneObject;
        row.SetParent(slot.Transform, false);
        row.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(4f * 118f, 110f));
        SceneObject.Destroy(own);
    }
}
