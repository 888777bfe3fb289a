/*
 * Builds the two allies as humanoid figures put together from primitive shapes. Build makes a root
 * object, has RigBuilder lay out a named skeleton under it, then hangs boxes, capsules, spheres
 * and cylinders on bones it finds by name, so the skeleton must exist before the first shape is
 * attached. The chosen Look decides body proportions, materials and which extra gear is added,
 * while the limb shapes are sized alike for both. Materials come from one palette that is made on
 * first use and kept for later builds.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;
using static Pebblewick.Content.Characters.ModelKit;

namespace Pebblewick.Content.Characters;

/// <summary>
/// The commander's two allies, each with the defenders' cyan armband: the engineer in orange
/// overalls with a tool belt, goggles pushed up and a red bun; the scout in a teal field
/// jacket with a pale scarf, a mustard knit cap and a radio pack.
/// </summary>
public static class AllyModel
{
    public const string EngineerName = "EngineerModel";
    public const string ScoutName = "ScoutModel";

    public enum Look { Engineer, Scout }

    /// <summary>
    /// Holds the materials of both looks together, so the first ally built, of either look, creates
    /// the whole set. Some serve several parts: Belt also colours the goggle strap, and Shirt
    /// colours both the collar and the upper sleeves.
    /// </summary>
    private sealed class Palette
    {
        public readonly Material Overalls = new("EngineerOveralls", Color.FromHex(0xE0762C));
        public readonly Material Shirt = new("EngineerShirt", Color.FromHex(0x2E3F4F));
        public readonly Material Belt = new("EngineerBelt", Color.FromHex(0x4A3020));
        public readonly Material Tool = new("EngineerTool", Color.FromHex(0xF2D04A));
        public readonly Material Lens = new("EngineerGoggles", Color.FromHex(0x7FE7FF)) { Emission = new Color(0.2f, 0.7f, 0.9f) };
        public readonly Material RedHair = new("EngineerHair", Color.FromHex(0xA8361A));
        public readonly Material PaleSkin = new("EngineerSkin", Color.FromHex(0xF0C6A2));
        public readonly Material Jacket = new("ScoutJacket", Color.FromHex(0x2A7A6C));
        public readonly Material Scarf = new("ScoutScarf", Color.FromHex(0xDCD5C2));
        public readonly Material Khaki = new("ScoutTrousers", Color.FromHex(0x9C8658));
        public readonly Material Cap = new("ScoutCap", Color.FromHex(0xD9A22E));
        public readonly Material DarkSkin = new("ScoutSkin", Color.FromHex(0x6B4026));
        public readonly Material DarkHair = new("ScoutHair", Color.FromHex(0x1E1611));
        public readonly Material Pack = new("ScoutPack", Color.FromHex(0x3B3F36));
        public readonly Material Boots = new("AllyBoots", Color.FromHex(0x2A1E16));
        public readonly Material Armband = new("DefenderArmband", Color.FromHex(0x4ED8F0)) { Emission = new Color(0.3f, 1.1f, 1.4f) };
    }

    private static readonly WorldStatic<Palette?> s_palette = new(null);

    /// <summary>
    /// Creates the palette when the slot is still null and stores it there, so later builds reuse
    /// the same instance instead of making new materials.
    /// </summary>
    private static Palette P => s_palette.Value ??= new Palette();

    /// <summary>
    /// Gives the name of the root object that Build creates. Any value other than Engineer counts
    /// as the scout here, as it does in Build.
    /// </summary>
    public static string ModelName(Look look) => look == Look.Engineer ? EngineerName : ScoutName;

    /// <summary>Builds an ally under <paramref name="parent"/>, feet at its origin, facing +Z.</summary>
    public static Transform Build(Transform parent, Look look)
    {
        var p = P;
        bool engineer = look == Look.Engineer;
        var body = engineer ? p.Overalls : p.Jacket;
        var legs = engineer ? p.Overalls : p.Khaki;
        var skin = engineer ? p.PaleSkin : p.DarkSkin;
        var hair = engineer ? p.RedHair : p.DarkHair;
        var root = new SceneObject(ModelName(look), parent).Transform;
        // Creates the bones that the rest of Build looks up. The engineer gets shorter legs (0.84
        // against 0.9), narrower shoulders and a shorter chest than the scout.
        RigBuilder.Humanoid(root, new HumanoidProportions
        {
            LegLength = engineer ? 0.84f : 0.9f,
            ShoulderWidth = engineer ? 0.17f : 0.19f,
            ChestLength = engineer ? 0.26f : 0.28f,
            NeckLength = 0.06f,
        });
        // Finds a bone anywhere under the root by its exact name. The "!" only silences the null
        // warning, so a mistyped name is not reported here but passes on as null.
        Transform B(string n) => root.FindDeep(n)!;
        var hips = B("Hips");
        RigBuilder.AttachPrimitive(hips, PrimitiveShape.Cube, new Vector3(0.3f, 0.16f, 0.2f), Vector3.Zero, legs);
        RigBuilder.AttachPrimitive(B("Spine"), PrimitiveShape.Cube, new Vector3(0.28f, 0.22f, 0.19f), new Vector3(0, 0.1f, 0), body);
        var chest = B("Chest");
        RigBuilder.AttachPrimitive(chest, PrimitiveShape.Cube, new Vector3(0.39f, 0.28f, 0.22f), new Vector3(0, 0.13f, 0), body);
        var head = B("Head");
        StoryFaces.Face(head, skin, hair);
        if (engineer)
        {
            // The belt is 0.34 wide and 0.24 deep around a hip box of 0.3 by 0.2, so it stands out
            // 0.02 on each side instead of being hidden inside.
            Part(hips, "ToolBelt", PrimitiveShape.Cube, new Vector3(0f, 0.05f, 0f), new Vector3(0.34f, 0.06f, 0.24f), p.Belt);
            Part(hips, "Wrench", PrimitiveShape.Cube, new Vector3(0.15f, -0.02f, 0.08f), new Vector3(0.03f, 0.14f, 0.03f), p.Tool);
            // The front of the bib lies at 0.1 + 0.015 = 0.115, just ahead of the chest box's
            // front at 0.11. Moving it back by more than 0.005 would bury it.
            Part(chest, "Bib", PrimitiveShape.Cube, new Vector3(0f, 0.12f, 0.1f), new Vector3(0.22f, 0.18f, 0.03f), p.Overalls);
            Part(chest, "Collar", PrimitiveShape.Cube, new Vector3(0f, 0.25f, 0f), new Vector3(0.26f, 0.05f, 0.2f), p.Shirt);
            Part(head, "Hair", PrimitiveShape.Sphere, new Vector3(0f, 0.18f, -0.025f), new Vector3(0.225f, 0.15f, 0.22f), hair);
            Part(head, "Bun", PrimitiveShape.Sphere, new Vector3(0f, 0.22f, -0.11f), new Vector3(0.1f), hair);
            Part(head, "GoggleStrap", PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.232f, 0.03f, 0.232f), p.Belt);
            // Side -1 makes "GoggleLensL" at x = -0.045 and side 1 its mirror image "GoggleLensR".
            // The 70 degree turn about X tips the upright cylinder so that its flat end looks
            // forward and a little up.
            foreach (var side in new[] { -1f, 1f })
                Part(head, "GoggleLens" + (side < 0 ? "L" : "R"), PrimitiveShape.Cylinder, new Vector3(side * 0.045f, 0.215f, 0.1f), new Vector3(70f, 0f, 0f), new Vector3(0.055f, 0.03f, 0.055f), p.Lens);
        }
        else
        {
            Part(chest, "Scarf", PrimitiveShape.Cylinder, new Vector3(0f, 0.25f, 0.01f), new Vector3(0.24f, 0.08f, 0.22f), p.Scarf);
            Part(chest, "ScarfEnd", PrimitiveShape.Cube, new Vector3(0.06f, 0.12f, 0.12f), new Vector3(0f, 0f, 8f), new Vector3(0.06f, 0.18f, 0.02f), p.Scarf);
            // The pack reaches forward to z = -0.17 + 0.07 = -0.10, while the back of the chest
            // box is at -0.11, so the two overlap by 0.01 and leave no gap.
            Part(chest, "Pack", PrimitiveShape.Cube, new Vector3(0f, 0.13f, -0.17f), new Vector3(0.3f, 0.3f, 0.14f), p.Pack);
            Part(chest, "Antenna", PrimitiveShape.Cylinder, new Vector3(0.1f, 0.45f, -0.2f), new Vector3(0.012f, 0.4f, 0.012f), p.Pack);
            Part(head, "Hair", PrimitiveShape.Sphere, new Vector3(0f, 0.16f, -0.03f), new Vector3(0.215f, 0.14f, 0.21f), hair);
            // The cap is wider than the hair and ends higher, at 0.2 - 0.08 = 0.12 against 0.16 -
            // 0.07 = 0.09, so a rim of hair stays visible below it.
            Part(head, "KnitCap", PrimitiveShape.Sphere, new Vector3(0f, 0.2f, -0.01f), new Vector3(0.235f, 0.16f, 0.235f), p.Cap);
            Part(head, "CapBrim", PrimitiveShape.Cylinder, new Vector3(0f, 0.18f, 0f), new Vector3(0.24f, 0.04f, 0.24f), p.Cap);
            Part(head, "Stubble", PrimitiveShape.Sphere, new Vector3(0f, 0.06f, 0.055f), new Vector3(0.15f, 0.07f, 0.11f), hair);
        }
        foreach (var s in new[] { "Left", "Right" })
        {
            var upper = B(s + "UpperArm");
            // The offset of -0.14 is half the 0.28 length, which puts the top of the capsule at
            // the shoulder joint so the arm swings from its end, not its middle.
            RigBuilder.AttachPrimitive(upper, PrimitiveShape.Capsule, new Vector3(0.1f, 0.28f, 0.1f), new Vector3(0, -0.14f, 0), engineer ? p.Shirt : p.Jacket);
            // Slightly thicker than the sleeve (0.108 against 0.1) so that it shows, and worn on
            // the left arm only.
            if (s == "Left") Part(upper, "Armband", PrimitiveShape.Cylinder, new Vector3(0f, -0.12f, 0f), new Vector3(0.108f, 0.05f, 0.108f), p.Armband);
            // The engineer works with rolled sleeves.
            RigBuilder.AttachPrimitive(B(s + "LowerArm"), PrimitiveShape.Capsule, new Vector3(0.085f, 0.26f, 0.085f), new Vector3(0, -0.13f, 0), engineer ? skin : p.Jacket);
            RigBuilder.AttachPrimitive(B(s + "UpperLeg"), PrimitiveShape.Capsule, new Vector3(0.13f, 0.43f, 0.13f), new Vector3(0, -0.21f, 0), legs);
            RigBuilder.AttachPrimitive(B(s + "LowerLeg"), PrimitiveShape.Capsule, new Vector3(0.11f, 0.38f, 0.11f), new Vector3(0, -0.19f, 0), legs);
            RigBuilder.AttachPrimitive(B(s + "Foot"), PrimitiveShape.Cube, new Vector3(0.11f, 0.08f, 0.24f), new Vector3(0, 0.02f, 0.05f), p.Boots);
        }
        StoryFaces.Hands(root, skin);
        return root;
    }
}
