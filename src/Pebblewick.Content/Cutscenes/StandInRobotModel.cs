using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;
using static Pebblewick.Content.Characters.ModelKit;

namespace Pebblewick.Content.Cutscenes;

/// <summary>
/// A stand-in for the enemy robot in cutscenes: a heavy humanoid twice the player's height in
/// gunmetal plates with red trim, a red visor slit and a glowing chest core, and the few poses
/// the cutscenes give it (walk, landing crouch, stand, kneel and collapse).
/// </summary>
public static class StandInRobotModel
{
    public const string Name = "EnemyRobotStandIn";
    public const float Scale = 2.1f;

    public static readonly HumanoidProportions Proportions = new()
    {
        LegLength = 0.84f,
        SpineLength = 0.22f,
        ChestLength = 0.34f,
        NeckLength = 0.06f,
        HipWidth = 0.14f,
        ShoulderWidth = 0.3f,
        UpperArmLength = 0.32f,
        LowerArmLength = 0.3f,
    };

    private sealed class Palette
    {
        public readonly Material Plate = new("EnemyPlate", Color.FromHex(0x4A4F5A));
        public readonly Material Frame = new("EnemyFrame", Color.FromHex(0x22252C));
        public readonly Material Trim = new("EnemyTrim", Color.FromHex(0xB3262B)) { Emission = new Color(0.12f, 0.01f, 0.01f) };
        public readonly Material Visor = new("EnemyVisor", Color.FromHex(0xFF3B2E)) { Emission = new Color(2.6f, 0.35f, 0.2f) };
        public readonly Material Core = new("EnemyCore", Color.FromHex(0xFF6A3D)) { Emission = new Color(2.4f, 0.7f, 0.25f) };
    }

    private static readonly WorldStatic<Palette?> s_palette = new(null);

    private static Palette P => s_palette.Value ??= new Palette();

