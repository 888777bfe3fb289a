/*
 * Assembles the marker's visuals from HudKit pieces under the given group and hands the parts that
 * change to an ObjectiveMarker component. The canvas object must already carry its Canvas
 * component, which is looked up here.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Gameplay;

/// <summary>The HUD's objective marker: a ringed dot with an arrow and the distance, over the level's target.</summary>
public static class ObjectiveMarkerHud
{
    public const string Name = "ObjectiveMarker";

    public static ObjectiveMarker Build(SceneObject canvas, SceneObject group)
    {
        var layer = HudKit.Stretch(group, Name + " layer");
        var marker = HudKit.Element(layer, Name, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 110f));
        var ring = HudKit.Element(marker, "Ring", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -14f), new Vector2(40f, 40f));
        HudKit.Fill(ring, new Color(0.02f, 0.03f, 0.06f, 0.7f), ImageShape.Circle);
        // An inset of 8 in the 40-unit ring leaves a dot 24 units across.
        var dot = HudKit.Stretch(ring, "Dot", 8f);
        HudKit.Fill(dot, HudKit.Primary, ImageShape.Circle);
        var arrow = HudKit.Label(marker, "Arrow", ObjectiveMarker.Down, 30f, HudKit.Primary, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 18f), new Vector2(40f, 32f));
        // Anchored to the marker's top edge by its own bottom edge, so the pill sits 2 units above
        // the marker's box.
        var pill = HudKit.Element(marker, "Distance", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(110f, 34f));
        HudKit.Fill(pill, new Color(0.02f, 0.03f, 0.06f, 0.7f), ImageShape.Rounded, 16f);
        var distance = HudKit.Label(pill, "Value", "", 24f, HudKit.Ink);
        // Only the marker starts hidden. The component goes on the layer, which stays active, so
        // hiding the marker does not switch the component off.
        marker.SetActive(false);
        return layer.AddComponent<ObjectiveMarker>(m =>
        {
            m.Marker = marker.GetComponent<RectTransform>();
            m.Arrow = arrow;
            m.Distance = distance;
            m.Canvas = canvas.GetComponent<Canvas>();
        });
    }
}
