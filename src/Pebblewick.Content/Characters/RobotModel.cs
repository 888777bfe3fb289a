/*
 * Assembles the player's robot from primitive shapes on a humanoid rig. Build creates the root,
 * has RigBuilder make the bones, then finds each bone by name and hangs parts on it, working from
 * hips to head and then through both sides in one loop. T wraps a bone in a small struct whose Add
 * calls can be chained. Colours come from a palette created on first use and kept for later
 * builds.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.Characters;

/// <summary>The player's robot: a humanoid rig in white armour with orange trim and a glowing visor.</summary>
public static class RobotModel
{
    public const string Name = "Robot";

    /// <summary>
    /// No scale is applied in Build, so these lengths are used as they stand. The parts are sized
    /// to suit them: the thigh block is 0.4 long on a 0.86 leg, so changing a limb here calls for
    /// new sizes and offsets there.
    /// </summary>
    public static readonly HumanoidProportions Proportions = new()
    {
        LegLength = 0.86f,
        SpineLength = 0.2f,
        ChestLength = 0.3f,
        NeckLength = 0.08f,
        HipWidth = 0.11f,
        ShoulderWidth = 0.2f,
        UpperArmLength = 0.3f,
        LowerArmLength = 0.27f,
    };

    /// <summary>
    /// Visor and core have emission channels above 1 and read as lights. The trim's peak of 0.08
    /// only lifts its orange slightly, and armour and frame set no emission.
    /// </summary>
    private sealed class Palette
    {
        public readonly Material Armour = new("RobotArmour", Color.FromHex(0xE3E7EC));
        public readonly Material Frame = new("RobotFrame", Color.FromHex(0x3A4150));
        public readonly Material Trim = new("RobotTrim", Color.FromHex(0xF08A24)) { Emission = new Color(0.08f, 0.03f, 0f) };
        public readonly Material Visor = new("RobotVisor", Color.FromHex(0x5CE1FF)) { Emission = new Color(0.5f, 1.8f, 2.4f) };
        public readonly Material Core = new("RobotCore", Color.FromHex(0x7CF5FF)) { Emission = new Color(0.7f, 2.2f, 2.6f) };
    }

    /// <summary>
    /// Holds null until P is first read; later builds that find it filled reuse that palette.
    /// </summary>
    private static readonly WorldStatic<Palette?> s_palette = new(null);

    private static Palette P => s_palette.Value ??= new Palette();

    /// <summary>Builds the model under <paramref name="parent"/>; its feet stand at the parent's origin, facing +Z.</summary>
    public static Transform Build(Transform parent)
    {
        var root = new SceneObject(Name, parent).Transform;
        // Must come before the lookups below, since it creates the bones they name. Each ! asserts
        // that the name exists in the rig, so renaming a bone there breaks the build here.
        var hips = RigBuilder.Humanoid(root, Proportions);
        var p = P;
        T(hips).Add(PrimitiveShape.Cube, new Vector3(0.34f, 0.16f, 0.22f), new Vector3(0, 0.02f, 0), p.Frame);
        var spine = root.FindDeep("Spine")!;
        T(spine).Add(PrimitiveShape.Cylinder, new Vector3(0.2f, 0.22f, 0.2f), new Vector3(0, 0.1f, 0), p.Frame);
        var chest = root.FindDeep("Chest")!;
        // Layers overlap in depth to avoid gaps. The armour's front is at z = 0.15, the trim panel
        // reaches 0.175 and the core 0.205, so each stands proud of the one before. The pack
        // behind spans -0.25 to -0.13 and sinks 0.02 into the back.
        T(chest).Add(PrimitiveShape.Cube, new Vector3(0.5f, 0.32f, 0.3f), new Vector3(0, 0.16f, 0), p.Armour)
                .Add(PrimitiveShape.Cube, new Vector3(0.36f, 0.18f, 0.05f), new Vector3(0, 0.17f, 0.15f), p.Trim)
                .Add(PrimitiveShape.Sphere, new Vector3(0.1f, 0.1f, 0.05f), new Vector3(0, 0.18f, 0.18f), p.Core)
                .Add(PrimitiveShape.Cube, new Vector3(0.3f, 0.22f, 0.12f), new Vector3(0, 0.14f, -0.19f), p.Frame);
        var neck = root.FindDeep("Neck")!;
        T(neck).Add(PrimitiveShape.Cylinder, new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0, 0.04f, 0), p.Frame);
        var head = root.FindDeep("Head")!;
        // The antenna follows the same rule upwards: the head's top is at 0.13 + 0.13 = 0.26, the
        // rod runs from 0.25 to 0.39, and the ball centred at 0.4 covers its tip.
        T(head).Add(PrimitiveShape.Cube, new Vector3(0.28f, 0.26f, 0.28f), new Vector3(0, 0.13f, 0), p.Armour)
               .Add(PrimitiveShape.Cube, new Vector3(0.24f, 0.07f, 0.03f), new Vector3(0, 0.15f, 0.145f), p.Visor)
               .Add(PrimitiveShape.Cylinder, new Vector3(0.02f, 0.14f, 0.02f), new Vector3(0.09f, 0.32f, -0.04f), p.Frame)
               .Add(PrimitiveShape.Sphere, new Vector3(0.045f), new Vector3(0.09f, 0.4f, -0.04f), p.Trim);
        foreach (var s in new[] { "Left", "Right" })
        {
            // Left is negative X. Only the shoulder ball uses this, moving 0.02 outwards on each
            // side; the other limb parts are centred on their bones.
            float side = s == "Left" ? -1f : 1f;
            T(root.FindDeep(s + "UpperArm")!)
                .Add(PrimitiveShape.Sphere, new Vector3(0.18f), new Vector3(side * 0.02f, 0.02f, 0), p.Trim)
                .Add(PrimitiveShape.Cube, new Vector3(0.12f, 0.28f, 0.13f), new Vector3(0, -0.15f, 0), p.Armour);
            T(root.FindDeep(s + "LowerArm")!)
                .Add(PrimitiveShape.Cylinder, new Vector3(0.1f, 0.26f, 0.1f), new Vector3(0, -0.13f, 0), p.Frame)
                .Add(PrimitiveShape.Cube, new Vector3(0.12f, 0.12f, 0.13f), new Vector3(0, -0.16f, 0), p.Armour);
            T(root.FindDeep(s + "Hand")!)
                .Add(PrimitiveShape.Cube, new Vector3(0.1f, 0.12f, 0.09f), new Vector3(0, -0.05f, 0.01f), p.Frame);
            T(root.FindDeep(s + "UpperLeg")!)
                .Add(PrimitiveShape.Cube, new Vector3(0.16f, 0.4f, 0.17f), new Vector3(0, -0.2f, 0), p.Armour);
            T(root.FindDeep(s + "LowerLeg")!)
                .Add(PrimitiveShape.Cube, new Vector3(0.13f, 0.36f, 0.14f), new Vector3(0, -0.18f, 0), p.Frame)
                .Add(PrimitiveShape.Cube, new Vector3(0.15f, 0.12f, 0.06f), new Vector3(0, -0.02f, 0.08f), p.Trim)
                .Add(PrimitiveShape.Cube, new Vector3(0.15f, 0.2f, 0.16f), new Vector3(0, -0.26f, 0), p.Armour);
            T(root.FindDeep(s + "Foot")!)
                .Add(PrimitiveShape.Cube, new Vector3(0.16f, 0.08f, 0.28f), new Vector3(0, 0.04f, 0.05f), p.Frame);
        }
        return root;
    }

    /// <summary>
    /// Nothing is created by this call alone; parts appear only when Add runs on the result.
    /// </summary>
    private static Parts T(Transform bone) => new(bone);

    /// <summary>Hangs shaped parts on one bone.</summary>
    private readonly struct Parts(Transform bone)
    {
        /// <summary>
        /// Takes size before offset, unlike ModelKit.Part, and the compiler cannot catch a swap of
        /// two vectors. Returning the struct copies only the bone reference, so chained parts all
        /// hang on the same bone as siblings, with each offset measured from that bone and not from
        /// the previous part.
        /// </summary>
        public Parts Add(PrimitiveShape shape, Vector3 size, Vector3 offset, Material m)
        {
            RigBuilder.AttachPrimitive(bone, shape, size, offset, m);
            return this;
        }
    }
}
