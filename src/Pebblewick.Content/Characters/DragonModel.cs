using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;
using static Pebblewick.Content.Characters.ModelKit;

namespace Pebblewick.Content.Characters;

/// <summary>The robot's dragon form: a green-scaled body, a curved neck and horned head, two membrane wings and a long tail.</summary>
public static class DragonModel
{
    public const string Name = "Dragon";
    public const string Body = "DragonBody";
    public const string WingLeft = "DragonWingL", WingRight = "DragonWingR";
    public const string WingTipLeft = "DragonWingTipL", WingTipRight = "DragonWingTipR";
    public const string Neck = "DragonNeck", Head = "DragonHead", Jaw = "DragonJaw";
    /// <summary>Tail bones from the root to the tip: "DragonTail0".."DragonTail3".</summary>
    public const string Tail = "DragonTail";
    public const int TailBones = 4;

    private sealed class Palette
    {
        public readonly Material Scales = new("DragonScales", Color.FromHex(0x2F8F5B));
        public readonly Material Belly = new("DragonBelly", Color.FromHex(0xD8C27A));
        public readonly Material Membrane = new("DragonMembrane", Color.FromHex(0x7A2F3A)) { Emission = new Color(0.05f, 0f, 0.01f) };
        public readonly Material Bone = new("DragonBone", Color.FromHex(0xE9E1CF));
        public readonly Material Eye = new("DragonEye", Color.FromHex(0xFFC83A)) { Emission = new Color(2.4f, 1.6f, 0.2f) };
        public readonly Material Fire = new("DragonFireGlow", Color.FromHex(0xFF7A1A)) { Emission = new Color(2.2f, 0.9f, 0.2f) };
    }

    private static readonly WorldStatic<Palette?> s_palette = new(null);

    private static Palette P => s_palette.Value ??= new Palette();

