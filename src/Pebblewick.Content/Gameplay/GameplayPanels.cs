/*
 * Builds the panels as hidden objects on one canvas and connects them to the HUD manager in two
 * stages. Build creates the canvas first and fills a Parts object, one panel per step; Bind then
 * needs that finished Parts together with the manager and the built HUD. The four card panels
 * share the Panel helper for backdrop, card and title, while the loading overlay is laid out
 * separately. After Bind, the manager holds the panels it works with, and button clicks reach its
 * operations.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Gameplay;

/// <summary>
/// The gameplay panels over the HUD: mission complete (the reward, Next, Restart, Main Menu),
/// mission failed (Restart, Main Menu), pause (Resume, Restart, Settings, Main Menu) with its
/// settings card, and the loading overlay with its bar and percentage. Each panel dims the
/// game behind it, catches the pointer and gives focus to its first button when it shows.
/// </summary>
public static class GameplayPanels
{
    public const string CanvasName = "Panels";
    public const string CompleteName = "MissionCompletePanel";
    public const string FailedName = "MissionFailedPanel";
    public const string PauseName = "PausePanel";
    public const string SettingsName = "SettingsPanel";
    public const string LoadingName = "Loading";

    /// <summary>
    /// The fields start as null and are filled by Build's steps, so a Parts made any other way
    /// would fail in Bind. Restart and Main Menu have a separate button on each card that offers
    /// them, because a button belongs to one card; Bind points the copies at the same operation.
    /// </summary>
    public sealed class Parts
    {
        public SceneObject Canvas = null!;
        public SceneObject Complete = null!;
        public SceneObject Failed = null!;
        public SceneObject Pause = null!;
        public SceneObject Settings = null!;
        public SceneObject Loading = null!;
        public Text Reward = null!;
        public Slider LoadingBar = null!;
        public Text LoadingText = null!;
        public Button Next = null!, CompleteRestart = null!, CompleteMenu = null!;
        public Button FailedRestart = null!, FailedMenu = null!;
        public Button Resume = null!, PauseRestart = null!, PauseSettings = null!, PauseMenu = null!;
        public Button Sound = null!, SettingsBack = null!;
    }

    /// <summary>
    /// Serves as both anchor and pivot: used for the two together, it puts an element's middle on
    /// its parent's middle.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The canvas must exist before the steps run, as they parent their panels to it. Later
    /// siblings draw over earlier ones, so the settings card, which opens while the pause panel may
    /// still show, is built after it, and the loading overlay comes last.
    /// </summary>
    public static Parts Build()
    {
        var p = new Parts { Canvas = HudKit.Canvas(CanvasName, 10) };
        BuildComplete(p);
        BuildFailed(p);
        BuildPause(p);
        BuildSettings(p);
        BuildLoading(p);
        return p;
    }

    /// <summary>Binds the panel buttons to the HUD manager's operations, as scene data does.</summary>
    public static void Bind(Parts p, UIManager ui, GameplayHud.Parts hud)
    {
        // Call this once per set of parts: binding adds a handler, so a second call would make one
        // click act twice. The sound button is missing here because BuildSettings already binds it
        // to its own switch.
        p.Next.OnClick.Bind(ui, ui.Next);
        p.CompleteRestart.OnClick.Bind(ui, ui.Restart);
        p.CompleteMenu.OnClick.Bind(ui, ui.MainMenu);
        p.FailedRestart.OnClick.Bind(ui, ui.Restart);
        p.FailedMenu.OnClick.Bind(ui, ui.MainMenu);
        p.Resume.OnClick.Bind(ui, ui.resumeGame);
        p.PauseRestart.OnClick.Bind(ui, ui.Restart);
        p.PauseMenu.OnClick.Bind(ui, ui.MainMenu);
        var settings = p.Settings;
        var pause = p.Pause;
        // Opening settings leaves the pause panel as it is. Back hides settings and sets the pause
        // panel active, so the player lands there whichever state it was in.
        p.PauseSettings.OnClick.Bind(ui, () => { ui.onclick(); settings.SetActive(true); });
        p.SettingsBack.OnClick.Bind(ui, () => { ui.onclick(); settings.SetActive(false); pause.SetActive(true); });
        hud.Pause.OnClick.Bind(ui, ui.gamePause);
        hud.Skip.OnClick.Bind(ui, ui.skip);

        // The manager component already exists by now, so these references are set on the live
        // object; its HUD references were set when it was added.
        ui.MissionCompletePanel = p.Complete;
        ui.MissionFailedPanel = p.Failed;
        ui.pausePanel = p.Pause;
        ui.MissionRewardTxt = p.Reward;
        ui.Loading = p.Loading;
        ui.LoadingSlider = p.LoadingBar;
        ui.LoadingText = p.LoadingText;
    }

    /// <summary>
    /// Returns the full-screen panel, which is what gets shown and hidden, and hands out the card,
    /// which is where callers place their content. The panel is already inactive on return, so
    /// callers fill it while hidden.
    /// </summary>
    private static SceneObject Panel(Parts p, string name, float width, float height, string title, Color titleColor, out SceneObject card)
    {
        var panel = HudKit.Stretch(p.Canvas, name);
        // The dim backdrop catches the pointer, so nothing behind the panel can be pressed.
        HudKit.Fill(panel, HudKit.Dim, catches: true);
        card = HudKit.Element(panel, "Card", Centre, Centre, Vector2.Zero, new Vector2(width, height));
        // The negative inset makes the edge 3 units larger than the card on every side: a 620 by
        // 700 card gets a 626 by 706 edge. It must come before the face, which then covers all but
        // that rim.
        var edge = HudKit.Stretch(card, "Edge", -3f);
        HudKit.Fill(edge, HudKit.CardEdge, ImageShape.Rounded, 30f);
        var face = HudKit.Stretch(card, "Face");
        HudKit.Fill(face, HudKit.Card, ImageShape.Rounded, 28f, catches: true);
        HudKit.Label(card, "Title", title, 64f, titleColor, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(width - 60f, 80f));
        panel.SetActive(false);
        return panel;
    }

    private static void BuildComplete(Parts p)
    {
        p.Complete = Panel(p, CompleteName, 900f, 560f, "MISSION COMPLETE", new Color(0.55f, 1f, 0.62f), out var card);
        HudKit.Label(card, "Caption", "Reward", 32f, HudKit.Muted, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 138f), new Vector2(400f, 40f));
        // A coin: a gold disc with a rim, drawn next to the reward.
        var coin = HudKit.Element(card, "Coin", new Vector2(0.5f, 0f), new Vector2(1f, 0.5f), new Vector2(-110f, 250f), new Vector2(96f, 96f));
        HudKit.Fill(coin, new Color(0.85f, 0.62f, 0.12f), ImageShape.Circle);
        // The inset of 10 leaves a 76-wide disc inside the 96-wide coin, and the difference shows
        // as the rim.
        var face = HudKit.Stretch(coin, "Face", 10f);
        HudKit.Fill(face, new Color(1f, 0.82f, 0.28f), ImageShape.Circle);
        HudKit.Label(face, "Mark", "C", 40f, new Color(0.55f, 0.36f, 0.04f));
        p.Reward = HudKit.Label(card, "Reward", "X100", 96f, new Color(1f, 0.86f, 0.34f), new Vector2(0.5f, 0f), new Vector2(0f, 0.5f), new Vector2(-90f, 250f), new Vector2(380f, 130f), TextAlignment.MiddleLeft);

        // Anchored to the card's bottom edge, with y counting downwards, so -48 lifts the buttons.
        // Three widths of 240 at a spacing of 270 leave gaps of 30 and margins of 60 in the
        // 900-wide card.
        var row = new Vector2(0.5f, 1f);
        p.Next = HudKit.Button(card, "Next", "NEXT", row, new Vector2(0.5f, 1f), new Vector2(-270f, -48f), new Vector2(240f, 104f), primary: true);
        p.CompleteRestart = HudKit.Button(card, "Restart", "RESTART", row, new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(240f, 104f));
        p.CompleteMenu = HudKit.Button(card, "MainMenu", "MAIN MENU", row, new Vector2(0.5f, 1f), new Vector2(270f, -48f), new Vector2(240f, 104f), fontSize: 34f);
        p.Complete.AddComponent<FocusOnEnable>(f => f.Target = p.Next);
    }

    private static void BuildFailed(Parts p)
    {
        p.Failed = Panel(p, FailedName, 820f, 480f, "MISSION FAILED", new Color(1f, 0.45f, 0.4f), out var card);
        HudKit.Label(card, "Message", "The robot is down. Try the mission again?", 34f, HudKit.Muted,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(720f, 110f));
        var row = new Vector2(0.5f, 1f);
        p.FailedRestart = HudKit.Button(card, "Restart", "RESTART", row, new Vector2(0.5f, 1f), new Vector2(-150f, -48f), new Vector2(260f, 104f), primary: true);
        p.FailedMenu = HudKit.Button(card, "MainMenu", "MAIN MENU", row, new Vector2(0.5f, 1f), new Vector2(150f, -48f), new Vector2(260f, 104f), fontSize: 34f);
        p.Failed.AddComponent<FocusOnEnable>(f => f.Target = p.FailedRestart);
    }

    private static void BuildPause(Parts p)
    {
        p.Pause = Panel(p, PauseName, 620f, 700f, "PAUSED", HudKit.Ink, out var card);
        var top = new Vector2(0.5f, 0f);
        var size = new Vector2(440f, 96f);
        // Offsets run down from the card's top in steps of 130, so buttons 96 high have gaps of
        // 34. The last ends at 636 of 700; another button needs a taller card.
        p.Resume = HudKit.Button(card, "Resume", "RESUME", top, top, new Vector2(0f, 150f), size, primary: true);
        p.PauseRestart = HudKit.Button(card, "Restart", "RESTART", top, top, new Vector2(0f, 280f), size);
        p.PauseSettings = HudKit.Button(card, "Settings", "SETTINGS", top, top, new Vector2(0f, 410f), size);
        p.PauseMenu = HudKit.Button(card, "MainMenu", "MAIN MENU", top, top, new Vector2(0f, 540f), size);
        p.Pause.AddComponent<FocusOnEnable>(f => f.Target = p.Resume);
    }

    private static void BuildSettings(Parts p)
    {
        p.Settings = Panel(p, SettingsName, 620f, 480f, "SETTINGS", HudKit.Ink, out var card);
        var top = new Vector2(0.5f, 0f);
        var size = new Vector2(440f, 96f);
        p.Sound = HudKit.Button(card, "Sound", SoundSwitch.OnLabel, top, top, new Vector2(0f, 150f), size);
        var sound = p.Sound.SceneObject.AddComponent<SoundSwitch>();
        // The panel is already inactive here, so the search must include inactive objects or it
        // would not find the button's label.
        sound.Label = p.Sound.GetComponentInChildren<Text>(includeInactive: true);
        p.Sound.OnClick.Bind(sound, sound.Toggle);
        p.SettingsBack = HudKit.Button(card, "Back", "BACK", top, top, new Vector2(0f, 310f), size, primary: true);
        p.Settings.AddComponent<FocusOnEnable>(f => f.Target = p.Sound);
    }

    private static void BuildLoading(Parts p)
    {
        // Made without Panel, as it has no card and no button to focus. Its nearly opaque fill
        // still catches the pointer.
        p.Loading = HudKit.Stretch(p.Canvas, LoadingName);
        HudKit.Fill(p.Loading, new Color(0.03f, 0.04f, 0.07f, 0.97f), catches: true);
        HudKit.Label(p.Loading, "Title", "LOADING", 72f, HudKit.Ink, Centre, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(800f, 90f));
        var bar = HudKit.Element(p.Loading, "Bar", Centre, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(900f, 56f));
        var edge = HudKit.Stretch(bar, "Edge", -3f);
        HudKit.Fill(edge, HudKit.CardEdge, ImageShape.Rounded, 15f);
        var track = HudKit.Stretch(bar, "Track");
        HudKit.Fill(track, new Color(0.14f, 0.17f, 0.24f), ImageShape.Rounded, 12f);
        var area = HudKit.Stretch(bar, "Fill area", 6f);
        var fill = new SceneObject("Fill", area.Transform) { Layer = Layers.UI };
        var fillRect = fill.AddComponent<RectTransform>();
        // These anchors pin the fill to the left at full height and zero width, so the bar starts
        // empty. The slider drives it through FillRect.
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.SizeDelta = Vector2.Zero;
        fillRect.Pivot = Vector2.Zero;
        HudKit.Fill(fill, HudKit.Primary, ImageShape.Rounded, 8f);
        p.LoadingBar = bar.AddComponent<Slider>(s =>
        {
            s.FillRect = fillRect;
            // The bar only displays progress; the player cannot drag it.
            s.Interactable = false;
        });
        p.LoadingText = HudKit.Label(p.Loading, "Percent", "0%", 48f, HudKit.Ink, Centre, new Vector2(0.5f, 0f), new Vector2(0f, 86f), new Vector2(400f, 60f));
        p.Loading.SetActive(false);
    }
}
