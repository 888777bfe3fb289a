/*
 * Lays out the HUD and the story UI together at several screen sizes and measures whether each
 * text fits its box. The test forces the panels into their shown places, steps the world so the
 * layout settles, then sends the dialogue lines, names, prompts and tasks through Fits. Fits
 * writes a text into the real label and measures it with the label's own line breaking. Last come
 * the overlap checks between the info button, the HUD buttons, the task card and the prompt.
 */
using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Story;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;

namespace Pebblewick.Content.Tests.Story;

/// <summary>The dialogue box, the info panel, the prompts and the robot's name on the screens the HUD supports: on screen, clear of the HUD's buttons, every line fitting its box at a readable size.</summary>
public sealed class StoryUiLayoutTests
{
    /// <summary>
    /// Width and height in pixels, from the narrow 4:3 of 1024 by 768 to the very wide 2560 by
    /// 1080, so both the scaling and the anchoring of the boxes are exercised.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 1280, 720 }, { 1920, 1080 }, { 1024, 768 }, { 2560, 1080 }, { 1280, 800 } };

    /// <summary>
    /// Texts shown as tasks in the info panel. A new level's task is not measured until it is added
    /// here.
    /// </summary>
    private static readonly string[] LevelTasks =
    [
        Pebblewick.Content.Levels.Level1ParkGate.Task, Pebblewick.Content.Levels.Level2ShieldBreaker.Task, Pebblewick.Content.Levels.Level3ConvoyBreak.Task, Pebblewick.Content.Levels.Level4Rooftops.Task,
        Pebblewick.Content.Levels.Level5HoldThePlaza.Task, Pebblewick.Content.Levels.Level6Crossfire.Task, Pebblewick.Content.Levels.Level7Escort.Task,
        Pebblewick.Content.Levels.Level8JunctionAmbush.Task, Pebblewick.Content.Levels.Level8JunctionAmbush.AmbushTask, Pebblewick.Content.Levels.Level9Finale.Task,
    ];

    /// <summary>
    /// Checks four things in turn: box on screen, line widths, total height and drawn size. The
    /// label keeps the value afterwards, so each call replaces the text of the one before.
    /// </summary>
    private static void Fits(Text t, Vector2 screen, string value, string what)
    {
        t.Value = value;
        var canvas = t.SceneObject.GetComponentInParent<Canvas>()!;
        // Font sizes are in canvas units and the boxes in screen pixels, so the scale factor
        // brings them together. A font of 28 on a canvas scaled by 0.5 is drawn at 14 px, which
        // just meets the lower limit below.
        float size = t.FontSize * canvas.ScaleFactor;
        var box = t.GetComponent<RectTransform>()!.ScreenRect;
        // The half pixel on the far edges, and in the width and height checks, absorbs rounding
        // from the canvas scaling.
        Assert.True(box.X >= 0f && box.Y >= 0f && box.XMax <= screen.X + 0.5f && box.YMax <= screen.Y + 0.5f, $"{what}: the box {box} leaves the {screen} screen");
        var lines = t.GetLines(box.Width, size);
        foreach (var line in lines)
            Assert.True(Text.MeasureWidth(line, size) <= box.Width + 0.5f, $"{what}: \"{line}\" is wider than its {box.Width:0} px box");
        Assert.True(lines.Count * size * Text.LineHeightFactor <= box.Height + 0.5f, $"{what}: \"{value}\" takes {lines.Count} lines in a {box.Height:0} px box");
        Assert.True(size >= 14f, $"{what}: \"{value}\" is drawn at {size:0.0} px");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryStoryTextFitsItsBoxOnScreenAndTheInfoButtonKeepsClearOfTheHud(int width, int height)
    {
        using var w = new GameWorld(1);
        w.SetService(new PersistentData(Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"))));
        var hud = GameplayHud.BuildWithPanels().ActionButton!.GetComponentInParent<Canvas>()!.SceneObject;
        var story = StoryUi.Build();
        var system = w.GetSystem<UISystem>();
        // Set before the first step, so that the layout is computed for this screen.
        system.ScreenSize = new Vector2(width, height);
        // Setting the shown positions directly measures the resting layout without opening a
        // conversation or waiting for a panel to move.
        story.Dialogue.Box.GetComponent<RectTransform>()!.AnchoredPosition = DialogueBox.Shown;
        story.Info.Panel.SetActive(true);
        story.Info.Panel.GetComponent<RectTransform>()!.AnchoredPosition = InfoPanel.Shown;
        story.Caption.SetActive(true);
        story.Tutorial.SceneObject.SetActive(true);
        w.Step(1f / 60f);
        // The continue chip shows while a conversation is open.
        story.Dialogue.KeyLabel.Transform.Parent!.SceneObject.SetActive(true);
        // The chip was activated after the first step, so it needs this one to be laid out before
        // it is measured.
        w.Step(1f / 60f);
        var screen = system.ScreenSize;

        foreach (var line in Conversations.Briefing.Concat(Conversations.SendOff).Concat(Pebblewick.Content.Levels.Level5HoldThePlaza.Briefing).Concat(Pebblewick.Content.Levels.Level7Escort.Lines))
            Fits(story.Dialogue.Sentence, screen, line, "sentence");
        foreach (var name in new[] { StoryCast.CommanderName, StoryCast.EngineerName, StoryCast.ScoutName })
            Fits(story.Dialogue.Name, screen, name, "speaker");
        // The control names differ by device, so each variant is measured in the same labels.
        foreach (var device in new[] { InputDevice.KeyboardMouse, InputDevice.Gamepad, InputDevice.Touch })
        {
            Fits(story.Dialogue.KeyLabel, screen, DeviceControls.Continue.For(device), "continue");
            Fits(story.Tutorial.Label!, screen, DeviceControls.Move.For(device), "move prompt");
            Fits(story.Tutorial.Label!, screen, DeviceControls.Action.For(device), "action prompt");
        }
        Fits(story.Info.Text, screen, Conversations.BeaconTask, "task");
        foreach (var levelTask in LevelTasks) Fits(story.Info.Text, screen, levelTask, "task");
        // The caption texts are measured with the values they already have, so writing them back
        // changes nothing.
        foreach (var t in story.Caption.GetComponentsInChildren<Text>()) Fits(t, screen, t.Value, "caption");

        // The info button sits beside the HUD's top buttons, never on them.
        var info = story.Info.Button.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(info.Height >= 40f);
        foreach (var name in new[] { GameplayHud.SkipButtonName, GameplayHud.PauseButtonName })
        {
            // First throws if no button has the name, so a renamed HUD button fails the test
            // instead of skipping the check.
            var r = hud.GetComponentsInChildren<Button>(true).First(b => b.SceneObject.Name == name).GetComponent<RectTransform>()!.ScreenRect;
            // Two rectangles overlap when their spans cross on both axes. The comparisons are
            // strict, so a button ending at 140 and one starting at 140 merely touch and pass.
            bool overlap = info.X < r.XMax && r.X < info.XMax && info.Y < r.YMax && r.Y < info.YMax;
            Assert.False(overlap, $"the info button {info} overlaps {name} {r}");
        }
        // The task card and the prompt below it do not cover each other.
        var task = story.Info.Panel.GetComponent<RectTransform>()!.ScreenRect;
        var prompt = story.Tutorial.GetComponent<RectTransform>()!.ScreenRect;
        // Screen Y grows downwards, so the card's YMax is its lower edge and must not pass the
        // prompt's upper edge.
        Assert.True(task.YMax <= prompt.Y, $"the task card {task} runs into the prompt {prompt}");
    }
}
