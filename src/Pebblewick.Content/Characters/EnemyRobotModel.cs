/*
 * Assembles the enemy robot from primitive shapes hung on a humanoid rig. Build fetches the shared
 * palette, makes a scaled root, has RigBuilder create the bones, then looks each bone up by name
 * and attaches parts through Add. The torso and head come first, a loop dresses both sides, and
 * the cannon goes on the right forearm last. The rig must exist before any lookup, because the
 * bone names are its only link to the parts. The caller gets the root as the result and the firing
 * marker through the out parameter.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.Characters;

/// <summary>
/// The enemy robot: half again the player's height, gunmetal plate armour with red trim, a
/// heavy plasma cannon on its right forearm and a red visor slit.
/// </summary>
public static class EnemyRobotModel
{
    public const string Name = "EnemyRobotModel";
    /// <summary>The marker at the cannon's mouth, where bolts start.</summary>
    public const string Muzzle = "Muzzle";
    /// <summary>How much larger than the player's robot.</summary>
    public const float Scale = 1.45f;
    /// <summary>Height of the chest above the feet, in world units.</summary>
    public const float ChestHeight = 1.35f * Scale;

    /// <summary>
    /// Lengths before scaling: the root's Scale enlarges them along with the armour, so a leg of
    /// 0.9 spans 0.9 × 1.45 = 1.305 in the parent's space. Part sizes and offsets in Build are
    /// tuned to these numbers, so a longer or shorter limb needs its plates adjusted too.
    /// </summary>
    public static readonly HumanoidProportions Proportions = new()
    {
        LegLength = 0.9f,
        SpineLength = 0.2f,
        ChestLength = 0.34f,
        NeckLength = 0.06f,
        HipWidth = 0.14f,
        ShoulderWidth = 0.27f,
        UpperArmLength = 0.3f,
        LowerArmLength = 0.3f,
        Fingers = false,
    };

    /// <summary>
    /// Emission separates the glowing parts from the painted ones: visor, core and coil have
    /// channels above 1, while the trim peaks at 0.25 and the remaining materials set none.
    /// </summary>
    private sealed class Palette
    {
        public readonly Material Plate = new("EnemyPlate", Color.FromHex(0x4A505C));
        public readonly Material Frame = new("EnemyFrame", Color.FromHex(0x1E2128));
        public readonly Material Trim = new("EnemyTrim", Color.FromHex(0xC8322C)) { Emission = new Color(0.25f, 0.02f, 0.01f) };
        public readonly Material Visor = new("EnemyVisor", Color.FromHex(0xFF3B30)) { Emission = new Color(2.4f, 0.35f, 0.2f) };
        public readonly Material Core = new("EnemyCore", Color.FromHex(0xFF6A3A)) { Emission = new Color(2.2f, 0.7f, 0.3f) };
        public readonly Material Barrel = new("EnemyBarrel", Color.FromHex(0x2A2D33));
        public readonly Material Coil = new("EnemyCoil", Color.FromHex(0x9AE8FF)) { Emission = new Color(0.8f, 2f, 2.6f) };
    }

    /// <summary>
    /// Starts out null and is filled by P on first use, so enemy robots built while the slot is
    /// filled draw from one palette instead of making six materials each.
    /// </summary>
    private static readonly WorldStatic<Palette?> s_palette = new(null);

    private static Palette P => s_palette.Value ??= new Palette();

    /// <summary>Builds the model under <paramref name="parent"/>, feet at its origin, facing +Z. Returns the model root; <paramref name="muzzle"/> gets the cannon's mouth.</summary>
    public static Transform Build(Transform parent, out Transform muzzle)
    {
        var p = P;
        var root = new SceneObject(Name, parent).Transform;
        // Everything below hangs under this root and is written in unscaled units; the 0.68 wide
        // chest plate comes out 0.986 wide. ChestHeight already includes Scale, so it must not be
        // multiplied again.
        root.LocalScale = new Vector3(Scale);
        var hips = RigBuilder.Humanoid(root, Proportions);
        Add(hips, PrimitiveShape.Cube, new Vector3(0.44f, 0.2f, 0.3f), new Vector3(0f, 0f, 0f), p.Frame);
        Add(hips, PrimitiveShape.Cube, new Vector3(0.5f, 0.08f, 0.34f), new Vector3(0f, -0.08f, 0f), p.Trim);
        // The lookup depends on RigBuilder.Humanoid having made a bone of exactly this name. The !
        // only quiets the compiler, so a failed lookup would pass null on to Add.
        var spine = root.FindDeep("Spine")!;
        Add(spine, PrimitiveShape.Cylinder, new Vector3(0.28f, 0.24f, 0.26f), new Vector3(0f, 0.1f, 0f), p.Frame);
        var chest = root.FindDeep("Chest")!;
        Add(chest, PrimitiveShape.Cube, new Vector3(0.68f, 0.4f, 0.42f), new Vector3(0f, 0.18f, 0f), p.Plate);
        // Front details are sunk into the plate so that no gap shows. The plate's face lies at z =
        // 0.42 / 2 = 0.21, and this strip spans 0.195 to 0.235. A change to the plate's depth has
        // to move the strip, the core and the back unit with it.
        Add(chest, PrimitiveShape.Cube, new Vector3(0.5f, 0.05f, 0.04f), new Vector3(0f, 0.3f, 0.215f), p.Trim);
        Add(chest, PrimitiveShape.Sphere, new Vector3(0.16f, 0.16f, 0.08f), new Vector3(0f, 0.16f, 0.22f), p.Core);
        Add(chest, PrimitiveShape.Cube, new Vector3(0.46f, 0.34f, 0.2f), new Vector3(0f, 0.18f, -0.27f), p.Frame);
        Add(chest, PrimitiveShape.Cylinder, new Vector3(0.08f, 0.3f, 0.08f), new Vector3(0.14f, 0.42f, -0.3f), p.Frame);
        Add(chest, PrimitiveShape.Cylinder, new Vector3(0.08f, 0.3f, 0.08f), new Vector3(-0.14f, 0.42f, -0.3f), p.Frame);
        var head = root.FindDeep("Head")!;
        Add(head, PrimitiveShape.Cube, new Vector3(0.3f, 0.24f, 0.32f), new Vector3(0f, 0.1f, 0.02f), p.Plate);
        Add(head, PrimitiveShape.Cube, new Vector3(0.26f, 0.05f, 0.03f), new Vector3(0f, 0.12f, 0.18f), p.Visor);
        Add(head, PrimitiveShape.Cube, new Vector3(0.06f, 0.08f, 0.3f), new Vector3(0f, 0.25f, 0.02f), p.Trim);
        foreach (var s in new[] { "Left", "Right" })
        {
            // Mirrors sideways offsets, with left on negative X: the shoulder ball sits at -0.04
            // on the left and 0.04 on the right. Parts centred on their bone use 0 and need no
            // mirroring.
            float side = s == "Left" ? -1f : 1f;
            var upper = root.FindDeep(s + "UpperArm")!;
            Add(upper, PrimitiveShape.Sphere, new Vector3(0.3f, 0.26f, 0.3f), new Vector3(side * 0.04f, 0.04f, 0f), p.Plate);
            Add(upper, PrimitiveShape.Cube, new Vector3(0.24f, 0.06f, 0.26f), new Vector3(side * 0.05f, 0.16f, 0f), p.Trim);
            Add(upper, PrimitiveShape.Cube, new Vector3(0.16f, 0.3f, 0.17f), new Vector3(0f, -0.16f, 0f), p.Frame);
            var lower = root.FindDeep(s + "LowerArm")!;
            Add(lower, PrimitiveShape.Cube, new Vector3(0.2f, 0.3f, 0.2f), new Vector3(0f, -0.15f, 0f), p.Plate);
            var hand = root.FindDeep(s + "Hand")!;
            Add(hand, PrimitiveShape.Cube, new Vector3(0.14f, 0.14f, 0.14f), new Vector3(0f, -0.06f, 0f), p.Frame);
            Add(root.FindDeep(s + "UpperLeg")!, PrimitiveShape.Cube, new Vector3(0.22f, 0.44f, 0.24f), new Vector3(0f, -0.22f, 0f), p.Plate);
            var shin = root.FindDeep(s + "LowerLeg")!;
            Add(shin, PrimitiveShape.Cube, new Vector3(0.2f, 0.4f, 0.22f), new Vector3(0f, -0.2f, 0f), p.Frame);
            Add(shin, PrimitiveShape.Cube, new Vector3(0.22f, 0.2f, 0.08f), new Vector3(0f, -0.06f, 0.12f), p.Plate);
            Add(root.FindDeep(s + "Foot")!, PrimitiveShape.Cube, new Vector3(0.24f, 0.1f, 0.36f), new Vector3(0f, 0.04f, 0.07f), p.Frame);
        }

        // The cannon sits along the right forearm; its mouth points where the hand points.
        var arm = root.FindDeep("RightLowerArm")!;
        // Offsets run down the forearm along negative Y. With size as full extent, the barrel
        // covers -0.03 to -0.53 and the glowing disc at the mouth -0.52 to -0.58, overlapping
        // slightly so the two look joined.
        Add(arm, PrimitiveShape.Cylinder, new Vector3(0.2f, 0.5f, 0.2f), new Vector3(0.02f, -0.28f, 0f), p.Barrel);
        Add(arm, PrimitiveShape.Cylinder, new Vector3(0.24f, 0.05f, 0.24f), new Vector3(0.02f, -0.16f, 0f), p.Coil);
        Add(arm, PrimitiveShape.Cylinder, new Vector3(0.24f, 0.05f, 0.24f), new Vector3(0.02f, -0.3f, 0f), p.Coil);
        Add(arm, PrimitiveShape.Cylinder, new Vector3(0.15f, 0.06f, 0.15f), new Vector3(0.02f, -0.55f, 0f), p.Core);
        muzzle = new SceneObject(Muzzle, arm).Transform;
        // Lies 0.04 beyond the end of the glowing disc, so a bolt starts clear of the cannon. It
        // is a child of the forearm and follows the arm's animation; lengthening the barrel means
        // moving it as well.
        muzzle.LocalPosition = new Vector3(0.02f, -0.62f, 0f);
        // Bolts leave along the barrel: the marker's forward is the arm's down.
        muzzle.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        return root;
    }

    /// <summary>
    /// Size comes before offset here, the reverse of ModelKit.Part, which takes position first.
    /// Both are Vector3, so swapping them still compiles.
    /// </summary>
    private static void Add(Transform bone, PrimitiveShape shape, Vector3 size, Vector3 offset, Material m)
        => RigBuilder.AttachPrimitive(bone, shape, size, offset, m);
}
