/*
 * Builds the on-screen health bars that EnemyHealthBar then moves and labels each frame. Filled
 * and Sliding both start from Frame, which makes the anchor, canvas, track and number, and then
 * add their own kind of fill. The caller hands the returned image or slider to the enemy's health
 * component, which drives it; EnemyHealthBar only reads it back as a fraction. Robots also get two
 * badges tied to their shield object.
 */
using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Content.Combat;

/// <summary>Health bars over enemies: a small canvas of their own under the enemy, drawn below the HUD.</summary>
internal static class EnemyBars
{
    private static readonly Color Soldier = new(1f, 0.45f, 0.3f);
    private static readonly Color Robot = new(1f, 0.3f, 0.25f);
    private static readonly Color Shield = new(0.45f, 0.85f, 1f);
    private static readonly Color Open = new(1f, 0.85f, 0.3f);

    /// <summary>A bar with a fill image (soldiers, vehicles); returns the fill the health component drives.</summary>
    public static Image Filled(Transform enemy, float height, float scale, float width)
    {
        var (bar, track) = Frame(enemy, height, scale, width, out var label);
        var fill = HudKit.Stretch(track, "Fill", 3f).AddComponent<Image>(i =>
        {
            // Starts in the soldier colour at a full reading; EnemyHealthBar hides a bar whose
            // fraction is 0.
            i.Color = Soldier;
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = FillOrigin.Left;
            i.FillAmount = 1f;
            i.RaycastTarget = false;
        });
        bar.Fill = fill;
        bar.Label = label;
        return fill;
    }

    /// <summary>A robot's bar: a slider over 0..100, and a "SHIELD" badge while its shield is up.</summary>
    public static Slider Sliding(Transform enemy, float height, SceneObject shield)
    {
        // The scale of 100 matches the slider's 0..100 range, so the number shown equals the
        // slider's value rounded up: 42.3 reads 43.
        var (bar, track) = Frame(enemy, height, 100f, 190f, out var label);
        var fillArea = HudKit.Stretch(track, "Fill Area", 3f);
        var fillRect = HudKit.Stretch(fillArea, "Fill");
        HudKit.Fill(fillRect, Robot);
        var slider = track.AddComponent<Slider>(s =>
        {
            s.MinValue = 0f;
            s.MaxValue = 100f;
            s.FillRect = fillRect.GetComponent<RectTransform>();
            s.Interactable = false;
        });
        slider.Value = 100f;
        bar.Slider = slider;
        bar.Label = label;
        // Both badges take the same place, so just one may show at a time. EnemyHealthBar switches
        // them as opposites from the shield's active state; the second starts off to agree with a
        // raised shield.
        bar.ShieldBadge = Badge(bar.Bar!.SceneObject, "ShieldBadge", "SHIELD", Shield, ImageShape.Circle);
        bar.OpenBadge = Badge(bar.Bar.SceneObject, "OpenBadge", "STUNNED", Open, ImageShape.Plain);
        bar.OpenBadge.SetActive(false);
        bar.Shield = shield;
        return slider;
    }

    /// <summary>A word on a dark pill with a mark before it, over the bar.</summary>
    private static SceneObject Badge(SceneObject bar, string name, string word, Color color, ImageShape mark)
    {
        // The pill grows by 12 units a letter: "SHIELD" gives 40 + 72 = 112. The mark ends at 7 +
        // 18 = 25, which leaves a gap before the text at 32.
        var badge = HudKit.Element(bar, name, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, -4f), new Vector2(40f + word.Length * 12f, 30f));
        HudKit.Fill(badge, new Color(0.02f, 0.05f, 0.09f, 0.85f), ImageShape.Rounded, 14f);
        var dot = HudKit.Element(badge, "Mark", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(7f, 0f), new Vector2(18f, 18f));
        HudKit.Fill(dot, color, mark);
        var text = HudKit.Label(badge, "Text", word, 18f, color, TextAlignment.MiddleLeft);
        text.GetComponent<RectTransform>()!.Stretch(32f, 0f, 4f, 0f);
        return badge;
    }

    /// <summary>
    /// Sets Anchor, Bar and Scale but no fill, so the caller must set Fill or Slider, and Label, on
    /// the returned component. Without a fill the fraction stays 0 and the bar stays hidden.
    /// </summary>
    private static (EnemyHealthBar Bar, SceneObject Track) Frame(Transform enemy, float height, float scale, float width, out Text label)
    {
        var anchor = new SceneObject("BarAnchor", enemy);
        anchor.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var canvas = HudKit.Canvas("EnemyBar", -1);
        canvas.Transform.SetParent(enemy, false);
        // The extra 70 units hold the number: an 8-unit gap and a 62-unit label. A 230-wide track
        // thus makes a 300-wide bar with the label from 238 to 300. The anchor given here is
        // temporary, since EnemyHealthBar rewrites it from the enemy's screen position.
        var bar = HudKit.Element(canvas, "Bar", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width + 70f, 26f));
        var track = HudKit.Element(bar, "Track", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width, 22f));
        HudKit.Fill(track, HudKit.Track, ImageShape.Rounded, 8f);
        label = HudKit.Label(bar, "Value", "", 22f, HudKit.Ink, TextAlignment.MiddleLeft);
        label.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(width + 8f, 0f), new Vector2(62f, 26f));
        var component = canvas.AddComponent<EnemyHealthBar>(b =>
        {
            b.Anchor = anchor.Transform;
            b.Bar = bar.GetComponent<RectTransform>();
            b.Scale = scale;
        });
        return (component, track);
    }
}
