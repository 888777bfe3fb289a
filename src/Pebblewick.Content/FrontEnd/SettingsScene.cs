/*
 * Lays out the settings screen and connects it to SettingsScreen, which holds the values and the
 * logic. Build reads the action names from the settings service, makes one binding row per action
 * in the left card and the sliders and toggles in the right one, then hands all of them to a
 * SettingsScreen on the canvas. The click handlers are bound after that, since they call into that
 * component. Most texts are created empty here and get their words when SettingsScreen refreshes.
 */
using System.Numerics;
using System.Text;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.FrontEnd;

/// <summary>
/// The settings screen: a binding button for every action on the left; volumes, look,
/// field of view, camera shake, full screen and the frame cap on the right; reset and back.
/// </summary>
public static class SettingsScene
{
    public const string Name = "Settings";

    private static readonly WorldStatic<SettingsScreen?> s_last = new(null);

    public static SettingsScreen? Last => s_last.Value;

    public static void Register(SceneManager scenes) => scenes.Register(new SceneRecipe(Name).Step("settings", _ => Build()));

    /// <summary>
    /// Used as both anchor and pivot, so a widget's offset runs right and down from its card's
    /// upper left corner.
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero;

    private static void Build()
    {
        var world = GameWorld.Current;
        var service = world.GetService<IGameSettings>();
        // Copied once, so the rows, labels and buttons below share one index per action. Without a
        // service the list is empty: the left card has no rows, but the sliders and toggles still
        // work on SettingsScreen's own values.
        string[] actions = service != null ? [.. service.Actions] : [];
        var canvas = FrontEndKit.Screen("SettingsCanvas");
        FrontEndKit.Title(canvas, "SETTINGS", 40f, 88f);

        // Two cards of 690 side by side around the centre: 1420 wide, so they fit a 4:3 screen as well as 16:9.
        var left = Card(canvas, "Controls", new Vector2(-10f, 160f), new Vector2(690f, 780f), "CONTROLS", new Vector2(1f, 0f));
        // The pivots push the cards apart: the left one hangs by its right edge 10 left of the
        // centre, this one by its left edge 10 right of it.
        var right = Card(canvas, "Options", new Vector2(10f, 160f), new Vector2(690f, 780f), "SOUND, VIEW, DISPLAY", new Vector2(0f, 0f));

        var labels = new Text[actions.Length];
        var buttons = new Button[actions.Length];
        // Rows are 48 high until they would need more than 670. Thirteen actions take 624 and keep
        // 48; twenty shrink to 33.5 each, and the last ends at 96 + 670 = 766, inside the card's
        // 780. Max keeps the divisor from being zero.
        float rowH = Math.Min(48f, 670f / Math.Max(1, actions.Length));
        for (int i = 0; i < actions.Length; i++)
        {
            float y = 96f + i * rowH;
            HudKit.Label(left, "Action" + i, Spaced(actions[i]), 24f, HudKit.Ink, TopLeft, TopLeft, new Vector2(30f, y), new Vector2(250f, rowH - 6f), TextAlignment.MiddleLeft);
            buttons[i] = HudKit.Button(left, "Bind" + i, "", TopLeft, TopLeft, new Vector2(280f, y + 2f), new Vector2(380f, rowH - 10f), fontSize: 20f);
            labels[i] = buttons[i].GetComponentInChildren<Text>(includeInactive: true)!;
        }

        Slider master = SliderRow(right, "MASTER VOLUME", 0, 0f, 1f, out var masterValue);
        Slider music = SliderRow(right, "MUSIC VOLUME", 1, 0f, 1f, out var musicValue);
        Slider effects = SliderRow(right, "EFFECTS VOLUME", 2, 0f, 1f, out var effectsValue);
        Slider sensitivity = SliderRow(right, "MOUSE SENSITIVITY", 3, 0.05f, 5f, out var sensitivityValue);
        Slider fov = SliderRow(right, "FIELD OF VIEW", 4, 40f, 110f, out var fovValue);
        fov.WholeNumbers = true;
        // KeyStep is a share of the slider's range, here 110 - 40 = 70, so one key press moves 5
        // degrees. Change it together with the range. It must be set after SliderRow, which gives
        // every slider 0.05.
        fov.KeyStep = 5f / 70f;
        // The range is 5 - 0.05 = 4.95, so a key press changes the sensitivity by 0.1.
        sensitivity.KeyStep = 0.05f / 4.95f * 2f;

        var invert = Toggle(right, "InvertY", new Vector2(30f, 530f));
        var shake = Toggle(right, "Shake", new Vector2(355f, 530f));
        var full = Toggle(right, "Fullscreen", new Vector2(30f, 620f));
        var cap = Toggle(right, "FrameCap", new Vector2(355f, 620f));
        var conflict = HudKit.Label(right, "Conflicts", "", 26f, new Color(1f, 0.55f, 0.45f), TopLeft, TopLeft, new Vector2(30f, 710f), new Vector2(630f, 70f));

        var bottom = new Vector2(0.5f, 1f);
        var reset = HudKit.Button(canvas, "Reset", "RESET TO DEFAULTS", bottom, bottom, new Vector2(-220f, -34f), new Vector2(400f, 78f), fontSize: 32f);
        var back = HudKit.Button(canvas, "Back", "BACK", bottom, bottom, new Vector2(220f, -34f), new Vector2(400f, 78f), primary: true, fontSize: 36f);

        // The sliders have to be handed over in this initializer: SettingsScreen.Awake hooks those
        // it finds and silently skips a null one, which would then move without changing a
        // setting.
        var screen = canvas.AddComponent<SettingsScreen>(s =>
        {
            s.Actions = actions;
            s.BindingLabels = labels;
            s.BindingButtons = buttons;
            // Placed on the canvas rather than a card, so that RESET and BACK are switched off too
            // while a binding waits.
            s.Controls = canvas.AddComponent<CanvasGroup>();
            s.Master = master; s.MasterValue = masterValue;
            s.Music = music; s.MusicValue = musicValue;
            s.Effects = effects; s.EffectsValue = effectsValue;
            s.Sensitivity = sensitivity; s.SensitivityValue = sensitivityValue;
            s.FieldOfView = fov; s.FieldOfViewValue = fovValue;
            s.InvertYLabel = LabelOf(invert);
            s.ShakeLabel = LabelOf(shake);
            s.FullscreenLabel = LabelOf(full);
            s.FrameCapLabel = LabelOf(cap);
            s.ConflictText = conflict;
        });
        for (int i = 0; i < buttons.Length; i++)
        {
            // Each handler needs its own copy. A for loop has one shared i, so with 12 actions
            // every button would call Rebind(12), which is out of range and returns without doing
            // anything.
            int action = i;
            buttons[i].OnClick.Bind(screen, () => { MusicManager.TryPlayClick(); screen.Rebind(action); });
        }
        invert.OnClick.Bind(screen, screen.ToggleInvertY);
        shake.OnClick.Bind(screen, screen.ToggleCameraShake);
        full.OnClick.Bind(screen, screen.ToggleFullscreen);
        cap.OnClick.Bind(screen, screen.NextFrameCap);
        reset.OnClick.Bind(screen, () => { MusicManager.TryPlayClick(); screen.ResetDefaults(); });
        back.OnClick.Bind(screen, () => { MusicManager.TryPlayClick(); screen.Back(); });
        // Escape goes back, unless a binding is waiting for its key (then Escape cancels the wait).
        canvas.AddComponent<CancelAction>().OnCancel.Bind(screen, () => { if (screen.Capturing == null && !screen.CaptureEndedThisFrame) screen.Back(); });
        // With no binding rows the first slider takes the focus, so a keyboard or pad still has a
        // place to start.
        FrontEndKit.FocusFirst(canvas, buttons.Length > 0 ? buttons[0] : master);
        s_last.Value = screen;
    }

