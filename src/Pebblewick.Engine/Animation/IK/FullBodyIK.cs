using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation.IK;

/// <summary>
/// Hand effectors of a biped: each arm reaches its effector's goal with two-bone IK and the hand
/// turns to the goal's rotation, each by its weight.
/// </summary>
public sealed class FullBodyIK : IKComponent
{
    public IKEffector LeftHandEffector { get; } = new();
    public IKEffector RightHandEffector { get; } = new();

    /// <summary>Overall strength, multiplying every effector weight.</summary>
    public float Weight = 1f;

    /// <summary>Elbow bend direction for a straight arm, in the character's own axes (back and out by default).</summary>
    public Vector3 ElbowHint = new(0f, -0.3f, -1f);

    internal override IKStage Stage => IKStage.Limbs;

    protected override int BoneCount => 6;

    protected override Transform? BoneAt(int slot) => slot switch
    {
        0 => Bone(HumanBone.LeftUpperArm),
        1 => Bone(HumanBone.LeftLowerArm),
        2 => Bone(HumanBone.LeftHand),
        3 => Bone(HumanBone.RightUpperArm),
        4 => Bone(HumanBone.RightLowerArm),
        _ => Bone(HumanBone.RightHand),
    };

    protected override bool IsActive => Weight > 0f && (LeftHandEffector.IsActive || RightHandEffector.IsActive);

    protected override void Solve(float deltaTime)
    {
        var root = Controller?.Transform ?? Transform;
        SolveArm(LeftHandEffector, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, root, -1f);
        SolveArm(RightHandEffector, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, root, 1f);
    }

    private void SolveArm(IKEffector e, HumanBone upperId, HumanBone lowerId, HumanBone handId, Transform root, float side)
    {
        if (!e.IsActive) return;
        var upper = Bone(upperId);
        var lower = Bone(lowerId);
        var hand = Bone(handId);
        if (upper == null || lower == null || hand == null) return;
        float pw = Mathx.Clamp01(e.PositionWeight * Weight);
        float rw = Mathx.Clamp01(e.RotationWeight * Weight);
        var handRotation = hand.Rotation;
        if (pw > 0f)
        {
            var goal = Vector3.Lerp(hand.Position, e.GoalPosition, pw);
            var hint = root.TransformDirection(new Vector3(ElbowHint.X + side * 0.2f, ElbowHint.Y, ElbowHint.Z));
            TwoBoneSolver.Solve(upper, lower, hand, goal, hint);
            // The arm moved; the hand keeps its animated world rotation unless a rotation weight says otherwise.
            hand.Rotation = handRotation;
        }
        if (rw > 0f) hand.Rotation = Quaternion.Slerp(handRotation, e.GoalRotation, rw);
    }
}
