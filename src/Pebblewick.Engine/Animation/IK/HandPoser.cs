using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation.IK;

/// <summary>
/// Copies finger rotations from a pose source (a hand-shaped hierarchy, matched by bone name)
/// onto the hand bone it sits on, and optionally the hand's own rotation.
/// </summary>
public sealed class HandPoser : IKComponent
{
    private readonly List<Transform> _bones = new();
    private readonly List<Transform> _sources = new();
    private Transform? _boundHand, _boundSource;
    private int _boundChildren = -1;

    /// <summary>The hand shape to copy; none leaves the hand as animated.</summary>
    public Transform? PoseSource;

    /// <summary>The hand bone; this object when not set.</summary>
    public Transform? Hand;

    public float Weight = 1f;

    /// <summary>How far the hand itself takes the source's world rotation.</summary>
    public float HandRotationWeight;

    internal override IKStage Stage => IKStage.Fingers;

    private Transform HandBone => Hand ?? Transform;

    protected override int BoneCount => 1 + Bind();

    protected override Transform? BoneAt(int slot) => slot == 0 ? HandBone : _bones[slot - 1];

    protected override bool IsActive => Weight > 0f && PoseSource != null && !PoseSource.SceneObject.IsDestroyed;

    /// <summary>Pairs the hand's descendants with the source's of the same names (redone when either changes).</summary>
    private int Bind()
    {
        var hand = HandBone;
        var source = PoseSource;
        int children = CountDescendants(hand);
        if (hand == _boundHand && source == _boundSource && children == _boundChildren) return _bones.Count;
        _boundHand = hand;
        _boundSource = source;
        _boundChildren = children;
        _bones.Clear();
        _sources.Clear();
        if (source != null) Pair(hand, source);
        return _bones.Count;
    }

    private void Pair(Transform bone, Transform source)
    {
        for (int i = 0; i < bone.ChildCount; i++)
        {
            var b = bone.GetChild(i);
            Transform? s = null;
            for (int j = 0; j < source.ChildCount && s == null; j++)
                if (source.GetChild(j).SceneObject.Name == b.SceneObject.Name) s = source.GetChild(j);
            if (s == null) continue;
            _bones.Add(b);
            _sources.Add(s);
            Pair(b, s);
        }
    }

    private static int CountDescendants(Transform t)
    {
        int n = t.ChildCount;
        for (int i = 0; i < t.ChildCount; i++) n += CountDescendants(t.GetChild(i));
        return n;
    }

    protected override void Solve(float deltaTime)
    {
        float w = Mathx.Clamp01(Weight);
        float hw = Mathx.Clamp01(HandRotationWeight) * w;
        var hand = HandBone;
        if (hw > 0f) hand.Rotation = Quaternion.Slerp(hand.Rotation, PoseSource!.Rotation, hw);
        for (int i = 0; i < _bones.Count; i++)
        {
            var b = _bones[i];
            b.LocalRotation = Quaternion.Slerp(b.LocalRotation, _sources[i].LocalRotation, w);
        }
    }
}
