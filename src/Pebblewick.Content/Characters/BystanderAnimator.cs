/*
 * Defines the animation controller that puts background characters into one of twelve stances.
 * Create adds a default "Stand" state and then one state per pose number, each entered from any
 * state when the integer "pose" equals that number. Pose builds the clip for a number by starting
 * from the Breathing loop and adding bone rotations, either as fixed angles through Hold or as
 * keyed gestures. Bones are addressed by name, so the names here must match those of the skeleton
 * being animated.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;

namespace Pebblewick.Content.Characters;

/// <summary>
/// Idle poses of background characters, chosen by the integer "pose" (1..12): each a gently
/// breathing stance, some with a repeated gesture.
/// </summary>
public static class BystanderAnimator
{
    /// <summary>
    /// Must agree with the switch in Pose, which has cases 1 to 11 and treats everything else as
    /// the sitting pose. Raising this to 13 without a new case would add a second sitting state.
    /// </summary>
    public const int PoseCount = 12;

    public static AnimationControllerDefinition Create()
    {
        var d = new AnimationControllerDefinition("Bystander").AddInt("pose");
        var layer = d.BaseLayer;
        var stand = Breathing("Stand", 3.2f);
        layer.AddState("Stand", stand);
        layer.DefaultState = "Stand";
        for (int i = 1; i <= PoseCount; i++)
        {
            var clip = Pose(i);
            layer.AddState("Pose" + i, clip);
            // Only 1 to 12 have a transition. Setting "pose" to 0 after another pose therefore
            // does not lead back to "Stand"; the character keeps its current stance.
            layer.AddAnyStateTransition("Pose" + i).IntEquals("pose", i).Over(0.3f);
        }
        // Comes last, once all states and transitions have been added.
        d.Freeze();
        return d;
    }

    /// <summary>
    /// Tilts the chest by 3 degrees and back once per loop. The first and last keys are equal, so
    /// the loop restarts without a jump.
    /// </summary>
    private static KeyframeClip Breathing(string name, float length)
    {
        var c = new KeyframeClip(name, length, loop: true);
        c.Rotation("Chest", KeyInterpolation.Smooth, (0f, Vector3.Zero), (length * 0.5f, new Vector3(-3f, 0f, 0f)), (length, Vector3.Zero));
        return c;
    }

    private static KeyframeClip Pose(int i)
    {
        // The length varies with the number so that neighbouring poses do not breathe in step:
        // pose 1 lasts 2.8, pose 3 lasts 3.2 and pose 4 drops back to 2.6.
        var c = Breathing("Pose" + i, 2.6f + 0.2f * (i % 4));
        float L = c.Length;
        switch (i)
        {
            case 1: // arms crossed
                // Left and right arms mirror each other by swapping the signs of Y and Z while X
                // keeps its sign.
                Hold(c, ("LeftUpperArm", new(-30f, 25f, -10f)), ("LeftLowerArm", new(-95f, 0f, 0f)), ("RightUpperArm", new(-30f, -25f, 10f)), ("RightLowerArm", new(-100f, 0f, 0f)));
                break;
            case 2: // hands on hips
                Hold(c, ("LeftUpperArm", new(0f, 0f, -40f)), ("LeftLowerArm", new(-80f, 40f, 0f)), ("RightUpperArm", new(0f, 0f, 40f)), ("RightLowerArm", new(-80f, -40f, 0f)));
                break;
            case 3: // waving
                Hold(c, ("LeftUpperArm", new(0f, 0f, -5f)));
                // Five keys swing the arm between 150 and 125 degrees twice per loop. With this
                // pose's length of 3.2, one wave takes 1.6.
                c.Rotation("RightUpperArm", KeyInterpolation.Smooth, (0f, new Vector3(0f, 0f, 150f)), (L * 0.25f, new Vector3(0f, 0f, 125f)), (L * 0.5f, new Vector3(0f, 0f, 150f)), (L * 0.75f, new Vector3(0f, 0f, 125f)), (L, new Vector3(0f, 0f, 150f)));
                c.Rotation("RightLowerArm", (0f, new Vector3(0f, 0f, 20f)));
                break;
            case 4: // looking at a phone
                Hold(c, ("Head", new(25f, 0f, 0f)), ("RightUpperArm", new(-20f, -10f, 5f)), ("RightLowerArm", new(-95f, 0f, 0f)), ("LeftUpperArm", new(-15f, 10f, -5f)), ("LeftLowerArm", new(-80f, 0f, 0f)));
                break;
            case 5: // leaning on one leg
                Hold(c, ("Hips", new(0f, 0f, 5f)), ("Spine", new(0f, 0f, -6f)), ("LeftUpperLeg", new(-5f, 0f, -6f)), ("RightLowerLeg", new(12f, 0f, 0f)));
                break;
            case 6: // looking up at the towers
                Hold(c, ("Head", new(-30f, 10f, 0f)), ("Chest", new(-6f, 0f, 0f)), ("RightUpperArm", new(-120f, 0f, 10f)), ("RightLowerArm", new(-30f, 0f, 0f)));
                break;
            case 7: // talking with both hands
                // The forearms move against each other: while the left goes from -70 to -95, the
                // right goes from -90 to -65. Both return to their first key, which keeps the loop
                // smooth.
                c.Rotation("LeftLowerArm", KeyInterpolation.Smooth, (0f, new Vector3(-70f, 0f, 0f)), (L * 0.5f, new Vector3(-95f, 10f, 0f)), (L, new Vector3(-70f, 0f, 0f)));
                c.Rotation("RightLowerArm", KeyInterpolation.Smooth, (0f, new Vector3(-90f, 0f, 0f)), (L * 0.5f, new Vector3(-65f, -10f, 0f)), (L, new Vector3(-90f, 0f, 0f)));
                Hold(c, ("LeftUpperArm", new(-15f, 0f, -15f)), ("RightUpperArm", new(-15f, 0f, 15f)));
                break;
            case 8: // stretching
                Hold(c, ("LeftUpperArm", new(0f, 0f, -170f)), ("RightUpperArm", new(0f, 0f, 170f)), ("Chest", new(-8f, 0f, 0f)), ("Head", new(-15f, 0f, 0f)));
                break;
            case 9: // checking the time
                Hold(c, ("LeftUpperArm", new(-40f, 20f, -10f)), ("LeftLowerArm", new(-90f, 0f, 0f)), ("Head", new(25f, -15f, 0f)));
                break;
            case 10: // hands behind the back
                Hold(c, ("LeftUpperArm", new(25f, 0f, -8f)), ("LeftLowerArm", new(-40f, 0f, 0f)), ("RightUpperArm", new(25f, 0f, 8f)), ("RightLowerArm", new(-40f, 0f, 0f)));
                break;
            case 11: // pointing
                Hold(c, ("RightUpperArm", new(-85f, -15f, 0f)), ("Head", new(0f, -10f, 0f)), ("Chest", new(0f, -10f, 0f)));
                break;
            default: // sitting on a kerb or step
                // Pose 12. The thighs swing 85 degrees forward and the shins 85 degrees back,
                // which cancel out, so the shins stay upright. The hips are keyed lower to go with
                // the bent legs.
                Hold(c, ("LeftUpperLeg", new(-85f, 0f, -5f)), ("RightUpperLeg", new(-85f, 0f, 5f)), ("LeftLowerLeg", new(85f, 0f, 0f)), ("RightLowerLeg", new(85f, 0f, 0f)),
                    ("LeftUpperArm", new(-30f, 0f, -5f)), ("RightUpperArm", new(-30f, 0f, 5f)));
                c.Position("Hips", (0f, new Vector3(0f, -0.42f, 0f)));
                break;
        }
        return c;
    }

    /// <summary>
    /// Gives each listed bone a single key at time 0, which leaves it at that angle for the whole
    /// clip. Angles are in degrees, in X, Y, Z order.
    /// </summary>
    private static void Hold(KeyframeClip c, params (string Bone, Vector3 Euler)[] bones)
    {
        foreach (var (bone, euler) in bones) c.Rotation(bone, (0f, euler));
    }
}
