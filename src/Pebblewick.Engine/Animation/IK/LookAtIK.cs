using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation.IK;

/// <summary>Turns the spine, neck and head of a character toward a point, by a weight.</summary>
public sealed class LookAtIK : IKComponent
{
    /// <summary>Followed when set; otherwise <see cref="TargetPosition"/>.</summary>
    public Transform? Target;

    public Vector3 TargetPosition;

    /// <summary>Overall strength, 0..1.</summary>
    public float Weight;

    /// <summary>Share of the turn taken by the head and neck, and by the spine and chest.</summary>
    public float HeadWeight = 1f;
    public float BodyWeight = 0.3f;

    /// <summary>Furthest the look turns away from the character's facing, degrees.</summary>
    public float MaxAngleDegrees = 80f;

    private Vector3 _headAxis;
    private Transform? _axisHead;

    internal override IKStage Stage => IKStage.LookAt;

    protected override int BoneCount => 4;

    protected override Transform? BoneAt(int slot) => slot switch
    {
        0 => Bone(HumanBone.Spine),
        1 => Bone(HumanBone.Chest),
        2 => Bone(HumanBone.Neck),
        _ => Bone(HumanBone.Head),
    };

    protected override bool IsActive => Weight > 0f;

    public Vector3 GoalPosition => Target != null && !Target.SceneObject.IsDestroyed ? Target.Position : TargetPosition;

    protected override void Solve(float deltaTime)
    {
        var head = Bone(HumanBone.Head);
        if (head == null) return;
        var root = Controller?.Transform ?? Transform;
        if (_axisHead != head)
        {
            // The head's facing in its own axes, taken from the pose it has when first used.
            _axisHead = head;
            _headAxis = Vector3.Transform(root.Forward, Quaternion.Inverse(head.Rotation));
        }
        float w = Mathx.Clamp01(Weight);
        float body = Mathx.Clamp01(BodyWeight) * 0.5f;
        float headShare = Mathx.Clamp01(HeadWeight);
        Turn(Bone(HumanBone.Spine), head, root, body * w);
        Turn(Bone(HumanBone.Chest), head, root, body * w);
        Turn(Bone(HumanBone.Neck), head, root, headShare * 0.4f * w);
        // The head finishes the turn its share asks for.
        Turn(head, head, root, headShare * w);
    }

    private void Turn(Transform? bone, Transform head, Transform root, float fraction)
    {
        if (bone == null || fraction <= 0f) return;
        var facing = Vector3.Transform(_headAxis, head.Rotation);
        var want = GoalPosition - head.Position;
        if (want.LengthSquared() < 1e-8f) return;
        want = Vector3.Normalize(want);
        // Clamp the look direction within the cone about the character's facing.
        var fwd = root.Forward;
        float angle = Mathx.Angle(fwd, want);
        if (angle > MaxAngleDegrees && angle > 1e-3f)
            want = Vector3.Transform(fwd, Quaternion.Slerp(Quaternion.Identity, Mathx.FromToRotation(fwd, want), MaxAngleDegrees / angle));
        var q = Mathx.FromToRotation(facing, want);
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, q, fraction) * bone.Rotation;
    }
}
