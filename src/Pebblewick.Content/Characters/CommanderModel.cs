/*
 * Assembles the commander from primitive shapes hung on a humanoid skeleton. Build makes the root
 * object, has RigBuilder.Humanoid lay out the bones from Proportions, then looks bones up by name
 * and attaches coloured shapes to them, so the skeleton must exist before a body part is added.
 * StoryFaces supplies the face on the head bone and the hands, found from the root. Colours come
 * from a Palette created on first use and kept in s_palette for later builds.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;
using static Pebblewick.Content.Characters.ModelKit;

namespace Pebblewick.Content.Characters;

/// <summary>
/// The commander of the city's defence: a navy greatcoat with gold epaulettes and buttons, a
/// red sash, white gloves, a peaked cap with a gold badge and a grey beard; the defenders'
/// cyan armband on the left sleeve.
/// </summary>
public static class CommanderModel
{
    public const string Name = "CommanderModel";

    /// <summary>
    /// These lengths place the bones only. The shapes in Build have their own literal sizes, so a
    /// change here needs matching changes there: the upper-arm capsule, 0.3 long and centred 0.14
    /// down, suits an UpperArmLength of 0.29.
    /// </summary>
    public static readonly HumanoidProportions Proportions = new()
    {
        LegLength = 0.9f,
        SpineLength = 0.21f,
        ChestLength = 0.29f,
        NeckLength = 0.06f,
        HipWidth = 0.1f,
        ShoulderWidth = 0.2f,
        UpperArmLength = 0.29f,
        LowerArmLength = 0.26f,
    };

    private sealed class Palette
    {
        public readonly Material Coat = new("CommanderCoat", Color.FromHex(0x1F2C52));
        public readonly Material Trousers = new("CommanderTrousers", Color.FromHex(0x161D33));
        public readonly Material Gold = new("CommanderGold", Color.FromHex(0xE2B33C)) { Emission = new Color(0.12f, 0.08f, 0f) };
        public readonly Material Sash = new("CommanderSash", Color.FromHex(0xB8322B));
        public readonly Material Gloves = new("CommanderGloves", Color.FromHex(0xEDEBE4));
        public readonly Material Skin = new("CommanderSkin", Color.FromHex(0xA8744F));
        public readonly Material Beard = new("CommanderBeard", Color.FromHex(0x9C9A96));
        public readonly Material Visor = new("CommanderVisor", Color.FromHex(0x111216));
        public readonly Material Boots = new("CommanderBoots", Color.FromHex(0x15110E));
        /// <summary>
        /// Green and blue emission above 1 make the band glow far more strongly than the gold trim,
        /// whose highest channel is 0.12.
        /// </summary>
        public readonly Material Armband = new("DefenderArmband", Color.FromHex(0x4ED8F0)) { Emission = new Color(0.3f, 1.1f, 1.4f) };
    }

    private static readonly WorldStatic<Palette?> s_palette = new(null);

    /// <summary>
    /// Creates the palette only while the slot is null; later reads return the stored one, so
    /// successive commanders share materials.
    /// </summary>
    private static Palette P => s_palette.Value ??= new Palette();

    /// <summary>Builds the commander under <paramref name="parent"/>, feet at its origin, facing +Z.</summary>
    public static Transform Build(Transform parent)
    {
        var p = P;
        var root = new SceneObject(Name, parent).Transform;
        RigBuilder.Humanoid(root, Proportions);
        // Names must match bones made by Humanoid, because the ! does no check at run time.
        Transform B(string n) => root.FindDeep(n)!;
        var hips = B("Hips");
        RigBuilder.AttachPrimitive(hips, PrimitiveShape.Cube, new Vector3(0.32f, 0.17f, 0.22f), Vector3.Zero, p.Coat);
        // The coat's skirt hangs from the hips to the knees.
        Part(hips, "CoatSkirt", PrimitiveShape.Cube, new Vector3(0f, -0.2f, -0.01f), new Vector3(0.38f, 0.36f, 0.25f), p.Coat);
        RigBuilder.AttachPrimitive(B("Spine"), PrimitiveShape.Cube, new Vector3(0.31f, 0.23f, 0.21f), new Vector3(0, 0.1f, 0), p.Coat);
        var chest = B("Chest");
        RigBuilder.AttachPrimitive(chest, PrimitiveShape.Cube, new Vector3(0.44f, 0.31f, 0.24f), new Vector3(0, 0.14f, 0), p.Coat);
        // The 35 degree roll about Z lays the strip diagonally. At 0.26 deep against the chest's
        // 0.24 it stands 0.01 proud at front and back.
        Part(chest, "Sash", PrimitiveShape.Cube, new Vector3(0f, 0.12f, 0f), new Vector3(0f, 0f, 35f), new Vector3(0.07f, 0.48f, 0.26f), p.Sash);
        // Heights come out as 0.03, 0.11 and 0.19. The chest front lies at z 0.12, so centres at
        // 0.125 leave just over half of each button showing.
        for (int i = 0; i < 3; i++)
            Part(chest, "Button" + i, PrimitiveShape.Sphere, new Vector3(-0.07f, 0.03f + 0.08f * i, 0.125f), new Vector3(0.03f), p.Gold);
        Part(chest, "Medal", PrimitiveShape.Cylinder, new Vector3(0.11f, 0.2f, 0.125f), new Vector3(90f, 0f, 0f), new Vector3(0.05f, 0.01f, 0.05f), p.Gold);
        Part(chest, "Collar", PrimitiveShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.2f, 0.05f, 0.18f), p.Coat);
        var head = B("Head");
        StoryFaces.Face(head, p.Skin, p.Beard);
        Part(head, "Beard", PrimitiveShape.Sphere, new Vector3(0f, 0.05f, 0.06f), new Vector3(0.17f, 0.1f, 0.12f), p.Beard);
        Part(head, "Moustache", PrimitiveShape.Cube, new Vector3(0f, 0.085f, 0.108f), new Vector3(0.09f, 0.02f, 0.02f), p.Beard);
        Part(head, "CapBand", PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, -0.005f), new Vector3(0.225f, 0.06f, 0.235f), p.Coat);
        // Wider than the band by 0.02 on each side, and starting at 0.215, below the band's top at
        // 0.23, so no gap opens between them.
        Part(head, "CapTop", PrimitiveShape.Cylinder, new Vector3(0f, 0.235f, -0.01f), new Vector3(0.265f, 0.04f, 0.275f), p.Coat);
        Part(head, "CapVisor", PrimitiveShape.Cube, new Vector3(0f, 0.178f, 0.115f), new Vector3(-12f, 0f, 0f), new Vector3(0.2f, 0.015f, 0.08f), p.Visor);
        Part(head, "CapBadge", PrimitiveShape.Sphere, new Vector3(0f, 0.205f, 0.118f), new Vector3(0.04f, 0.04f, 0.02f), p.Gold);
        // The side name is the prefix of each bone name, as in "LeftUpperArm". Offsets are in the
        // bone's own frame with x at 0, so both sides use the same numbers without mirroring.
        foreach (var s in new[] { "Left", "Right" })
        {
            var upper = B(s + "UpperArm");
            RigBuilder.AttachPrimitive(upper, PrimitiveShape.Capsule, new Vector3(0.11f, 0.3f, 0.11f), new Vector3(0, -0.14f, 0), p.Coat);
            Part(upper, s + "Epaulette", PrimitiveShape.Cube, new Vector3(0f, 0.01f, 0f), new Vector3(0.13f, 0.035f, 0.13f), p.Gold);
            // Slightly thicker than the 0.11 sleeve, so the band shows all the way round.
            if (s == "Left") Part(upper, "Armband", PrimitiveShape.Cylinder, new Vector3(0f, -0.12f, 0f), new Vector3(0.118f, 0.05f, 0.118f), p.Armband);
            RigBuilder.AttachPrimitive(B(s + "LowerArm"), PrimitiveShape.Capsule, new Vector3(0.095f, 0.27f, 0.095f), new Vector3(0, -0.13f, 0), p.Coat);
            RigBuilder.AttachPrimitive(B(s + "UpperLeg"), PrimitiveShape.Capsule, new Vector3(0.13f, 0.45f, 0.13f), new Vector3(0, -0.22f, 0), p.Trousers);
            RigBuilder.AttachPrimitive(B(s + "LowerLeg"), PrimitiveShape.Capsule, new Vector3(0.12f, 0.4f, 0.12f), new Vector3(0, -0.2f, 0), p.Boots);
            // The 0.05 forward shift gives the boot 0.175 of toe and 0.075 of heel about the ankle
            // bone.
            RigBuilder.AttachPrimitive(B(s + "Foot"), PrimitiveShape.Cube, new Vector3(0.11f, 0.08f, 0.25f), new Vector3(0, 0.02f, 0.05f), p.Boots);
        }
        StoryFaces.Hands(root, p.Gloves);
        return root;
    }
}
