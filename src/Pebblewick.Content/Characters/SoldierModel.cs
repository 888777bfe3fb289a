/*
 * Builds an enemy soldier from primitive shapes hung on a humanoid skeleton. Build makes the root
 * object, has RigBuilder lay out the bones from Proportions, then finds the bones by name and
 * hangs body parts, gear and a rifle on them, so the shapes follow the bones as they move. The
 * skeleton has to exist before the first lookup. Materials come from one shared Palette, made on
 * first use.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;
using static Pebblewick.Content.Characters.ModelKit;

namespace Pebblewick.Content.Characters;

/// <summary>An enemy soldier: olive fatigues, a dark armoured vest, a helmet with goggles, boots and a rifle.</summary>
public static class SoldierModel
{
    public const string Name = "SoldierModel";
    /// <summary>
    /// Build gives this name to the bone that carries the gun's parts, so a lookup with the
    /// constant finds the whole rifle.
    /// </summary>
    public const string Rifle = "Rifle";

    /// <summary>
    /// These shape the skeleton; the drawn sizes in Build are separate numbers to keep in step by
    /// hand. UpperArmLength 0.28, for instance, matches an upper arm capsule 0.28 long, centred
    /// 0.14 below its joint.
    /// </summary>
    public static readonly HumanoidProportions Proportions = new()
    {
        LegLength = 0.88f,
        SpineLength = 0.2f,
        ChestLength = 0.28f,
        NeckLength = 0.08f,
        HipWidth = 0.1f,
        ShoulderWidth = 0.19f,
        UpperArmLength = 0.28f,
        LowerArmLength = 0.26f,
    };

    private sealed class Palette
    {
        public readonly Material Uniform = new("SoldierUniform", Color.FromHex(0x5B6B3E));
        public readonly Material Vest = new("SoldierVest", Color.FromHex(0x2B2F2A));
        public readonly Material Helmet = new("SoldierHelmet", Color.FromHex(0x4A5535));
        public readonly Material Skin = new("SoldierSkin", Color.FromHex(0xC89B7B));
        public readonly Material Boots = new("SoldierBoots", Color.FromHex(0x1F1A16));
        /// <summary>
        /// The rifle's sight uses this material too, so a change here alters both.
        /// </summary>
        public readonly Material Goggles = new("SoldierGoggles", Color.FromHex(0xFF4A3A)) { Emission = new Color(1.6f, 0.2f, 0.1f) };
        public readonly Material Gun = new("SoldierGun", Color.FromHex(0x222326));
        public readonly Material Badge = new("SoldierBadge", Color.FromHex(0xD23B2E)) { Emission = new Color(0.3f, 0.02f, 0f) };
    }

    private static readonly WorldStatic<Palette?> s_palette = new(null);

    /// <summary>
    /// Makes the palette when the holder's value is null; soldiers built while that value stands
    /// share the same material instances.
    /// </summary>
    private static Palette P => s_palette.Value ??= new Palette();

    /// <summary>Builds the soldier under <paramref name="parent"/>, feet at its origin, facing +Z.</summary>
    public static Transform Build(Transform parent)
    {
        var p = P;
        var root = new SceneObject(Name, parent).Transform;
        RigBuilder.Humanoid(root, Proportions);
        // Searches from this soldier's own root, so another character under the same parent cannot
        // supply the bone. The name has to match one that RigBuilder.Humanoid gives.
        Transform B(string n) => root.FindDeep(n)!;
        // AttachPrimitive takes size and then offset, while Part takes position and then size; a
        // swap still compiles, as both are Vector3.
        RigBuilder.AttachPrimitive(B("Hips"), PrimitiveShape.Cube, new Vector3(0.3f, 0.16f, 0.2f), Vector3.Zero, p.Uniform);
        RigBuilder.AttachPrimitive(B("Spine"), PrimitiveShape.Cube, new Vector3(0.28f, 0.22f, 0.19f), new Vector3(0, 0.1f, 0), p.Uniform);
        var chest = B("Chest");
        RigBuilder.AttachPrimitive(chest, PrimitiveShape.Cube, new Vector3(0.4f, 0.3f, 0.22f), new Vector3(0, 0.14f, 0), p.Uniform);
        Part(chest, "Vest", PrimitiveShape.Cube, new Vector3(0f, 0.12f, 0f), new Vector3(0.44f, 0.32f, 0.27f), p.Vest);
        Part(chest, "Pouches", PrimitiveShape.Cube, new Vector3(0f, 0.02f, 0.14f), new Vector3(0.34f, 0.1f, 0.06f), p.Helmet);
        // The vest's front face lies at z = 0.27 / 2 = 0.135, and this 0.01 thick plate centred at
        // 0.14 rests exactly on it.
        Part(chest, "Badge", PrimitiveShape.Cube, new Vector3(0.12f, 0.22f, 0.14f), new Vector3(0.07f, 0.05f, 0.01f), p.Badge);
        var head = B("Head");
        Part(head, "Face", PrimitiveShape.Sphere, new Vector3(0f, 0.11f, 0.01f), new Vector3(0.2f, 0.24f, 0.21f), p.Skin);
        Part(head, "HelmetShell", PrimitiveShape.Sphere, new Vector3(0f, 0.17f, -0.01f), new Vector3(0.27f, 0.2f, 0.29f), p.Helmet);
        Part(head, "HelmetBrim", PrimitiveShape.Cylinder, new Vector3(0f, 0.13f, 0f), new Vector3(0.3f, 0.03f, 0.32f), p.Helmet);
        Part(head, "Goggles", PrimitiveShape.Cube, new Vector3(0f, 0.12f, 0.1f), new Vector3(0.17f, 0.05f, 0.04f), p.Goggles);
        foreach (var s in new[] { "Left", "Right" })
        {
            RigBuilder.AttachPrimitive(B(s + "UpperArm"), PrimitiveShape.Capsule, new Vector3(0.1f, 0.28f, 0.1f), new Vector3(0, -0.14f, 0), p.Uniform);
            RigBuilder.AttachPrimitive(B(s + "LowerArm"), PrimitiveShape.Capsule, new Vector3(0.085f, 0.26f, 0.085f), new Vector3(0, -0.13f, 0), p.Uniform);
            RigBuilder.AttachPrimitive(B(s + "Hand"), PrimitiveShape.Cube, new Vector3(0.07f, 0.09f, 0.05f), new Vector3(0, -0.045f, 0), p.Skin);
            RigBuilder.AttachPrimitive(B(s + "UpperLeg"), PrimitiveShape.Capsule, new Vector3(0.13f, 0.44f, 0.13f), new Vector3(0, -0.22f, 0), p.Uniform);
            RigBuilder.AttachPrimitive(B(s + "LowerLeg"), PrimitiveShape.Capsule, new Vector3(0.11f, 0.39f, 0.11f), new Vector3(0, -0.2f, 0), p.Uniform);
            RigBuilder.AttachPrimitive(B(s + "Foot"), PrimitiveShape.Cube, new Vector3(0.11f, 0.08f, 0.25f), new Vector3(0, 0.02f, 0.05f), p.Boots);
        }
        // The rifle rests in the right hand, pointing forward.
        var rifle = Bone(B("RightHand"), Rifle, new Vector3(0f, -0.06f, 0.02f), new Vector3(90f, 0f, 0f));
        Part(rifle, "Stock", PrimitiveShape.Cube, new Vector3(0f, -0.05f, -0.18f), new Vector3(0.05f, 0.1f, 0.22f), p.Gun);
        Part(rifle, "Receiver", PrimitiveShape.Cube, new Vector3(0f, 0f, 0.08f), new Vector3(0.06f, 0.09f, 0.34f), p.Gun);
        Part(rifle, "Magazine", PrimitiveShape.Cube, new Vector3(0f, -0.09f, 0.1f), new Vector3(0.04f, 0.12f, 0.06f), p.Vest);
        // A cylinder stands along its own Y, so the length 0.36 goes in Y and the 90 degree turn
        // lays it along the gun. It spans z 0.24 to 0.60 and starts inside the receiver, which
        // ends at 0.25.
        Part(rifle, "Barrel", PrimitiveShape.Cylinder, new Vector3(0f, 0.01f, 0.42f), new Vector3(90f, 0f, 0f), new Vector3(0.025f, 0.36f, 0.025f), p.Gun);
        Part(rifle, "Sight", PrimitiveShape.Cube, new Vector3(0f, 0.06f, 0.1f), new Vector3(0.03f, 0.03f, 0.1f), p.Goggles);
        return root;
    }
}
