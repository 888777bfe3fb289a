/*
 * Builds the task card and its round button on one canvas, and joins them to the components that
 * drive them. Build lays out the card, gives it two slides told apart by id, then adds the button.
 * Info and InfoController come last, because Info needs the finished panel and text. Parts hands
 * the pieces back, and LevelZeroStory uses the controller to set the task when the second
 * conversation ends.
 */
using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tweens;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Story;

/// <summary>
/// The info panel: a task card that slides down from the top centre ("up" brings it in,
/// "down" takes it back up out of sight), and a round info button at the top that shows the
/// current task again.
/// </summary>
public static class InfoPanel
{
    public const string CanvasName = "Info";
    public const string PanelName = "InfoPanel";
    public const string ButtonName = "InfoButton";
    public static readonly Vector2 Size = new(900f, 150f);
    /// <summary>
    /// Offsets from the top centre, y growing downwards. Hidden must clear the card's full height:
    /// -190 plus 150 puts its lower edge at -40, above the screen, so a taller card needs a lower
    /// value.
    /// </summary>
    public static readonly Vector2 Shown = new(0f, 28f), Hidden = new(0f, -190f);
    public const float SlideSeconds = 0.35f;

    public sealed class Parts
    {
        public Info Info = null!;
        public InfoController Controller = null!;
        public SceneObject Panel = null!;
        public Text Text = null!;
        public Button Button = null!;
    }

    public static Parts Build()
    {
        var p = new Parts();
        var canvas = HudKit.Canvas(CanvasName, 4);
        var panel = p.Panel = HudKit.Element(canvas, PanelName, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Shown, Size);
        // The border reaches 3 units past the card, and its corner radius of 23 is the face's 20
        // plus those 3, which keeps it even round the corners.
        var edge = HudKit.Stretch(panel, "Edge", -3f);
        HudKit.Fill(edge, HudKit.Primary, ImageShape.Rounded, 23f);
        var face = HudKit.Stretch(panel, "Face");
        HudKit.Fill(face, HudKit.Card, ImageShape.Rounded, 20f);
        HudKit.Label(panel, "Heading", "TASK", 28f, HudKit.Primary, Vector2.Zero, Vector2.Zero, new Vector2(36f, 18f), new Vector2(300f, 36f), TextAlignment.MiddleLeft);
        // Taking 72 off the width leaves a margin of 36 on both sides, so the text is 828 wide.
        p.Text = HudKit.Label(panel, "Text", "", 40f, HudKit.Ink, Vector2.Zero, Vector2.Zero, new Vector2(36f, 58f), new Vector2(Size.X - 72f, 76f), TextAlignment.UpperLeft);
        panel.AddComponent<MoveTween>(t =>
        {
            t.Id = Info.UpTweenId;
            t.From = new Vector3(Hidden, 0f);
            t.To = new Vector3(Shown, 0f);
            t.DurationSeconds = SlideSeconds;
            t.Ease = Ease.OutBack;
        });
        panel.AddComponent<MoveTween>(t =>
        {
            t.Id = Info.DownTweenId;
            t.From = new Vector3(Shown, 0f);
            t.To = new Vector3(Hidden, 0f);
            t.DurationSeconds = SlideSeconds;
            t.Ease = Ease.InQuad;
        });
        // The card was laid out at Shown, so it would be in view from the start if it stayed
        // active.
        panel.SetActive(false);

        // Left of the skip and pause buttons, top right.
        var button = HudKit.Element(canvas, ButtonName, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-410f, 30f), new Vector2(96f, 96f));
        var ring = HudKit.Fill(button, HudKit.Secondary, ImageShape.Circle, catches: true);
        HudKit.Label(button, "Glyph", "i", 52f, HudKit.Ink);
        p.Button = button.AddComponent<Button>(b => b.TargetGraphic = ring);
        var group = button.AddComponent<CanvasGroup>();
        button.AddComponent<FollowHudFade>(f => f.Group = group);

        // A separate object stays active while the card is switched off.
        var o = new SceneObject("Info");
        p.Info = o.AddComponent<Info>(i =>
        {
            i.InfoPanel = panel;
            i.InfoText = p.Text;
        });
        p.Controller = o.AddComponent<InfoController>();
        p.Button.OnClick.Bind(p.Info, p.Info.OnClickInfoPanel);
        return p;
    }
}
