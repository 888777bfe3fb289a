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
        // Each bone takes a share of what is left, so the head ends turned by Weight x HeadWeight of the way.
        float w = Mathx.Clamp01(Weight);
        float headTotal = w * Mathx.Clamp01(HeadWeight);
        float bodyTotal = MathF.Min(headTotal, w * Mathx.Clamp01(BodyWeight));
        float done = 0f;
        done = TurnTo(Bone(HumanBone.Spine), head, root, done, bodyTotal * 0.5f);
        done = TurnTo(Bone(HumanBone.Chest), head, root, done, bodyTotal);
        done = TurnTo(Bone(HumanBone.Neck), head, root, done, bodyTotal + (headTotal - bodyTotal) * 0.4f);
        TurnTo(head, head, root, done, headTotal);
    }

    /// <summary>Turns a bone so the turn done so far grows from <paramref name="done"/> to <paramref name="upTo"/>.</summary>
    private float TurnTo(Transform? bone, Transform head, Transform root, float done, float upTo)
    {
        if (bone == null || upTo <= done) return done;
        Turn(bone, head, root, done >= 1f ? 0f : (upTo - done) / (1f - done));
        return upTo;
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
