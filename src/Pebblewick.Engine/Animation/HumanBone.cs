namespace Pebblewick.Engine.Animation;

/// <summary>Humanoid bone ids an avatar maps to the bones of a model.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

public static class HumanBones
{
    /// <summary>Number of humanoid bone ids.</summary>
    public const int Count = (int)HumanBone.RightFoot + 1;
}
