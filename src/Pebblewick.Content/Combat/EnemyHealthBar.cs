using System.Globalization;
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Content.Combat;

/// <summary>
/// Keeps an enemy's bar over its head on screen, facing the viewer by nature, with its number
/// next to the fill; a badge says when the enemy's shield is up. Hidden behind the camera, far
/// away, and once the enemy is down. Text is rebuilt only when the number or badge changes.
/// </summary>
public sealed class EnemyHealthBar : Behaviour
{
    /// <summary>The point above the enemy the bar sits on.</summary>
    public Transform? Anchor;
    public RectTransform? Bar;
    /// <summary>Fill of a soldier's or vehicle's bar.</summary>
    public Image? Fill;
    /// <summary>A robot's bar.</summary>
    public Slider? Slider;
    public Text? Label;
    /// <summary>The number a full bar shows (the enemy's health at full).</summary>
    public float Scale = 100f;
    public float MaxDistance = 80f;
    /// <summary>Shown while <see cref="Shield"/> is up.</summary>
    public SceneObject? ShieldBadge;
    /// <summary>Shown while <see cref="Shield"/> is down: the moment to shoot.</summary>
    public SceneObject? OpenBadge;
    public SceneObject? Shield;

    private int _shown = int.MinValue;

    /// <summary>The bar's reading, 0..1.</summary>
    public float Fraction => Slider != null ? Slider.NormalizedValue : Fill?.FillAmount ?? 0f;

    protected override void LateUpdate()
    {
        if (Bar == null || Anchor == null) return;
        var cam = Camera.Main;
        float f = Fraction;
        bool show = false;
        if (cam != null && f > 0f)
        {
            var (pixel, inFront) = cam.WorldToScreenPoint(Anchor.Position);
            float distance = Vector3.Distance(cam.Transform.Position, Anchor.Position);
            if (inFront && distance < MaxDistance)
            {
                show = true;
                var at = new Vector2(pixel.X / MathF.Max(1f, cam.PixelSize.X), pixel.Y / MathF.Max(1f, cam.PixelSize.Y));
                Bar.AnchorMin = at;
                Bar.AnchorMax = at;
            }
        }
        if (Bar.SceneObject.ActiveSelf != show) Bar.SceneObject.SetActive(show);
        if (!show) return;
        if (ShieldBadge != null)
        {
            bool up = Shield != null && Shield.ActiveInHierarchy;
            if (ShieldBadge.ActiveSelf != up) ShieldBadge.SetActive(up);
            if (OpenBadge != null && OpenBadge.ActiveSelf == up) OpenBadge.SetActive(!up);
        }
        int n = (int)MathF.Ceiling(f * Scale - 0.001f);
        if (Label != null && n != _shown)
        {
            _shown = n;
            Label.Value = n.ToString(CultureInfo.InvariantCulture);
        }
    }
}
