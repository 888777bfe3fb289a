namespace Pebblewick.Engine.Animation;

/// <summary>Body measures of a built humanoid, in units (metres).</summary>
public sealed class HumanoidProportions
{
    public float LegLength = 0.9f;
    public float SpineLength = 0.2f;
    public float ChestLength = 0.25f;
    public float NeckLength = 0.1f;
    public float HipWidth = 0.1f;
    public float ShoulderWidth = 0.18f;
    public float UpperArmLength = 0.28f;
    public float LowerArmLength = 0.26f;
    public float UpperLegRatio = 0.5f;
    public float FootLength = 0.2f;
    /// <summary>Finger bones per hand ("LeftFingers", "LeftThumb"...) for hand posers.</summary>
    public bool Fingers = true;
}
