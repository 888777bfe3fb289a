/*
 * Lays out the HUD and the panels without loading the gameplay scene and checks geometry, focus
 * and labels. Build creates a world with the UI at a given screen size and steps it once, so the
 * rectangles are computed before they are read. AssertClean holds the shared layout rules, and the
 * layout theories apply it to a canvas or panel after making it active and stepping again. The
 * remaining tests drive the same UI through navigation, scripted buttons and direct clicks.
 */
using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Tests.Gameplay;

/// <summary>The HUD and panels laid out on several screens: everything on screen, nothing overlapping, every label fits its box.</summary>
public sealed class LevelUiLayoutTests
{
    /// <summary>
    /// Covers 16:9 at two sizes, 4:3, an ultrawide and 16:10, so scaling is tried with both width
    /// and height as the tight side.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 1280, 720 }, { 1920, 1080 }, { 1024, 768 }, { 2560, 1080 }, { 1280, 800 } };

    /// <summary>
    /// Returns a world that has been stepped once at the given screen size. The caller owns the
    /// world and must dispose it.
    /// </summary>
    private static (GameWorld World, UIManager UI, UISystem System) Build(int width, int height)
    {
        var w = new GameWorld(1);
        // A new folder for each world keeps saved preferences, such as the sound setting, from
        // leaking between tests.
        w.SetService(new PersistentData(Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"))));
        var ui = GameplayHud.BuildWithPanels();
        var system = w.GetSystem<UISystem>();
        system.ScreenSize = new Vector2(width, height);
        // The touch controls keep their own screen size. Both sizes must agree, or comparing their
        // rectangles with the HUD's would mean nothing.
        w.GetSystem<InputSystem>().GetSource<TouchControls>()!.ScreenSize = system.ScreenSize;
        w.Step(1f / 60f);
        return (w, ui, system);
    }

    /// <summary>
    /// Looks at direct children only and returns null when none has the name, which lets a caller
    /// treat a part such as the card as optional.
    /// </summary>
    private static SceneObject? Child(SceneObject o, string name)
    {
        for (int i = 0; i < o.Transform.ChildCount; i++)
            if (o.Transform.GetChild(i).SceneObject.Name == name) return o.Transform.GetChild(i).SceneObject;
        return null;
    }

    /// <summary>
    /// Checks everything under root: buttons on screen, tall enough and apart, and text that fits
    /// its box at a readable size. Rectangles are in screen pixels, so the object must be active
    /// and stepped since its last change.
    /// </summary>
    private static void AssertClean(SceneObject root, Vector2 screen, string what)
    {
        var buttons = root.GetComponentsInChildren<Button>();
        foreach (var b in buttons)
        {
            var r = b.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= screen.X + 0.5f && r.YMax <= screen.Y + 0.5f, $"{what}: {b.SceneObject.Name} at {r} leaves the {screen} screen");
            // Big enough to hit with a thumb or a mouse on a small screen.
            Assert.True(r.Height >= 40f, $"{what}: {b.SceneObject.Name} is only {r.Height:0} px tall");
        }
        // Starting j at i + 1 compares each pair once and never a button with itself.
        for (int i = 0; i < buttons.Length; i++)
            for (int j = i + 1; j < buttons.Length; j++)
            {
                var a = buttons[i].GetComponent<RectTransform>()!.ScreenRect;
                var c = buttons[j].GetComponent<RectTransform>()!.ScreenRect;
                // The comparisons are strict, so buttons that merely touch pass: one ending at X
                // 100 and another starting at 100 do not overlap.
                bool overlap = a.X < c.XMax && c.X < a.XMax && a.Y < c.YMax && c.Y < a.YMax;
                Assert.False(overlap, $"{what}: {buttons[i].SceneObject.Name} overlaps {buttons[j].SceneObject.Name}");
            }
        foreach (var t in root.GetComponentsInChildren<Text>())
        {
            if (t.Value.Length == 0) continue;
            var rt = t.GetComponent<RectTransform>()!;
            var canvas = t.SceneObject.GetComponentInParent<Canvas>()!;
            // Font sizes are in canvas units and boxes in screen pixels, so the size is scaled
            // first: 20 units at a scale of 0.5 is measured as 10 px.
            float size = t.FontSize * canvas.ScaleFactor;
            var box = rt.ScreenRect;
            // Lines are broken at the box's own width. A single word wider than the box can still
            // stick out, which the width check on each line catches.
            var lines = t.GetLines(box.Width, size);
            foreach (var line in lines)
            {
                float width = Text.MeasureWidth(line, size);
                Assert.True(width <= box.Width + 0.5f, $"{what}: \"{line}\" needs {width:0} px in a {box.Width:0} px box");
            }
            Assert.True(lines.Count * size * Text.LineHeightFactor <= box.Height + 0.5f, $"{what}: \"{t.Value}\" takes {lines.Count} lines in a {box.Height:0} px box");
            Assert.True(t.FontSize * canvas.ScaleFactor >= 12f, $"{what}: \"{t.Value}\" is drawn at {t.FontSize * canvas.ScaleFactor:0.0} px");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryPanelFitsTheScreenWithRoomyButtonsAndLabelsThatFit(int width, int height)
    {
        var (w, ui, system) = Build(width, height);
        using var _ = w;
        var screen = new Vector2(width, height);
        var panels = w.Find(GameplayPanels.CanvasName)!;
        var settings = Child(panels, GameplayPanels.SettingsName)!;
        // Panels are shown one at a time and switched off again, so each is laid out and measured
        // alone.
        foreach (var panel in new[] { ui.MissionCompletePanel!, ui.MissionFailedPanel!, ui.pausePanel!, settings, ui.Loading! })
        {
            panel.SetActive(true);
            w.Step(1f / 60f);
            AssertClean(panel, screen, panel.Name);
            var card = Child(panel, "Card");
            if (card != null)
            {
                var r = card.GetComponent<RectTransform>()!.ScreenRect;
                Assert.True(r.X >= 0f && r.XMax <= width && r.Y >= 0f && r.YMax <= height, $"{panel.Name} card {r}");
            }
            panel.SetActive(false);
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void HudStaysOnScreenAndClearOfTheTouchControls(int width, int height)
    {
        var (w, ui, _) = Build(width, height);
        using var _w = w;
        var screen = new Vector2(width, height);
        var hud = w.Find(GameplayHud.CanvasName)!;
        // The action button is hidden until the player reaches a target, so it is switched on here
        // to be measured with the rest.
        ui.ActionButton!.SceneObject.SetActive(true);
        w.Step(1f / 60f);
        AssertClean(hud, screen, "HUD");
        var touch = w.GetSystem<InputSystem>().GetSource<TouchControls>()!;
        foreach (var b in hud.GetComponentsInChildren<Button>())
        {
            var r = b.GetComponent<RectTransform>()!.ScreenRect;
            foreach (var c in touch.Controls)
            {
                // The drag area covers a wide region and may lie under HUD buttons lower down; it
                // gets its own check after this loop.
                if (c is TouchDragArea) continue;
                var t = c.ScreenRect;
                bool overlap = r.X < t.X + t.Width && t.X < r.XMax && r.Y < t.Y + t.Height && t.Y < r.YMax;
                Assert.False(overlap, $"{b.SceneObject.Name} sits on a touch control");
            }
            // The look area starts below the HUD's top buttons, so a press on them reaches the button.
            var drag = touch.Controls.OfType<TouchDragArea>().Single();
            // Screen Y grows downwards, so this picks the buttons whose top edge is in the upper
            // half.
            if (r.Y < height * 0.5f) Assert.False(drag.HitTest(r.Center), $"{b.SceneObject.Name} is under the look area");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PanelsAreModalAndKeyboardFocusWalksOnlyTheirButtons(bool withMainMenu)
    {
        var (w, ui, system) = Build(1280, 720);
        using var _ = w;
        // Main Menu is offered only by a build that has the scene.
        if (withMainMenu) w.Scenes.Register(UIManager.MainMenuSceneName, _ => { });
        var touch = w.GetSystem<InputSystem>().GetSource<TouchControls>()!;
        // 90 frames are 1.5 s, enough for the touch controls to fade in fully before the pause is
        // tested against them.
        w.StepFrames(90);
        Assert.True(touch.Interactable);
        Assert.Equal(1f, touch.Alpha, 2);

        ui.gamePause();
        w.Step(1f / 60f);
        Assert.False(touch.Interactable);
        Assert.Equal(0f, touch.Alpha);
        Assert.Equal("Resume", system.Focused!.SceneObject.Name);
        var seen = new List<string> { system.Focused.SceneObject.Name };
        // Five presses are more than the panel has buttons left, so the list also shows that focus
        // stays on the last one instead of wrapping round to Resume.
        for (int i = 0; i < 5; i++)
        {
            system.SubmitNavigation(UINavigation.Down);
            w.Step(1f / 60f);
            seen.Add(system.Focused!.SceneObject.Name);
        }
        Assert.Equal(withMainMenu ? ["Resume", "Restart", "Settings", "MainMenu", "MainMenu", "MainMenu"] : ["Resume", "Restart", "Settings", "Settings", "Settings", "Settings"], seen);
        // The HUD's own buttons under the panel are out of reach.
        system.SubmitNavigation(UINavigation.Up | UINavigation.Right);
        w.Step(1f / 60f);
        Assert.DoesNotContain(system.Focused!.SceneObject.Name, new[] { GameplayHud.PauseButtonName, GameplayHud.SkipButtonName });

        // Submit on Resume closes the panel and gives the controls back.
        system.Focused = ui.pausePanel!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "Resume");
        system.SubmitNavigation(UINavigation.Submit);
        w.Step(1f / 60f);
        Assert.False(ui.pausePanel.ActiveSelf);
        Assert.Equal(1f, w.Clock.TimeScale);
        w.Step(1f / 60f);
        Assert.True(touch.Interactable);
    }

    [Fact]
    public void CancelPausesOpensAndClosesAndTheSettingsCardSwitchesTheSound()
    {
        var (w, ui, system) = Build(1280, 720);
        using var _ = w;
        var input = ScriptedInputSource.AttachTo(w);
        w.StepFrames(3);
        input.TapButton(InputNames.Cancel);
        w.StepFrames(2);
        Assert.True(ui.pausePanel!.ActiveSelf);
        Assert.Equal(0f, w.Clock.TimeScale);

        var settings = ui.pausePanel.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "Settings");
        // Clicked directly, without moving focus there first; the step that follows lets focus
        // move to the new card.
        settings.OnClick.Invoke();
        w.Step(1f / 60f);
        var sound = system.Focused!;
        Assert.Equal("Sound", sound.SceneObject.Name);
        Assert.Equal(SoundSwitch.OnLabel, sound.GetComponentInChildren<Text>()!.Value);
        system.SubmitNavigation(UINavigation.Submit);
        w.Step(1f / 60f);
        Assert.Equal("Sound", system.Focused!.SceneObject.Name);
        // The stored value reads as a mute flag: 1 goes with the off label and a volume of 0.
        Assert.Equal(1, Prefs.GetInt("Volume"));
        Assert.Equal(SoundSwitch.OffLabel, sound.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(0f, Engine.Audio.AudioSettings.Volume);

        input.TapButton(InputNames.Cancel); // closes the settings card
        w.StepFrames(2);
        Assert.True(ui.pausePanel.ActiveSelf);
        input.TapButton(InputNames.Cancel); // and then the pause panel
        w.StepFrames(2);
        Assert.False(ui.pausePanel.ActiveSelf);
        Assert.Equal(1f, w.Clock.TimeScale);
    }

    /// <summary>
    /// The label rounds to whole percent while the bar keeps the exact value: 0.456 reads as 46%
    /// but fills 0.456. The marker shows at 1, and the results are read without stepping the world.
    /// </summary>
    [Theory]
    [InlineData(0f, "HEAT 0%", false)]
    [InlineData(0.456f, "HEAT 46%", false)]
    [InlineData(1f, "HEAT 100%", true)]
    public void MetersReadAsNumbersAndAFullHeatMeterSaysSo(float value, string text, bool hot)
    {
        var (w, _, _) = Build(1280, 720);
        using var _w = w;
        var heat = w.Find("Heat")!.GetComponent<HudMeter>()!;
        heat.Value = value;
        Assert.Equal(text, heat.Label!.Value);
        Assert.Equal(value, heat.Fill!.FillAmount, 4);
        Assert.Equal(hot, heat.FullMarker!.ActiveSelf);
        Assert.Equal("HP 100", w.Find("Health")!.GetComponent<HudMeter>()!.Label!.Value);
    }
}
