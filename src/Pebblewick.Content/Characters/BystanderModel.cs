/*
 * Builds a background townsperson whose colours and proportions follow entirely from one number,
 * so the same number gives the same person again. Build picks palette entries by remainder,
 * creates the skeleton with slightly varied legs and shoulders, and then attaches primitive shapes
 * to the bones by name. Its materials are created anew on each call and carry the number in their
 * names.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;
using static Pebblewick.Content.Characters.ModelKit;

namespace Pebblewick.Content.Characters;

/// <summary>A townsperson for the background: shirt, trousers, hair and skin picked from small palettes by a number.</summary>
public static class BystanderModel
{
    public const string Name = "BystanderModel";

    /// <summary>
    /// The array lengths take part in the choice, so adding or removing a colour changes the look
    /// of existing numbers. With 7 shirts and 5 entries in the other palettes, colour sets repeat
    /// every 35 numbers.
    /// </summary>
    private static readonly uint[] s_shirts = [0x3E7CB1, 0xD9534F, 0xF0AD4E, 0x5CB85C, 0x8E6CC4, 0xE8E1D0, 0x2F3E4E];
    private static readonly uint[] s_trousers = [0x2C3340, 0x4A4036, 0x1F2A44, 0x6B6F78, 0x3B2F2F];
    private static readonly uint[] s_skins = [0xF1C9A5, 0xC89B7B, 0x8D5B3E, 0x5A3A24, 0xE0AC8A];
    private static readonly uint[] s_hair = [0x1B1410, 0x5A3A1E, 0xC9A25A, 0x8A8A8A, 0x7A2E1A];

    /// <summary>Builds a townsperson under <paramref name="parent"/>, feet at its origin, facing +Z; <paramref name="look"/> picks the colours.</summary>
    public static Transform Build(Transform parent, int look)
    {
        // Expects look to be zero or more: the remainder of a negative number is negative or zero,
        // and a negative index throws.
        var shirt = new Material("Shirt" + look, Color.FromHex(s_shirts[look % s_shirts.Length]));
        var trousers = new Material("Trousers" + look, Color.FromHex(s_trousers[look % s_trousers.Length]));
        // Multiplying before the remainder keeps skin and hair from following the trousers' order.
        // Looks 0 to 4 give skins 1, 4, 2, 0, 3 and hair 1, 3, 0, 2, 4, so each entry is still
        // reached.
        var skin = new Material("Skin" + look, Color.FromHex(s_skins[(look * 3 + 1) % s_skins.Length]));
        var hair = new Material("Hair" + look, Color.FromHex(s_hair[(look * 2 + 1) % s_hair.Length]));
        var shoes = new Material("Shoes" + look, Color.FromHex(0x22201E));
        var root = new SceneObject(Name, parent).Transform;
        // Three leg lengths and two shoulder widths: look 5 gives 0.82 + 0.02 * 2 = 0.86 and 0.17
        // + 0.01 = 0.18.
        var proportions = new HumanoidProportions { LegLength = 0.82f + 0.02f * (look % 3), ShoulderWidth = 0.17f + 0.01f * (look % 2) };
        RigBuilder.Humanoid(root, proportions);
        Transform B(string n) => root.FindDeep(n)!;
        RigBuilder.AttachPrimitive(B("Hips"), PrimitiveShape.Cube, new Vector3(0.28f, 0.15f, 0.18f), Vector3.Zero, trousers);
        RigBuilder.AttachPrimitive(B("Spine"), PrimitiveShape.Cube, new Vector3(0.26f, 0.22f, 0.17f), new Vector3(0, 0.1f, 0), shirt);
        RigBuilder.AttachPrimitive(B("Chest"), PrimitiveShape.Cube, new Vector3(0.38f, 0.27f, 0.2f), new Vector3(0, 0.13f, 0), shirt);
        var head = B("Head");
        Part(head, "Face", PrimitiveShape.Sphere, new Vector3(0f, 0.11f, 0f), new Vector3(0.2f, 0.24f, 0.21f), skin);
        // Set higher and further back than the face. Its front ends at z = 0.09 and the face's at
        // 0.105, so the face stays clear.
        Part(head, "Hair", PrimitiveShape.Sphere, new Vector3(0f, 0.17f, -0.02f), new Vector3(0.22f, 0.15f, 0.22f), hair);
        foreach (var s in new[] { "Left", "Right" })
        {
            RigBuilder.AttachPrimitive(B(s + "UpperArm"), PrimitiveShape.Capsule, new Vector3(0.09f, 0.28f, 0.09f), new Vector3(0, -0.14f, 0), shirt);
            RigBuilder.AttachPrimitive(B(s + "LowerArm"), PrimitiveShape.Capsule, new Vector3(0.075f, 0.26f, 0.075f), new Vector3(0, -0.13f, 0), skin);
            RigBuilder.AttachPrimitive(B(s + "Hand"), PrimitiveShape.Cube, new Vector3(0.06f, 0.09f, 0.04f), new Vector3(0, -0.045f, 0), skin);
            RigBuilder.AttachPrimitive(B(s + "UpperLeg"), PrimitiveShape.Capsule, new Vector3(0.12f, 0.42f, 0.12f), new Vector3(0, -0.21f, 0), trousers);
            RigBuilder.AttachPrimitive(B(s + "LowerLeg"), PrimitiveShape.Capsule, new Vector3(0.1f, 0.37f, 0.1f), new Vector3(0, -0.19f, 0), trousers);
            // Shifted 0.04 forward, so the toes reach 0.15 ahead of the ankle and the heel only
            // 0.07 behind.
            RigBuilder.AttachPrimitive(B(s + "Foot"), PrimitiveShape.Cube, new Vector3(0.1f, 0.07f, 0.22f), new Vector3(0, 0.02f, 0.04f), shoes);
        }
        return root;
    }
}
