using System.Numerics;
using Pebblewick.Engine.Animation;

namespace Pebblewick.Content.Cutscenes;

/// <summary>
/// The poses cutscenes give the enemy robot through their tracks (its controller has no
/// state machine while a cutscene has it): walk, landing crouch, stand, kneel and collapse.
/// They drive the humanoid bones every robot model is built on.
/// </summary>
public static class EnemyRobotPoses
{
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
