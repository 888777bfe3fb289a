/*
 * Defines the animation controller for story characters: one base layer with a neutral default
 * state and a looping state for each action. Create starts each clip with Breathing, which moves
 * the chest, then poses other bones with Hold or animates them with Rotation keys. The public
 * constants serve as both clip and state names. The definition is frozen once the last state is
 * in.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;

namespace Pebblewick.Content.Characters;

/// <summary>
/// The controller of the characters who speak and act in the story: the "Action" bool and the
/// neutral "None" state every scripted character needs, and the action states their actions
/// name. Hands that grip are placed by IK on top of "Grip".
/// </summary>
public static class StoryAnimator
{
    public const string Idle = "Idle";
    public const string Point = "Point";
    public const string Grip = "Grip";
    public const string Salute = "Salute";
    public const string Talk = "Talk";
    public const string Lean = "Lean";

    public static AnimationControllerDefinition Create()
    {
        var d = new AnimationControllerDefinition("Story").AddBool("Action");
        var layer = d.BaseLayer;
        layer.AddState("None", Breathing("None", 3.4f));
        // A character with no action playing rests here, and still breathes because this state has
        // a clip of its own.
        layer.DefaultState = "None";

        var idle = Breathing(Idle, 3f);
        // Negative X swings a limb forward: the upper arm goes 20 degrees back and the elbow bends
        // 35 forward, leaving the forearm 15 ahead of vertical. Left and right mirror by flipping
        // the Z sign.
        Hold(idle, ("LeftUpperArm", new(20f, 0f, -6f)), ("LeftLowerArm", new(-35f, 0f, 0f)), ("RightUpperArm", new(20f, 0f, 6f)), ("RightLowerArm", new(-35f, 0f, 0f)));
        layer.AddState(Idle, idle);

        var point = Breathing(Point, 2.4f);
        float p = point.Length;
        // Keys are fractions of the clip's length, here 0, 1.2 and 2.4 seconds, and the last
        // repeats the first so the loop closes without a jump.
        point.Rotation("RightUpperArm", KeyInterpolation.Smooth, (0f, new Vector3(-80f, 0f, 25f)), (p * 0.5f, new Vector3(-86f, 0f, 28f)), (p, new Vector3(-80f, 0f, 25f)));
        Hold(point, ("RightLowerArm", new(-8f, 0f, 0f)), ("Chest", new(0f, -12f, 0f)), ("Head", new(0f, -8f, 0f)), ("LeftUpperArm", new(10f, 0f, -8f)), ("LeftLowerArm", new(-25f, 0f, 0f)));
        layer.AddState(Point, point);

        // Arms reaching forward and down; the hand IK closes them on the rail or the crate.
        var grip = Breathing(Grip, 2.8f);
        Hold(grip, ("Spine", new(8f, 0f, 0f)), ("LeftUpperArm", new(-40f, 10f, -8f)), ("LeftLowerArm", new(-30f, 0f, 0f)),
            ("RightUpperArm", new(-40f, -10f, 8f)), ("RightLowerArm", new(-30f, 0f, 0f)));
        layer.AddState(Grip, grip);

        var salute = Breathing(Salute, 2f);
        Hold(salute, ("RightUpperArm", new(-60f, 0f, 60f)), ("RightLowerArm", new(-120f, 0f, 0f)), ("RightHand", new(0f, 0f, -20f)), ("Head", new(-4f, 0f, 0f)));
        layer.AddState(Salute, salute);

        var talk = Breathing(Talk, 2.2f);
        float t = talk.Length;
        talk.Rotation("RightLowerArm", KeyInterpolation.Smooth, (0f, new Vector3(-80f, 0f, 0f)), (t * 0.5f, new Vector3(-100f, -15f, 0f)), (t, new Vector3(-80f, 0f, 0f)));
        talk.Rotation("Head", KeyInterpolation.Smooth, (0f, Vector3.Zero), (t * 0.3f, new Vector3(4f, 6f, 0f)), (t * 0.7f, new Vector3(-2f, -5f, 0f)), (t, Vector3.Zero));
        Hold(talk, ("RightUpperArm", new(-20f, 0f, 12f)), ("LeftUpperArm", new(25f, 0f, -6f)), ("LeftLowerArm", new(-40f, 0f, 0f)));
        layer.AddState(Talk, talk);

        var lean = Breathing(Lean, 3.6f);
        // The spine rolls 5 degrees against the hips' 4, so the upper body stays within about a
        // degree of upright.
        Hold(lean, ("Hips", new(0f, 0f, 4f)), ("Spine", new(0f, 0f, -5f)), ("Head", new(6f, 12f, 0f)),
            ("LeftUpperArm", new(-10f, 25f, -10f)), ("LeftLowerArm", new(-95f, 0f, 0f)), ("RightUpperArm", new(-10f, -25f, 10f)), ("RightLowerArm", new(-95f, 0f, 0f)));
        layer.AddState(Lean, lean);
        d.Freeze();
        return d;
    }

    private static KeyframeClip Breathing(string name, float length)
    {
        var c = new KeyframeClip(name, length, loop: true);
        c.Rotation("Chest", KeyInterpolation.Smooth, (0f, Vector3.Zero), (length * 0.5f, new Vector3(-2.5f, 0f, 0f)), (length, Vector3.Zero));
        return c;
    }

    private static void Hold(KeyframeClip c, params (string Bone, Vector3 Euler)[] bones)
    {
        // A single key at time zero gives the bone one value for the whole loop. Names have to
        // match the rig's bones.
        foreach (var (bone, euler) in bones) c.Rotation(bone, (0f, euler));
    }
}