    /// <summary>Builds the dragon under <paramref name="parent"/>, head along +Z, its body about 1.4 m above the parent's origin.</summary>
    public static Transform Build(Transform parent)
    {
        var p = P;
        var root = new SceneObject(Name, parent).Transform;
        var body = Bone(root, Body, new Vector3(0f, 1.4f, 0f));
        Part(body, "Torso", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(1.0f, 0.85f, 1.9f), p.Scales);
        Part(body, "Chest", PrimitiveShape.Sphere, new Vector3(0f, -0.12f, 0.35f), new Vector3(0.78f, 0.6f, 1.1f), p.Belly);
        for (int i = 0; i < 4; i++)
            Part(body, "Spike" + i, PrimitiveShape.Cone, new Vector3(0f, 0.42f - i * 0.02f, 0.6f - i * 0.42f), new Vector3(-15f, 0f, 0f), new Vector3(0.12f, 0.3f, 0.16f), p.Bone);

        // Neck rises forward in two segments to the head.
        var neck = Bone(body, Neck, new Vector3(0f, 0.2f, 0.85f), new Vector3(-40f, 0f, 0f));
        Part(neck, "NeckBase", PrimitiveShape.Capsule, new Vector3(0f, 0f, 0.35f), new Vector3(90f, 0f, 0f), new Vector3(0.42f, 0.9f, 0.42f), p.Scales);
        var neck2 = Bone(neck, Neck + "2", new Vector3(0f, 0f, 0.7f), new Vector3(25f, 0f, 0f));
        Part(neck2, "NeckTop", PrimitiveShape.Capsule, new Vector3(0f, 0f, 0.3f), new Vector3(90f, 0f, 0f), new Vector3(0.34f, 0.75f, 0.34f), p.Scales);
        var head = Bone(neck2, Head, new Vector3(0f, 0f, 0.62f), new Vector3(20f, 0f, 0f));
        Part(head, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 0.05f, 0.1f), new Vector3(0.46f, 0.38f, 0.55f), p.Scales);
        Part(head, "Snout", PrimitiveShape.Cube, new Vector3(0f, 0.02f, 0.45f), new Vector3(0.3f, 0.2f, 0.5f), p.Scales);
        Part(head, "Nostrils", PrimitiveShape.Cube, new Vector3(0f, 0.08f, 0.7f), new Vector3(0.2f, 0.05f, 0.04f), p.Fire);
        var jaw = Bone(head, Jaw, new Vector3(0f, -0.1f, 0.15f));
        Part(jaw, "Jawbone", PrimitiveShape.Cube, new Vector3(0f, -0.04f, 0.3f), new Vector3(0.26f, 0.08f, 0.5f), p.Belly);
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0f ? "L" : "R";
            Part(head, "Eye" + s, PrimitiveShape.Sphere, new Vector3(side * 0.17f, 0.14f, 0.28f), new Vector3(0.1f, 0.08f, 0.1f), p.Eye);
            Part(head, "Horn" + s, PrimitiveShape.Cone, new Vector3(side * 0.15f, 0.28f, -0.1f), new Vector3(-60f, 0f, side * -15f), new Vector3(0.09f, 0.45f, 0.09f), p.Bone);
        }

        // Wings: an inner arm from the shoulder and an outer tip, each carrying its membrane.
        foreach (float side in new[] { -1f, 1f })
        {
            string wingName = side < 0f ? WingLeft : WingRight;
            string tipName = side < 0f ? WingTipLeft : WingTipRight;
            var wing = Bone(body, wingName, new Vector3(side * 0.42f, 0.3f, 0.3f));
            Part(wing, "Arm", PrimitiveShape.Cylinder, new Vector3(side * 0.7f, 0f, 0f), new Vector3(0f, 0f, 90f), new Vector3(0.1f, 1.4f, 0.1f), p.Bone);
            Part(wing, "InnerMembrane", PrimitiveShape.Cube, new Vector3(side * 0.72f, -0.02f, -0.55f), new Vector3(1.4f, 0.03f, 1.1f), p.Membrane);
            var tip = Bone(wing, tipName, new Vector3(side * 1.4f, 0f, 0f));
            Part(tip, "Finger", PrimitiveShape.Cylinder, new Vector3(side * 0.7f, 0f, -0.2f), new Vector3(0f, side * 15f, 90f), new Vector3(0.08f, 1.45f, 0.08f), p.Bone);
            Part(tip, "OuterMembrane", PrimitiveShape.Wedge, new Vector3(side * 0.6f, -0.02f, -0.55f), new Vector3(0f, side < 0f ? 180f : 0f, 0f), new Vector3(1.3f, 0.03f, 1.0f), p.Membrane);
            Part(tip, "Claw", PrimitiveShape.Cone, new Vector3(side * 1.42f, 0f, -0.4f), new Vector3(0f, 0f, side * -90f), new Vector3(0.07f, 0.2f, 0.07f), p.Bone);

            // Legs tucked under the body in flight.
            var leg = Bone(body, "DragonLeg" + (side < 0f ? "L" : "R"), new Vector3(side * 0.35f, -0.3f, -0.35f), new Vector3(35f, 0f, 0f));
            Part(leg, "Thigh", PrimitiveShape.Capsule, new Vector3(0f, -0.25f, 0f), new Vector3(0.24f, 0.6f, 0.24f), p.Scales);
            Part(leg, "Talon", PrimitiveShape.Cube, new Vector3(0f, -0.55f, 0.1f), new Vector3(0.2f, 0.08f, 0.3f), p.Bone);
        }

        // Tail: a chain of shrinking segments trailing behind.
        var link = Bone(body, Tail + "0", new Vector3(0f, 0.05f, -0.85f));
        for (int i = 0; i < TailBones; i++)
        {
            float w = 0.42f - i * 0.08f;
            Part(link, "TailSegment" + i, PrimitiveShape.Capsule, new Vector3(0f, 0f, -0.35f), new Vector3(90f, 0f, 0f), new Vector3(w, 0.8f, w), p.Scales);
            if (i < TailBones - 1) link = Bone(link, Tail + (i + 1), new Vector3(0f, 0f, -0.65f), new Vector3(-6f, 0f, 0f));
        }
        Part(link, "TailBlade", PrimitiveShape.Cube, new Vector3(0f, 0f, -0.8f), new Vector3(0f, 45f, 0f), new Vector3(0.3f, 0.04f, 0.3f), p.Membrane);
        return root;
    }
}
