/*
 * Builds a small canvas panel in code and then runs it as a component. The static Build creates
 * the objects, stores the images, texts and click source it makes in the component's fields, and
 * binds the button to ToggleSteam. Steam is the one link Build leaves empty; Start looks it up by
 * name later. From then on Update drives the bar from the clock, while ToggleSteam runs on
 * presses, and both tolerate missing parts.
 */
using System.Numerics;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Rendering;
using Pebblewick.Engine.UI;

namespace Pebblewick.Content.Showcase;

/// <summary>
/// The showcase's UI panel: a title, a line of scene figures, an "Energy" fill bar that
/// charges and drains, and a button that switches the manhole steam on and off.
/// </summary>
public sealed class ShowcasePanel : Behaviour
{
    public const string ButtonLabelOn = "Steam: on";
    public const string ButtonLabelOff = "Steam: off";

    /// <summary>Seconds for the bar to fill and empty once.</summary>
    public float EnergyCycleSeconds = 6f;

    public Image? EnergyFill;
    public Text? EnergyText;
    public Text? ButtonText;
    public ParticleSystem? Steam;
    public AudioSource? Clicks;

    private AudioClip? _click;

    /// <summary>
    /// Starts outside the 8 to 100 range Update can produce, so the first Update writes the label.
    /// </summary>
    private int _shownPercent = -1;

    public void ToggleSteam()
    {
        // The click comes before the steam check, so the button is heard even in a scene without
        // steam. The clip is made on the first press and kept for later ones.
        Clicks?.PlayOneShot(_click ??= SoundKit.Click());
        if (Steam == null) return;
        var hiss = Steam.SceneObject.GetComponent<AudioSource>();
        if (Steam.IsPlaying) { Steam.Stop(); hiss?.Stop(); }
        else { Steam.Play(); hiss?.Play(); }
        // Read after the switch above, so the caption follows the state the particle system
        // reports.
        if (ButtonText != null) ButtonText.Value = Steam.IsPlaying ? ButtonLabelOn : ButtonLabelOff;
    }

    /// <summary>
    /// A Steam set beforehand is kept. If the search finds nothing, it stays null and the button
    /// only clicks.
    /// </summary>
    protected override void Start()
    {
        // Found once the scene is awake; objects of a scene being built are not searchable yet.
        Steam ??= World.Find(ShowcaseEffects.SteamName)?.GetComponent<ParticleSystem>();
    }

    protected override void Update()
    {
        if (EnergyFill == null) return;
        // A triangle wave: with a 6 s cycle, 7.5 s gives phase 0.25, fill 0.5, amount 0.54 and the
        // label 54%. The 0.1 s floor keeps a zero or negative cycle from breaking the division.
        float phase = (float)(Time.TimeSinceStart / Math.Max(0.1f, EnergyCycleSeconds) % 1.0);
        float fill = phase < 0.5f ? phase * 2f : 2f - phase * 2f;
        EnergyFill.FillAmount = 0.08f + 0.92f * fill;
        int percent = (int)(EnergyFill.FillAmount * 100f + 0.5f);
        // The label is rebuilt only when the shown number changes.
        if (percent != _shownPercent && EnergyText != null)
        {
            _shownPercent = percent;
            EnergyText.Value = $"Energy {percent}%";
        }
    }

    /// <summary>
    /// Must run after the steps that create meshes, because the shape count in the panel is taken
    /// once, here, and not updated.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvasObject = new SceneObject("Showcase canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1920f, 1080f));

        var panel = Element(canvasObject, "Panel", new Vector2(40f, 40f), new Vector2(560f, 300f));
        panel.AddComponent<Image>(i => { i.Shape = ImageShape.Rounded; i.CornerRadius = 22f; i.Color = new Color(0.05f, 0.07f, 0.12f, 0.72f); });
        var logic = panel.AddComponent<ShowcasePanel>();
        logic.Clicks = panel.AddComponent<AudioSource>();

        Label(panel, "Title", new Vector2(28f, 22f), new Vector2(500f, 52f), "Pebblewick showcase", 42f, Color.White);
        int shapes = 0;
        foreach (var root in scene.RootObjects) shapes += root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length;
        Label(panel, "Figures", new Vector2(28f, 80f), new Vector2(500f, 34f), $"{shapes} shapes, lit and fogged", 26f, new Color(0.75f, 0.82f, 0.95f));

        var track = Element(panel, "Energy bar", new Vector2(28f, 136f), new Vector2(504f, 34f));
        track.AddComponent<Image>(i => { i.Color = new Color(0.15f, 0.18f, 0.26f, 0.95f); i.RaycastTarget = false; });
        // Same size as the track it lies in, so the part left unfilled shows the track's darker
        // colour.
        var fill = Element(track, "Energy fill", Vector2.Zero, new Vector2(504f, 34f));
        logic.EnergyFill = fill.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.35f, 0.9f, 0.55f);
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = FillOrigin.Left;
            i.FillAmount = 0.5f;
            i.RaycastTarget = false;
        });
        // The text matches the 0.5 fill set above until Update takes over both.
        logic.EnergyText = Label(track, "Energy label", new Vector2(12f, 0f), new Vector2(480f, 34f), "Energy 50%", 24f, new Color(0.04f, 0.06f, 0.1f));

        var button = Element(panel, "Steam button", new Vector2(28f, 196f), new Vector2(260f, 76f));
        button.AddComponent<Image>(i => { i.Shape = ImageShape.Rounded; i.CornerRadius = 16f; i.Color = new Color(1f, 0.62f, 0.25f); });
        var b = button.AddComponent<Button>();
        logic.ButtonText = Label(button, "Label", Vector2.Zero, new Vector2(260f, 76f), ButtonLabelOn, 30f, new Color(0.1f, 0.06f, 0.02f));
        // Replaces the left alignment that Label gives all its texts.
        logic.ButtonText.Alignment = TextAlignment.MiddleCenter;
        b.OnClick.Bind(logic, logic.ToggleSteam);
    }

    private static SceneObject Element(SceneObject parent, string name, Vector2 topLeft, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, topLeft, size);
        return o;
    }

    private static Text Label(SceneObject parent, string name, Vector2 topLeft, Vector2 size, string text, float fontSize, Color color)
    {
        var o = Element(parent, name, topLeft, size);
        return o.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = TextAlignment.MiddleLeft;
            t.RaycastTarget = false;
        });
    }
}
