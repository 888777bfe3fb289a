using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;
using static Pebblewick.Content.Characters.ModelKit;

namespace Pebblewick.Content.Characters;

/// <summary>The robot's flying form: a sleek white jet with swept wings, twin tail fins and two glowing engines.</summary>
public static class JetModel
{
    public const string Name = "Jet";
    /// <summary>The hull bone that banks and pitches with the turn.</summary>
    public const string Hull = "JetHull";
    public const string EngineGlow = "JetEngineGlow";

    private sealed class Palette
    {
        public readonly Material Hull = new("JetHull", Color.FromHex(0xE8ECF1));
        public readonly Material Dark = new("JetDark", Color.FromHex(0x2E3442));
        public readonly Material Trim = new("JetTrim", Color.FromHex(0xF08A24)) { Emission = new Color(0.1f, 0.04f, 0f) };
        public readonly Material Canopy = new("JetCanopy", Color.FromHex(0x4FD8FF)) { Emission = new Color(0.3f, 1.1f, 1.5f) };
        public readonly Material Flame = new("JetFlame", new Color(0.55f, 0.9f, 1f, 0.85f)) { Emission = new Color(1.6f, 2.8f, 3.4f), Unlit = true };
        public readonly Material Nozzle = new("JetNozzle", Color.FromHex(0xFFB347)) { Emission = new Color(2.4f, 1.2f, 0.3f) };
    }

    private static readonly WorldStatic<Palette?> s_palette = new(null);

    private static Palette P => s_palette.Value ??= new Palette();

    /// <summary>Builds the jet under <paramref name="parent"/>, nose along +Z, hovering about a metre above the parent's origin.</summary>
    public static Transform Build(Transform parent)
    {
        var p = P;
        var root = new SceneObject(Name, parent).Transform;
        var hull = Bone(root, Hull, new Vector3(0f, 1.1f, 0f));
        // Fuselage: a long body, a tapered nose and a tail cone.
        Part(hull, "Fuselage", PrimitiveShape.Capsule, Vector3.Zero, new Vector3(90f, 0f, 0f), new Vector3(0.62f, 2.9f, 0.55f), p.Hull);
        Part(hull, "Nose", PrimitiveShape.Cone, new Vector3(0f, -0.02f, 1.75f), new Vector3(90f, 0f, 0f), new Vector3(0.42f, 0.9f, 0.38f), p.Hull);
        Part(hull, "NoseTip", PrimitiveShape.Sphere, new Vector3(0f, -0.02f, 2.18f), new Vector3(0.1f), p.Trim);
        Part(hull, "Canopy", PrimitiveShape.Sphere, new Vector3(0f, 0.26f, 0.75f), new Vector3(0.36f, 0.26f, 0.9f), p.Canopy);
        Part(hull, "Spine", PrimitiveShape.Cube, new Vector3(0f, 0.27f, -0.35f), new Vector3(0.18f, 0.12f, 1.3f), p.Dark);
        Part(hull, "Belly", PrimitiveShape.Cube, new Vector3(0f, -0.24f, 0f), new Vector3(0.42f, 0.1f, 1.8f), p.Dark);
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0f ? "L" : "R";
            // Swept main wing with an orange leading edge and a tip light.
            Part(hull, "Wing" + s, PrimitiveShape.Cube, new Vector3(side * 1.05f, -0.05f, -0.2f), new Vector3(0f, side * -28f, side * -4f), new Vector3(1.7f, 0.07f, 0.85f), p.Hull);
            Part(hull, "WingEdge" + s, PrimitiveShape.Cube, new Vector3(side * 1.02f, -0.04f, 0.2f), new Vector3(0f, side * -28f, side * -4f), new Vector3(1.55f, 0.08f, 0.1f), p.Trim);
            Part(hull, "WingTip" + s, PrimitiveShape.Sphere, new Vector3(side * 1.82f, -0.1f, -0.62f), new Vector3(0.1f), p.Canopy);
            // Canard fins by the nose.
            Part(hull, "Canard" + s, PrimitiveShape.Cube, new Vector3(side * 0.42f, 0.02f, 1.1f), new Vector3(0f, side * -20f, 0f), new Vector3(0.5f, 0.05f, 0.3f), p.Hull);
            // Tail fins leaning outward.
            Part(hull, "Fin" + s, PrimitiveShape.Cube, new Vector3(side * 0.3f, 0.5f, -1.2f), new Vector3(-25f, 0f, side * -18f), new Vector3(0.06f, 0.7f, 0.55f), p.Hull);
            Part(hull, "FinStripe" + s, PrimitiveShape.Cube, new Vector3(side * 0.36f, 0.66f, -1.32f), new Vector3(-25f, 0f, side * -18f), new Vector3(0.07f, 0.28f, 0.3f), p.Trim);
            // Engine pods with a glowing nozzle and a flame that stretches with speed.
            var pod = Part(hull, "Engine" + s, PrimitiveShape.Cylinder, new Vector3(side * 0.42f, -0.08f, -1.05f), new Vector3(90f, 0f, 0f), new Vector3(0.34f, 1.1f, 0.34f), p.Dark);
            Part(pod, "Intake" + s, PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.38f, 0.12f, 0.38f), p.Trim);
            Part(hull, "Nozzle" + s, PrimitiveShape.Cylinder, new Vector3(side * 0.42f, -0.08f, -1.64f), new Vector3(90f, 0f, 0f), new Vector3(0.26f, 0.08f, 0.26f), p.Nozzle);
            var glow = Bone(hull, EngineGlow + s, new Vector3(side * 0.42f, -0.08f, -1.68f));
            Part(glow, "Flame" + s, PrimitiveShape.Cone, new Vector3(0f, 0f, -0.3f), new Vector3(-90f, 0f, 0f), new Vector3(0.22f, 0.6f, 0.22f), p.Flame);
        }
        return root;
    }
}