    private static SceneObject Card(SceneObject canvas, string name, Vector2 at, Vector2 size, string title, Vector2 pivot)
    {
        var card = HudKit.Element(canvas, name, new Vector2(0.5f, 0f), pivot, at, size);
        // A negative inset reaches outward: the edge sticks out 3 on each side and is made before
        // the face, which leaves a thin rim showing around it.
        var edge = HudKit.Stretch(card, "Edge", -3f);
        HudKit.Fill(edge, HudKit.CardEdge, ImageShape.Rounded, 26f);
        var face = HudKit.Stretch(card, "Face");
        HudKit.Fill(face, HudKit.Card, ImageShape.Rounded, 24f, catches: true);
        HudKit.Label(card, "Heading", title, 36f, new Color(1f, 0.78f, 0.42f), TopLeft, TopLeft, new Vector2(30f, 24f), new Vector2(size.X - 60f, 50f), TextAlignment.MiddleLeft);
        return card;
    }

    /// <summary>
    /// Makes one row of label, slider and value text, 84 below the one before; row 4 starts at 436
    /// and ends at 492, above the toggles at 530. The slider's value is not set here:
    /// SettingsScreen.Refresh fills it in without raising ValueChanged.
    /// </summary>
    private static Slider SliderRow(SceneObject card, string label, int row, float min, float max, out Text value)
    {
        float y = 100f + row * 84f;
        HudKit.Label(card, label, label, 24f, HudKit.Ink, TopLeft, TopLeft, new Vector2(30f, y), new Vector2(270f, 56f), TextAlignment.MiddleLeft);
        var o = HudKit.Element(card, label + " slider", TopLeft, TopLeft, new Vector2(300f, y + 8f), new Vector2(250f, 40f));
        var ring = HudKit.Stretch(o, "Focus ring", -8f);
        HudKit.Fill(ring, HudKit.FocusRing, ImageShape.Rounded, 16f);
        // Starts hidden; the FocusMarker below receives it together with the slider it belongs to.
        ring.SetActive(false);
        var track = HudKit.Stretch(o, "Track");
        var trackImage = HudKit.Fill(track, new Color(0.14f, 0.17f, 0.24f), ImageShape.Rounded, 12f, catches: true);
        var area = HudKit.Stretch(o, "Fill area", 5f);
        var fill = new SceneObject("Fill", area.Transform) { Layer = Layers.UI };
        var fillRect = fill.AddComponent<RectTransform>();
        // Both anchors lie on the left edge and the size is zero, so the fill starts with no width
        // and the area's full height. The slider is given this rectangle to show its value.
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.SizeDelta = Vector2.Zero;
        fillRect.Pivot = Vector2.Zero;
        HudKit.Fill(fill, HudKit.Primary, ImageShape.Rounded, 8f);
        var slider = o.AddComponent<Slider>(s =>
        {
            s.MinValue = min;
            s.MaxValue = max;
            s.FillRect = fillRect;
            s.TargetGraphic = trackImage;
            s.KeyStep = 0.05f;
        });
        o.AddComponent<FocusMarker>(m => { m.Button = slider; m.Ring = ring; });
        value = HudKit.Label(card, label + " value", "", 24f, HudKit.Muted, TopLeft, TopLeft, new Vector2(555f, y), new Vector2(110f, 56f), TextAlignment.MiddleRight);
        return slider;
    }

    /// <summary>
    /// Two toggles fit side by side: 30 + 305 leaves a gap of 20 before the second at 355, which
    /// ends at 660, 30 short of the card's edge.
    /// </summary>
    private static Button Toggle(SceneObject card, string name, Vector2 at)
        => HudKit.Button(card, name, "", TopLeft, TopLeft, at, new Vector2(305f, 70f), fontSize: 22f);

    private static Text LabelOf(Button b) => b.GetComponentInChildren<Text>(includeInactive: true)!;

    /// <summary>"MoveForward" reads "MOVE FORWARD"; "Body1" reads "BODY 1".</summary>
    public static string Spaced(string action)
    {
        var sb = new StringBuilder(action.Length + 4);
        for (int i = 0; i < action.Length; i++)
        {
            char c = action[i];
            // A space goes before every capital but the first character, and before a digit only
            // where a run of digits starts: "Slot12" gives "SLOT 12", while "OpenHUD" gives "OPEN
            // H U D". SettingsScreen passes this method to the conflict text as well, so names
            // read the same there as in the rows.
            if (i > 0 && (char.IsUpper(c) || (char.IsDigit(c) && !char.IsDigit(action[i - 1])))) sb.Append(' ');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }
}