    /// <summary>Builds the model under <paramref name="parent"/>, feet at its origin, facing +Z, scaled up.</summary>
    public static Transform Build(Transform parent)
    {
        var p = P;
        var root = new SceneObject(Name, parent).Transform;
        root.LocalScale = new Vector3(Scale);
        RigBuilder.Humanoid(root, Proportions);
        Transform B(string n) => root.FindDeep(n)!;
        Part(B("Hips"), "Pelvis", PrimitiveShape.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.42f, 0.18f, 0.26f), p.Frame);
        Part(B("Spine"), "Waist", PrimitiveShape.Cylinder, new Vector3(0f, 0.11f, 0f), new Vector3(0.26f, 0.24f, 0.22f), p.Frame);
        var chest = B("Chest");
        Part(chest, "Torso", PrimitiveShape.Cube, new Vector3(0f, 0.18f, 0f), new Vector3(0.7f, 0.38f, 0.38f), p.Plate);
        Part(chest, "Collar", PrimitiveShape.Cube, new Vector3(0f, 0.34f, -0.02f), new Vector3(0.5f, 0.08f, 0.3f), p.Trim);
        Part(chest, "Core", PrimitiveShape.Sphere, new Vector3(0f, 0.2f, 0.2f), new Vector3(0.14f, 0.14f, 0.06f), p.Core);
        Part(chest, "Pack", PrimitiveShape.Cube, new Vector3(0f, 0.18f, -0.25f), new Vector3(0.46f, 0.3f, 0.14f), p.Frame);
        var head = B("Head");
        Part(head, "Helm", PrimitiveShape.Cube, new Vector3(0f, 0.1f, 0.01f), new Vector3(0.26f, 0.2f, 0.28f), p.Plate);
        Part(head, "Visor", PrimitiveShape.Cube, new Vector3(0f, 0.11f, 0.145f), new Vector3(0.22f, 0.04f, 0.02f), p.Visor);
        Part(head, "Crest", PrimitiveShape.Cube, new Vector3(0f, 0.22f, -0.02f), new Vector3(0.04f, 0.06f, 0.26f), p.Trim);
        foreach (var s in new[] { "Left", "Right" })
        {
            float side = s == "Left" ? -1f : 1f;
            var upperArm = B(s + "UpperArm");
            Part(upperArm, "Pauldron", PrimitiveShape.Cube, new Vector3(side * 0.04f, 0.03f, 0f), new Vector3(0.26f, 0.16f, 0.26f), p.Trim);
            Part(upperArm, "Arm", PrimitiveShape.Cube, new Vector3(0f, -0.16f, 0f), new Vector3(0.16f, 0.3f, 0.17f), p.Plate);
            Part(B(s + "LowerArm"), "Forearm", PrimitiveShape.Cube, new Vector3(0f, -0.15f, 0f), new Vector3(0.2f, 0.3f, 0.2f), p.Frame);
            Part(B(s + "Hand"), "Fist", PrimitiveShape.Cube, new Vector3(0f, -0.06f, 0f), new Vector3(0.16f, 0.14f, 0.15f), p.Plate);
            Part(B(s + "UpperLeg"), "Thigh", PrimitiveShape.Cube, new Vector3(0f, -0.2f, 0f), new Vector3(0.2f, 0.42f, 0.22f), p.Plate);
            Part(B(s + "LowerLeg"), "Shin", PrimitiveShape.Cube, new Vector3(0f, -0.18f, 0.01f), new Vector3(0.18f, 0.38f, 0.2f), p.Frame);
            Part(B(s + "LowerLeg"), "Knee", PrimitiveShape.Cube, new Vector3(0f, -0.02f, 0.1f), new Vector3(0.16f, 0.12f, 0.06f), p.Trim);
            Part(B(s + "Foot"), "Boot", PrimitiveShape.Cube, new Vector3(0f, 0.04f, 0.05f), new Vector3(0.2f, 0.1f, 0.34f), p.Frame);
        }
        return root;
    }

    /// <summary>A heavy, slow stride (the timeline moves the body; the clip only poses the legs and arms).</summary>
    public static readonly WalkCycleClip Walk = new("EnemyWalk", 1.6f, 0f) { StrideDegrees = 24f, KneeDegrees = 34f, ArmSwingDegrees = 14f, BobHeight = 0f, LeanDegrees = 6f };

    private static readonly string[] s_posedBones =
    [
        "Hips", "Spine", "Chest", "Neck", "Head",
        "LeftUpperLeg", "LeftLowerLeg", "LeftFoot", "RightUpperLeg", "RightLowerLeg", "RightFoot",
        "LeftUpperArm", "LeftLowerArm", "RightUpperArm", "RightLowerArm",
    ];

    /// <summary>A held pose over every posed bone (unlisted ones at rest), so a pose never keeps a bend from the one before.</summary>
    private static KeyframeClip Pose(string name, params (string Bone, Vector3 Euler)[] bones) => Pose(name, 0f, bones);

    /// <summary>As above, with the hips lowered by <paramref name="hipsDrop"/> (model units) so bent legs keep the feet on the ground.</summary>
    private static KeyframeClip Pose(string name, float hipsDrop, params (string Bone, Vector3 Euler)[] bones)
    {
        var clip = new KeyframeClip(name, 1f, loop: true);
        clip.Position("Hips", (0f, new Vector3(0f, -hipsDrop, 0f)));
        foreach (var bone in s_posedBones)
        {
            var euler = Vector3.Zero;
            foreach (var (b, e) in bones)
                if (b == bone) euler = e;
            clip.Rotation(bone, (0f, euler));
        }
        return clip;
    }

    public static readonly KeyframeClip Stand = Pose("EnemyStand",
        ("LeftUpperArm", new Vector3(0, 0, -10)), ("RightUpperArm", new Vector3(0, 0, 10)),
        ("LeftLowerArm", new Vector3(-20, 0, 0)), ("RightLowerArm", new Vector3(-20, 0, 0)));

    /// <summary>The landing: knees bent deep, one fist down, head up.</summary>
    public static readonly KeyframeClip Crouch = Pose("EnemyCrouch", 0.36f,
        ("Hips", new Vector3(-10, 0, 0)), ("Spine", new Vector3(25, 0, 0)), ("Neck", new Vector3(-25, 0, 0)),
        ("LeftUpperLeg", new Vector3(-75, 0, 0)), ("LeftLowerLeg", new Vector3(95, 0, 0)),
        ("RightUpperLeg", new Vector3(-40, 0, 0)), ("RightLowerLeg", new Vector3(100, 0, 0)),
        ("RightUpperArm", new Vector3(-30, 0, 15)), ("RightLowerArm", new Vector3(-20, 0, 0)),
        ("LeftUpperArm", new Vector3(-60, 0, -20)), ("LeftLowerArm", new Vector3(-70, 0, 0)));

    /// <summary>Beaten: down on one knee, head bowed, arms hanging.</summary>
    public static readonly KeyframeClip Kneel = Pose("EnemyKneel", 0.4f,
        ("Spine", new Vector3(20, 0, 0)), ("Neck", new Vector3(35, 0, 0)),
        ("LeftUpperLeg", new Vector3(-90, 0, 0)), ("LeftLowerLeg", new Vector3(90, 0, 0)),
        ("RightUpperLeg", new Vector3(0, 0, 0)), ("RightLowerLeg", new Vector3(95, 0, 0)),
        ("LeftUpperArm", new Vector3(10, 0, -5)), ("RightUpperArm", new Vector3(10, 0, 5)));

    /// <summary>Fallen forward on the ground (the timeline lowers and tips the body).</summary>
    public static readonly KeyframeClip Collapse = Pose("EnemyCollapse",
        ("Spine", new Vector3(10, 0, 0)), ("Neck", new Vector3(-20, 0, 0)),
        ("LeftUpperArm", new Vector3(-160, 0, -25)), ("RightUpperArm", new Vector3(-150, 0, 30)),
        ("LeftUpperLeg", new Vector3(10, 0, 0)), ("RightUpperLeg", new Vector3(-15, 0, 0)), ("RightLowerLeg", new Vector3(30, 0, 0)));
}
