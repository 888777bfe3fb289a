using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tweens;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Story;

/// <summary>
/// The dialogue box: a card at the bottom centre with the speaker's name on an amber tab, the
/// sentence in large type and a continue chip naming the key of the device in use. It is a
/// fixed 1300 units wide on a canvas that scales with the height, so it fits 4:3 and stays
/// centred and readable on 16:9 and 21:9. "IsOpen" slides it up, "IsClose" down out of sight.
/// </summary>
public static class DialogueBox
{
    public const string CanvasName = "Dialogue";
    public const string BoxName = "DialogueBox";
    public const string ManagerName = "DialogueManager";
    public static readonly Vector2 Size = new(1300f, 270f);
    /// <summary>Where the box rests (from the bottom edge) and where it waits out of sight.</summary>
    public static readonly Vector2 Shown = new(0f, -36f), Hidden = new(0f, 320f);
    public const float SlideSeconds = 0.3f;

    public sealed class Parts
    {
        public DialogueManager Manager = null!;
        public DialogueContinue Continue = null!;
        public SceneObject Box = null!;
        public Text Name = null!;
        public Text Sentence = null!;
        public Text KeyLabel = null!;
    }

    /// <summary>The box's canvas (between the HUD and the panels) and the scene's dialogue manager.</summary>
    public static Parts Build()
    {
        var p = new Parts();
        var canvas = HudKit.Canvas(CanvasName, 5);
        var box = p.Box = HudKit.Element(canvas, BoxName, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Hidden, Size);
        var card = HudKit.Fill(box, new Color(0.05f, 0.07f, 0.12f, 0.93f), ImageShape.Rounded, 22f, catches: true);
        var edge = HudKit.Stretch(box, "Edge", -3f);
        HudKit.Fill(edge, new Color(0.30f, 0.38f, 0.52f, 0.9f), ImageShape.Rounded, 25f);
        var face = HudKit.Stretch(box, "Face");
        HudKit.Fill(face, new Color(0.05f, 0.07f, 0.12f, 0.96f), ImageShape.Rounded, 22f);

        var tab = HudKit.Element(box, "NameTab", Vector2.Zero, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(430f, 64f));
        HudKit.Fill(tab, HudKit.Primary, ImageShape.Rounded, 16f);
        p.Name = HudKit.Label(tab, "Name", "", 36f, HudKit.PrimaryText);

        p.Sentence = HudKit.Label(box, "Sentence", "", 42f, HudKit.Ink, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(48f, 52f),
            new Vector2(Size.X - 96f, Size.Y - 110f), TextAlignment.UpperLeft);

        var chip = HudKit.Element(box, "Continue", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30f, -22f), new Vector2(330f, 54f));
        HudKit.Fill(chip, HudKit.Secondary, ImageShape.Rounded, 14f);
        p.KeyLabel = HudKit.Label(chip, "Key", DeviceControls.Continue.Keyboard, 28f, HudKit.Ink);
        var arrow = HudKit.Element(chip, "Arrow", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(26f, 26f));
        HudKit.Fill(arrow, HudKit.Primary, ImageShape.Circle);

        var button = box.AddComponent<Button>(b =>
        {
            b.TargetGraphic = card;
            b.Colors = new ColorTints { Normal = Color.White, Highlighted = Color.White, Pressed = new Color(0.85f, 0.85f, 0.85f), Disabled = Color.White };
        });
        box.AddComponent<MoveTween>(t =>
        {
            t.Id = DialogueManager.OpenTweenId;
            t.From = new Vector3(Hidden, 0f);
            t.To = new Vector3(Shown, 0f);
            t.DurationSeconds = SlideSeconds;
            t.Ease = Ease.OutQuad;
        });
        box.AddComponent<MoveTween>(t =>
        {
            t.Id = DialogueManager.CloseTweenId;
            t.From = new Vector3(Shown, 0f);
            t.To = new Vector3(Hidden, 0f);
            t.DurationSeconds = SlideSeconds;
            t.Ease = Ease.InQuad;
        });

        var o = new SceneObject(ManagerName);
        p.Manager = o.AddComponent<DialogueManager>(m =>
        {
            m.nameText = p.Name;
            m.dialogueText = p.Sentence;
            m.DialogueBox = box;
        });
        p.Continue = o.AddComponent<DialogueContinue>(c =>
        {
            c.Manager = p.Manager;
            c.Box = button;
            c.Chip = chip;
            c.KeyLabel = p.KeyLabel;
        });
        return p;
    }
}
