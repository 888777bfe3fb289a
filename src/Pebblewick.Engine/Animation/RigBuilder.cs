/*
 * Creates a skeleton of empty scene objects and, separately, the visible shapes that hang on it.
 * Humanoid lays out the bones through Bone, each placed relative to its parent, and DressHumanoid
 * later finds them by name and adds shapes through AttachPrimitive. The two share no state:
 * DressHumanoid works the lengths out again from the proportions, so it needs the same ones
 * Humanoid was given. Names also tie the tree to Rig, which without an avatar looks for bones
 * named after the HumanBone ids.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Engine.Animation;

/// <summary>Builds bone trees in code and hangs primitives on them.</summary>
public static class RigBuilder
{
    /// <summary>A bone: an empty scene object under <paramref name="parent"/>.</summary>
    public static Transform Bone(Transform parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var o = new SceneObject(parent.SceneObject.World, name, parent);
        o.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quaternion.Identity);
        return o.Transform;
    }

    /// <summary>Hangs a drawn primitive on a bone; it moves with the bone.</summary>
    public static MeshRenderer AttachPrimitive(Transform bone, PrimitiveShape shape, Vector3 size, Vector3 offset, Material? material = null, string? name = null)
    {
        // The shape sits on a child object with its own name, so the bone itself stays an empty
        // transform for clips to pose.
        var o = new SceneObject(bone.SceneObject.World, name ?? bone.SceneObject.Name + "Mesh", bone);
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            r.Offset = offset;
            r.Material = material;
        });
    }

    /// <summary>
    /// A humanoid bone tree under <paramref name="modelRoot"/>, bones named after the humanoid ids,
    /// standing with its feet at the model root, facing +Z, arms hanging. Returns the hips.
    /// </summary>
    public static Transform Humanoid(Transform modelRoot, HumanoidProportions? proportions = null)
    {
        var p = proportions ?? new HumanoidProportions();
        float upperLeg = p.LegLength * p.UpperLegRatio;
        // The 0.05 keeps the foot bone above the ground: with a leg of 0.9 and a ratio of 0.5, the
        // upper part is 0.45 and the lower 0.4, so the ankle ends at 0.9 - 0.85 = 0.05.
        float lowerLeg = p.LegLength - upperLeg - 0.05f;
        var hips = Bone(modelRoot, nameof(HumanBone.Hips), new Vector3(0f, p.LegLength, 0f));
        var spine = Bone(hips, nameof(HumanBone.Spine), new Vector3(0f, 0.05f, 0f));
        var chest = Bone(spine, nameof(HumanBone.Chest), new Vector3(0f, p.SpineLength, 0f));
        var neck = Bone(chest, nameof(HumanBone.Neck), new Vector3(0f, p.ChestLength, 0f));
        Bone(neck, nameof(HumanBone.Head), new Vector3(0f, p.NeckLength, 0f));
        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0f ? "Left" : "Right";
            var shoulder = Bone(chest, s + "Shoulder", new Vector3(side * 0.05f, p.ChestLength * 0.85f, 0f));
            var upperArm = Bone(shoulder, s + "UpperArm", new Vector3(side * p.ShoulderWidth, 0f, 0f));
            var lowerArm = Bone(upperArm, s + "LowerArm", new Vector3(0f, -p.UpperArmLength, 0f));
            var hand = Bone(lowerArm, s + "Hand", new Vector3(0f, -p.LowerArmLength, 0f));
            if (p.Fingers)
            {
                Bone(hand, s + "Fingers", new Vector3(0f, -0.08f, 0.01f));
                // The sign is flipped here so that the thumb lies toward the body's midline on
                // both hands.
                Bone(hand, s + "Thumb", new Vector3(side * -0.03f, -0.03f, 0.03f));
            }
            var upperLeg2 = Bone(hips, s + "UpperLeg", new Vector3(side * p.HipWidth, 0f, 0f));
            var lowerLeg2 = Bone(upperLeg2, s + "LowerLeg", new Vector3(0f, -upperLeg, 0f));
            Bone(lowerLeg2, s + "Foot", new Vector3(0f, -lowerLeg, 0f));
        }
        return hips;
    }

    /// <summary>Simple blocky body parts on a humanoid built by <see cref="Humanoid"/>.</summary>
    public static void DressHumanoid(Transform modelRoot, Material? body, Material? limbs = null, HumanoidProportions? proportions = null)
    {
        var p = proportions ?? new HumanoidProportions();
        limbs ??= body;
        // A missing trunk bone or head stops the dressing with an error that names it.
        Transform B(HumanBone b) => modelRoot.FindDeep(b.ToString()) ?? throw new InvalidOperationException($"No bone {b} under '{modelRoot.SceneObject.Name}'.");
        AttachPrimitive(B(HumanBone.Hips), PrimitiveShape.Cube, new Vector3(p.HipWidth * 2.6f, 0.14f, 0.16f), new Vector3(0f, 0f, 0f), body);
        AttachPrimitive(B(HumanBone.Chest), PrimitiveShape.Cube, new Vector3(p.ShoulderWidth * 2f, p.ChestLength, 0.2f), new Vector3(0f, p.ChestLength * 0.5f, 0f), body);
        AttachPrimitive(B(HumanBone.Spine), PrimitiveShape.Cube, new Vector3(p.HipWidth * 2.2f, p.SpineLength, 0.16f), new Vector3(0f, p.SpineLength * 0.5f, 0f), body);
        AttachPrimitive(B(HumanBone.Head), PrimitiveShape.Sphere, new Vector3(0.22f, 0.25f, 0.22f), new Vector3(0f, 0.12f, 0f), body);
        float upperLeg = p.LegLength * p.UpperLegRatio;
        // Has to match the same sum in Humanoid, or the shin shape no longer ends at the foot
        // bone.
        float lowerLeg = p.LegLength - upperLeg - 0.05f;
        foreach (var s in new[] { "Left", "Right" })
        {
            Transform N(string n) => modelRoot.FindDeep(s + n)!;
            // Limb bones run down -Y from their joint, so a shape as long as the bone is shifted
            // by half of it: a 0.3 upper arm is centred at -0.15 and reaches from its joint to the
            // elbow.
            AttachPrimitive(N("UpperArm"), PrimitiveShape.Capsule, new Vector3(0.08f, p.UpperArmLength, 0.08f), new Vector3(0f, -p.UpperArmLength * 0.5f, 0f), limbs);
            AttachPrimitive(N("LowerArm"), PrimitiveShape.Capsule, new Vector3(0.07f, p.LowerArmLength, 0.07f), new Vector3(0f, -p.LowerArmLength * 0.5f, 0f), limbs);
            AttachPrimitive(N("Hand"), PrimitiveShape.Cube, new Vector3(0.06f, 0.09f, 0.04f), new Vector3(0f, -0.045f, 0f), limbs);
            AttachPrimitive(N("UpperLeg"), PrimitiveShape.Capsule, new Vector3(0.11f, upperLeg, 0.11f), new Vector3(0f, -upperLeg * 0.5f, 0f), limbs);
            AttachPrimitive(N("LowerLeg"), PrimitiveShape.Capsule, new Vector3(0.09f, lowerLeg, 0.09f), new Vector3(0f, -lowerLeg * 0.5f, 0f), limbs);
            // The box is 0.05 high and centred 0.025 below the ankle, so its sole meets the model
            // root's height. Shifted forward by 0.3 of its length, it reaches 0.2 of it behind the
            // ankle and 0.8 in front.
            AttachPrimitive(N("Foot"), PrimitiveShape.Cube, new Vector3(0.09f, 0.05f, p.FootLength), new Vector3(0f, -0.025f, p.FootLength * 0.3f), limbs);
        }
    }
}
