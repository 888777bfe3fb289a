using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;
using static Pebblewick.Content.Characters.ModelKit;

namespace Pebblewick.Content.Characters;

/// <summary>
/// The robot's dragon form: a deep chest tapering to the hips, an S-curved neck to a horned
/// head with an open jaw, bat-like membrane wings on an arm and three fingers (the membrane
/// between them flat ovals, so the trailing edge runs in scallops), hind legs tucked back in
/// flight and a tail of narrowing cones ending in a spade.
/// </summary>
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
        public readonly Material DarkScales = new("DragonDarkScales", Color.FromHex(0x1F6A45));
        public readonly Material Belly = new("DragonBelly", Color.FromHex(0xD8C27A));
        public readonly Material Membrane = new("DragonMembrane", Color.FromHex(0x7A2A36)) { Emission = new Color(0.05f, 0f, 0.01f) };
        public readonly Material MembraneDark = new("DragonMembraneDark", Color.FromHex(0x5E202B)) { Emission = new Color(0.04f, 0f, 0.01f) };
        public readonly Material Bone = new("DragonBone", Color.FromHex(0xE9E1CF));
        public readonly Material Mouth = new("DragonMouth", Color.FromHex(0x5A1A22));
        public readonly Material Eye = new("DragonEye", Color.FromHex(0xFFC83A)) { Emission = new Color(1.6f, 1.1f, 0.15f) };
        public readonly Material Fire = new("DragonFireGlow", Color.FromHex(0xFF7A1A)) { Emission = new Color(1.5f, 0.6f, 0.12f) };
    }

    private static readonly WorldStatic<Palette?> s_palette = new(null);

    private static Palette P => s_palette.Value ??= new Palette();

    /// <summary>Builds the dragon under <paramref name="parent"/>, head along +Z, its body about 1.4 m above the parent's origin.</summary>
    public static Transform Build(Transform parent)
    {
        var p = P;
        var root = new SceneObject(Name, parent).Transform;
        var body = Bone(root, Body, new Vector3(0f, 1.4f, 0f));
        // Deep chest in front, narrower hips behind: the body tapers toward the tail.
        Part(body, "Chest", PrimitiveShape.Sphere, new Vector3(0f, 0.02f, 0.3f), new Vector3(0.98f, 0.9f, 1.25f), p.Scales);
        Part(body, "Hips", PrimitiveShape.Sphere, new Vector3(0f, 0.04f, -0.5f), new Vector3(0.7f, 0.66f, 1.05f), p.Scales);
        Part(body, "Belly", PrimitiveShape.Sphere, new Vector3(0f, -0.2f, 0.12f), new Vector3(0.72f, 0.5f, 1.5f), p.Belly);
        for (int i = 0; i < 4; i++)
            Part(body, "Spike" + i, PrimitiveShape.Cone, new Vector3(0f, 0.44f - i * 0.05f, 0.55f - i * 0.38f), new Vector3(-35f, 0f, 0f), new Vector3(0.1f, 0.26f - i * 0.03f, 0.14f), p.Bone);

        // The neck rises forward and curls down to the head: thick at the chest, thin at the skull.
        var neck = Bone(body, Neck, new Vector3(0f, 0.22f, 0.8f), new Vector3(-38f, 0f, 0f));
        Part(neck, "NeckBase", PrimitiveShape.Cone, new Vector3(0f, 0f, 0.36f), new Vector3(90f, 0f, 0f), new Vector3(0.5f, 0.95f, 0.5f), p.Scales);
        Part(neck, "NeckFrill", PrimitiveShape.Cone, new Vector3(0f, 0.2f, 0.3f), new Vector3(-30f, 0f, 0f), new Vector3(0.07f, 0.2f, 0.12f), p.Bone);
        var neck2 = Bone(neck, Neck + "2", new Vector3(0f, 0f, 0.66f), new Vector3(22f, 0f, 0f));
        Part(neck2, "NeckTop", PrimitiveShape.Capsule, new Vector3(0f, 0f, 0.28f), new Vector3(90f, 0f, 0f), new Vector3(0.3f, 0.72f, 0.3f), p.Scales);
        Part(neck2, "NeckFrill", PrimitiveShape.Cone, new Vector3(0f, 0.14f, 0.26f), new Vector3(-30f, 0f, 0f), new Vector3(0.06f, 0.16f, 0.1f), p.Bone);

        var head = Bone(neck2, Head, new Vector3(0f, 0f, 0.6f), new Vector3(26f, 0f, 0f));
        Part(head, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 0.06f, 0.06f), new Vector3(0.42f, 0.34f, 0.5f), p.Scales);
        // The snout narrows to the nose: a box for the bridge and a flattened cone for the muzzle.
        Part(head, "Snout", PrimitiveShape.Cube, new Vector3(0f, 0.04f, 0.36f), new Vector3(-6f, 0f, 0f), new Vector3(0.28f, 0.16f, 0.42f), p.Scales);
        Part(head, "Muzzle", PrimitiveShape.Cone, new Vector3(0f, 0.02f, 0.62f), new Vector3(90f, 0f, 0f), new Vector3(0.26f, 0.26f, 0.14f), p.DarkScales);
        Part(head, "Brow", PrimitiveShape.Cube, new Vector3(0f, 0.17f, 0.24f), new Vector3(-12f, 0f, 0f), new Vector3(0.36f, 0.06f, 0.14f), p.DarkScales);
        Part(head, "Nostrils", PrimitiveShape.Cube, new Vector3(0f, 0.09f, 0.6f), new Vector3(0.14f, 0.04f, 0.04f), p.Fire);
        var jaw = Bone(head, Jaw, new Vector3(0f, -0.08f, 0.12f));
        Part(jaw, "Jawbone", PrimitiveShape.Wedge, new Vector3(0f, -0.04f, 0.26f), new Vector3(0f, 180f, 0f), new Vector3(0.24f, 0.1f, 0.5f), p.Belly);
        Part(jaw, "Tongue", PrimitiveShape.Cube, new Vector3(0f, 0.02f, 0.22f), new Vector3(0.14f, 0.03f, 0.34f), p.Mouth);
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0f ? "L" : "R";
            Part(head, "Eye" + s, PrimitiveShape.Sphere, new Vector3(side * 0.15f, 0.13f, 0.22f), new Vector3(0.08f, 0.06f, 0.09f), p.Eye);
            Part(head, "Horn" + s, PrimitiveShape.Cone, new Vector3(side * 0.13f, 0.22f, -0.12f), new Vector3(-72f, 0f, side * -18f), new Vector3(0.09f, 0.5f, 0.09f), p.Bone);
            Part(head, "Fang" + s, PrimitiveShape.Cone, new Vector3(side * 0.09f, -0.06f, 0.5f), new Vector3(180f, 0f, 0f), new Vector3(0.03f, 0.1f, 0.03f), p.Bone);
            Part(head, "Cheek" + s, PrimitiveShape.Cone, new Vector3(side * 0.2f, 0.0f, -0.08f), new Vector3(-90f, side * -30f, 0f), new Vector3(0.08f, 0.26f, 0.08f), p.DarkScales);
        }

        foreach (float side in new[] { -1f, 1f }) BuildWing(body, side, p);
        foreach (float side in new[] { -1f, 1f }) BuildLegs(body, side, p);

        // Tail: each bone carries a cone pointing back, so the chain narrows smoothly to the spade.
        var link = Bone(body, Tail + "0", new Vector3(0f, 0.06f, -0.95f), new Vector3(-4f, 0f, 0f));
        for (int i = 0; i < TailBones; i++)
        {
            float w = 0.46f - i * 0.1f;
            float len = 1.05f - i * 0.08f;
            Part(link, "TailSegment" + i, PrimitiveShape.Cone, new Vector3(0f, 0f, -len * 0.5f), new Vector3(-90f, 0f, 0f), new Vector3(w, len + 0.25f, w * 0.9f), i % 2 == 0 ? p.Scales : p.DarkScales);
            Part(link, "TailSpike" + i, PrimitiveShape.Cone, new Vector3(0f, w * 0.42f, -len * 0.35f), new Vector3(-45f, 0f, 0f), new Vector3(0.07f, 0.18f, 0.1f), p.Bone);
            if (i < TailBones - 1) link = Bone(link, Tail + (i + 1), new Vector3(0f, 0f, -len * 0.92f), new Vector3(-5f, 0f, 0f));
        }
        Part(link, "TailBlade", PrimitiveShape.Cylinder, new Vector3(0f, 0f, -1.05f), new Vector3(0.42f, 0.03f, 0.3f), p.Membrane);
        Part(link, "TailBladeTip", PrimitiveShape.Cone, new Vector3(0f, 0f, -1.28f), new Vector3(-90f, 0f, 0f), new Vector3(0.3f, 0.3f, 0.03f), p.Membrane);
        return root;
    }

    /// <summary>
    /// One wing: the arm bone (shoulder to elbow) carries the leading edge and the inner
    /// membrane; the tip bone (at the elbow) carries the forearm, three fingers fanning back
    /// from the wrist and the membrane lobes between them.
    /// </summary>
    private static void BuildWing(Transform body, float side, Palette p)
    {
        string wingName = side < 0f ? WingLeft : WingRight;
        string tipName = side < 0f ? WingTipLeft : WingTipRight;
        var wing = Bone(body, wingName, new Vector3(side * 0.4f, 0.32f, 0.35f));
        Part(wing, "Arm", PrimitiveShape.Capsule, new Vector3(side * 0.62f, 0f, 0f), new Vector3(0f, side * 8f, 90f), new Vector3(0.13f, 1.3f, 0.13f), p.Scales);
        // The inner membrane runs from the flank to the elbow, its back edge well behind the arm.
        Part(wing, "InnerMembrane", PrimitiveShape.Cylinder, new Vector3(side * 0.55f, -0.02f, -0.55f), new Vector3(0f, side * 10f, 0f), new Vector3(1.35f, 0.03f, 1.25f), p.Membrane);

        var tip = Bone(wing, tipName, new Vector3(side * 1.22f, 0f, -0.1f));
        Part(tip, "Elbow", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.16f), p.Scales);
        Part(tip, "Forearm", PrimitiveShape.Capsule, new Vector3(side * 0.55f, 0f, 0.08f), new Vector3(0f, side * -8f, 90f), new Vector3(0.1f, 1.15f, 0.1f), p.Bone);
        var wrist = new Vector3(side * 1.1f, 0f, 0.15f);
        Part(tip, "Thumb", PrimitiveShape.Cone, wrist + new Vector3(side * 0.04f, 0.03f, 0.1f), new Vector3(80f, 0f, 0f), new Vector3(0.06f, 0.22f, 0.06f), p.Bone);
        // Fingers fan from the wrist: angle back from the span, length.
        ReadOnlySpan<float> angles = [8f, 42f, 78f];
        ReadOnlySpan<float> lengths = [1.7f, 1.55f, 1.25f];
        Span<Vector3> tips = stackalloc Vector3[4];
        for (int f = 0; f < 3; f++)
        {
            float a = angles[f] * Mathx.Deg2Rad;
            var dir = new Vector3(side * MathF.Cos(a), 0f, -MathF.Sin(a));
            tips[f] = wrist + dir * lengths[f];
            var turn = new Vector3(0f, side * angles[f], 0f);
            Part(tip, "Finger" + f, PrimitiveShape.Cylinder, wrist + dir * (lengths[f] * 0.5f), turn + new Vector3(0f, 0f, 90f), new Vector3(0.055f, lengths[f], 0.055f), p.Bone);
            if (f == 0) Part(tip, "Claw", PrimitiveShape.Cone, tips[f] + dir * 0.08f, turn + new Vector3(0f, 0f, -90f * side), new Vector3(0.06f, 0.18f, 0.06f), p.Bone);
        }
        // Where the membrane meets the elbow's back, in the tip's frame.
        tips[3] = new Vector3(side * 0.05f, 0f, -0.95f);
        // The membrane between two fingers: a sheet from the wrist to a trailing edge drawn in short
        // of the tips, so between two fingers the edge dips in toward the wrist.
        for (int f = 0; f < 3; f++)
            Panel(tip, "Membrane" + f, wrist, tips[f], tips[f + 1], -0.012f * (f + 1), f == 1 ? p.MembraneDark : p.Membrane);
    }

    /// <summary>A flat triangle of membrane: a cone laid down and flattened, its point at <paramref name="apex"/>.</summary>
    private static void Panel(Transform parent, string name, Vector3 apex, Vector3 tipA, Vector3 tipB, float lift, Material material)
    {
        var edgeA = Vector3.Lerp(apex, tipA, 0.99f);
        var edgeB = Vector3.Lerp(apex, tipB, 0.99f);
        var edgeMid = Vector3.Lerp((edgeA + edgeB) * 0.5f, apex, 0.07f);
        var axis = apex - edgeMid;
        float length = axis.Length();
        float width = Vector3.Distance(edgeA, edgeB);
        // The cone's point is its +Y: roll it onto +X, then turn +X toward the apex.
        float yaw = MathF.Atan2(-axis.Z, axis.X) * Mathx.Rad2Deg;
        Part(parent, name, PrimitiveShape.Cone, (apex + edgeMid) * 0.5f + new Vector3(0f, lift, 0f), new Vector3(0f, yaw, -90f), new Vector3(0.03f, length, width), material);
    }

    /// <summary>Hind legs folded back under the hips and small forelegs tucked to the chest, as in flight.</summary>
    private static void BuildLegs(Transform body, float side, Palette p)
    {
        string s = side < 0f ? "L" : "R";
        var leg = Bone(body, "DragonLeg" + s, new Vector3(side * 0.3f, -0.18f, -0.5f), new Vector3(60f, 0f, 0f));
        Part(leg, "Thigh", PrimitiveShape.Capsule, new Vector3(0f, -0.22f, 0f), new Vector3(0.3f, 0.62f, 0.34f), p.Scales);
        var shin = Bone(leg, "DragonShin" + s, new Vector3(0f, -0.45f, 0f), new Vector3(50f, 0f, 0f));
        Part(shin, "Shin", PrimitiveShape.Capsule, new Vector3(0f, -0.2f, 0f), new Vector3(0.16f, 0.5f, 0.16f), p.Scales);
        Part(shin, "Foot", PrimitiveShape.Cube, new Vector3(0f, -0.45f, 0.06f), new Vector3(-30f, 0f, 0f), new Vector3(0.18f, 0.06f, 0.3f), p.DarkScales);
        Part(shin, "Talon", PrimitiveShape.Cone, new Vector3(0f, -0.47f, 0.24f), new Vector3(90f, 0f, 0f), new Vector3(0.06f, 0.14f, 0.06f), p.Bone);
        var arm = Bone(body, "DragonArm" + s, new Vector3(side * 0.32f, -0.3f, 0.65f), new Vector3(-50f, 0f, 0f));
        Part(arm, "Foreleg", PrimitiveShape.Capsule, new Vector3(0f, -0.16f, 0f), new Vector3(0.13f, 0.38f, 0.13f), p.Scales);
        Part(arm, "Hand", PrimitiveShape.Cone, new Vector3(0f, -0.36f, 0f), new Vector3(180f, 0f, 0f), new Vector3(0.1f, 0.14f, 0.1f), p.Bone);
    }
}
