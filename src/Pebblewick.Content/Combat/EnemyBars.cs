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

    /// <summary>A bar with a fill image (soldiers, vehicles); returns the fill the health component drives.</summary>
    public static Image Filled(Transform enemy, float height, float scale, float width)
    {
        var (bar, track) = Frame(enemy, height, scale, width, out var label);
        var fill = HudKit.Stretch(track, "Fill", 3f).AddComponent<Image>(i =>
        {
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
        var badge = HudKit.Element(bar.Bar!.SceneObject, "ShieldBadge", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(120f, 30f));
        HudKit.Fill(badge, new Color(0.02f, 0.05f, 0.09f, 0.85f), ImageShape.Rounded, 14f);
        var ring = HudKit.Element(badge, "Ring", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(20f, 20f));
        HudKit.Fill(ring, Shield, ImageShape.Circle);
        var text = HudKit.Label(badge, "Text", "SHIELD", 18f, Shield, TextAlignment.MiddleLeft);
        text.GetComponent<RectTransform>()!.Stretch(32f, 0f, 4f, 0f);
        bar.Slider = slider;
        bar.Label = label;
        bar.ShieldBadge = badge;
        bar.Shield = shield;
        return slider;
    }

    private static (EnemyHealthBar Bar, SceneObject Track) Frame(Transform enemy, float height, float scale, float width, out Text label)
    {
        var anchor = new SceneObject("BarAnchor", enemy);
        anchor.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var canvas = HudKit.Canvas("EnemyBar", -1);
        canvas.Transform.SetParent(enemy, false);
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
