/*
 * Builds the story's shared screen pieces and returns them in Parts for a level to wire up. Build
 * makes the dialogue box and info panel, then the caption and the two prompts, which start
 * inactive, and last the intro's scene manager, which takes the caption. LevelZeroStory passes the
 * manager and prompts to IntroScript and binds the hooks that show them.
 */
using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tweens;
using Pebblewick.Engine.UI;
using IntroSceneManager = Pebblewick.Game.Mission.Intro.SceneManager;

namespace Pebblewick.Content.Story;

/// <summary>
/// The story's scene-wide pieces for the gameplay scene: the dialogue box and its manager, the
/// info panel, the intro operations with the robot's name caption, and the two tutorial
/// prompts. The levels use them through their hooks.
/// </summary>
public static class StoryUi
{
    public const string RobotName = "RIVET";
    public const string RobotTitle = "Guardian unit of Pebblewick";
    public const string CaptionName = "RobotNameCaption";
    public const string TutorialName = "Tutorial";
    public const string TutorialLastName = "TutorialLast";

    /// <summary>
    /// Build fills each field before it returns, so the null! defaults are not seen by callers.
    /// </summary>
    public sealed class Parts
    {
        public DialogueBox.Parts Dialogue = null!;
        public InfoPanel.Parts Info = null!;
        public IntroSceneManager Intro = null!;
        public SceneObject Caption = null!;
        public TutorialPrompt Tutorial = null!;
        public TutorialPrompt TutorialLast = null!;
    }

    public static Parts Build()
    {
        var p = new Parts
        {
            Dialogue = DialogueBox.Build(),
            Info = InfoPanel.Build(),
        };
        var caption = HudKit.Canvas("Presentation", 6);
        p.Caption = HudKit.Stretch(caption, CaptionName);
        BuildCaption(p.Caption);
        // Switched off only once its contents are built; activating it later is what starts its
        // fade.
        p.Caption.SetActive(false);

        var prompts = HudKit.Canvas("Tutorial", 3);
        p.Tutorial = Prompt(prompts, TutorialName, DeviceControls.Move, 8f);
        p.TutorialLast = Prompt(prompts, TutorialLastName, DeviceControls.Action, 8f);

        var o = new SceneObject("IntroSequence");
        p.Intro = o.AddComponent<IntroSceneManager>(m =>
        {
            // The presentation look draws the robot alone; afterwards everything again.
            m.StartCameraLayer = LayerMask.Of(Layers.Player, Layers.Effects);
            m.EndCameraLayer = LayerMask.Everything;
            m.NameTextRobot = p.Caption;
            // A cut takes no blend time, which suits IntroScript: it switches the camera and the
            // layers in the same step.
            m.BlendModeStart = BlendDefinition.Cut;
            // Matches IntroScript's default BlendBackSeconds of 1.5. Lengthen this alone and the
            // first conversation would start before the camera has finished blending.
            m.BlendModeEnd = new BlendDefinition(BlendStyle.EaseInOut, 1.5f);
        });
        return p;
    }

    /// <summary>The robot's name, large, low on the black screen, with its title and two thin amber rules.</summary>
    private static void BuildCaption(SceneObject root)
    {
        // Centred 70% of the way across, because the presentation camera aims past the robot's
        // side and leaves it on the left. The height of 310 holds the rows in order: the name from
        // 12 to 222, the title from 232 to 286, and the lower rule from 306 to 310.
        var block = HudKit.Element(root, "Block", new Vector2(0.7f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(760f, 310f));
        var top = HudKit.Element(block, "Rule", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(520f, 4f));
        HudKit.Fill(top, HudKit.Primary);
        HudKit.Label(block, "Name", RobotName, 170f, HudKit.Ink, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(760f, 210f));
        // Invariant casing gives the same capitals under every system culture; Turkish rules, for
        // one, would put a dot on the capital I.
        HudKit.Label(block, "Title", RobotTitle.ToUpperInvariant(), 40f, HudKit.Primary, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 232f), new Vector2(760f, 54f));
        var bottom = HudKit.Element(block, "Rule", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(520f, 4f));
        HudKit.Fill(bottom, HudKit.Primary);
        root.AddComponent<CanvasGroup>();
        // Timed from each activation: it waits 0.8 seconds, then fades for 0.6, so the caption is
        // full after 1.4. The wait equals IntroScript's default PowerUpSeconds.
        root.AddComponent<FadeTween>(t => { t.From = 0f; t.To = 1f; t.DurationSeconds = 0.6f; t.DelaySeconds = 0.8f; t.PlayOnEnable = true; });
    }

    /// <summary>
    /// Builds one prompt card and leaves it inactive; the seconds given become the prompt's
    /// ShowSeconds.
    /// </summary>
    private static TutorialPrompt Prompt(SceneObject canvas, string name, DeviceControls.Texts texts, float seconds)
    {
        var o = HudKit.Element(canvas, name, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 210f), new Vector2(1240f, 110f));
        var edge = HudKit.Stretch(o, "Edge", -3f);
        HudKit.Fill(edge, HudKit.CardEdge, ImageShape.Rounded, 26f);
        var face = HudKit.Stretch(o, "Face");
        HudKit.Fill(face, HudKit.Card, ImageShape.Rounded, 24f);
        var badge = HudKit.Element(o, "Badge", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(150f, 62f));
        HudKit.Fill(badge, HudKit.Primary, ImageShape.Rounded, 14f);
        HudKit.Label(badge, "Tag", "HOW TO", 28f, HudKit.PrimaryText);
        // Starts with the keyboard wording, while the whole set of texts goes to the
        // TutorialPrompt along with this label. The left offset of 200 clears the badge, which
        // ends at 174, and the width of 1010 leaves 30 free at the right of the 1240 card.
        var label = HudKit.Label(o, "Text", texts.Keyboard, 32f, HudKit.Ink, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(200f, 0f),
            new Vector2(1010f, 90f), TextAlignment.MiddleLeft);
        // Plays on enable, so the card pops up from 85% size each time it is activated.
        o.AddComponent<ScaleTween>(t => { t.From = new Vector3(0.85f); t.To = Vector3.One; t.DurationSeconds = 0.25f; t.Ease = Ease.OutBack; t.PlayOnEnable = true; });
        var prompt = o.AddComponent<TutorialPrompt>(t =>
        {
            t.Texts = texts;
            t.Label = label;
            t.ShowSeconds = seconds;
        });
        o.SetActive(false);
        return prompt;
    }
}
