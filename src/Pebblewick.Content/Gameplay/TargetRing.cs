using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.Gameplay;

/// <summary>
/// A level target's look: a glowing ring on the ground (open in the middle, so whoever stands
/// there is not washed out), a soft ripple spreading from it and a chevron floating above.
/// Built of boxes and one cone, so it joins the batches already drawn.
/// </summary>
public static class TargetRing
{
    public const int Segments = 28;

    public static TargetPulse Build(Transform marker, float radius, Color colour, float chevronHeight = 3.2f)
    {
        var ringMaterial = new Material("TargetRing", colour) { Emission = colour * 0.9f };
        var rippleMaterial = new Material("TargetRipple", new Color(colour.R, colour.G, colour.B, 0.5f)) { Emission = colour * 0.5f };
        var ring = Circle(marker, "Ring", radius, 0.32f, ringMaterial, 0.09f);
        var ripple = Circle(marker, "Ripple", radius, 0.18f, rippleMaterial, 0.1f);
        var chevron = new SceneObject("Target chevron", marker);
        chevron.Transform.LocalPosition = new Vector3(0f, chevronHeight, 0f);
        // Point down at the target; the parent turns, the child keeps it upside down.
        var cone = new SceneObject("Cone", chevron.Transform);
        cone.Transform.LocalRotation = Mathx.Euler(180f, 0f, 0f);
        cone.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Cone;
            r.Material = ringMaterial;
            r.Size = new Vector3(0.7f, 0.8f, 0.7f);
            r.CastShadows = false;
        });
        return marker.SceneObject.AddComponent<TargetPulse>(p =>
        {
            p.Ring = ringMaterial;
            p.RingColour = colour;
            p.Ripple = ripple;
            p.RippleMaterial = rippleMaterial;
            p.Chevron = chevron.Transform;
        });
    }

    private static Transform Circle(Transform parent, string name, float radius, float width, Material material, float height)
    {
        var o = new SceneObject(name, parent).Transform;
        float length = MathF.Tau * radius / Segments * 1.08f;
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            var seg = new SceneObject(name + "Segment", o);
            seg.Transform.SetLocalPositionAndRotation(new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius), Mathx.Euler(0f, a * Mathx.Rad2Deg, 0f));
            seg.AddComponent<MeshRenderer>(r =>
            {
                r.Shape = PrimitiveShape.Cube;
                r.Material = material;
                r.Size = new Vector3(length, 0.04f, width);
                r.CastShadows = false;
            });
        }
        return o;
    }
}
