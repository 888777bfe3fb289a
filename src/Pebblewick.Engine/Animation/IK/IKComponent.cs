using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation.IK;

/// <summary>When a solver runs after animation: feet first, then the head, the limbs, and fingers last.</summary>
public enum IKStage { Ground = 0, LookAt = 1, Limbs = 2, Fingers = 3 }

/// <summary>
/// A solver that adjusts the animated pose of a rig each frame after the controllers have run.
/// It uses the <see cref="AnimationController"/> on its object or a parent for bone lookup.
/// </summary>
public abstract class IKComponent : Behaviour
{
    private BoneMemo[] _memos = Array.Empty<BoneMemo>();
    private AnimationController? _controller;

    internal abstract IKStage Stage { get; }

    /// <summary>The animated character (found on this object or a parent when not set).</summary>
    public AnimationController? Controller
    {
        get
        {
            if (_controller == null || _controller.IsDestroyed) _controller = GetComponentInParent<AnimationController>();
            return _controller;
        }
        set => _controller = value;
    }

    protected Transform? Bone(HumanBone bone) => Controller?.GetBoneTransform(bone);

    /// <summary>Number of bones this solver may change.</summary>
    protected abstract int BoneCount { get; }

    /// <summary>The bone in slot <paramref name="slot"/> this frame (null when the model lacks it).</summary>
    protected abstract Transform? BoneAt(int slot);

    /// <summary>Whether anything is to be done this frame (weights above zero).</summary>
    protected abstract bool IsActive { get; }

    protected abstract void Solve(float deltaTime);

    protected internal override void OnEnable() => World.GetSystem<AnimationSystem>().Register(this);

    protected internal override void OnDisable()
    {
        if (World.TryGetSystem<AnimationSystem>(out var s)) s.Unregister(this);
        foreach (var m in _memos) m.Restore();
    }

    internal void Step(float deltaTime)
    {
        int n = BoneCount;
        if (_memos.Length != n)
        {
            foreach (var m in _memos) m.Restore();
            _memos = new BoneMemo[n];
            for (int i = 0; i < n; i++) _memos[i] = new BoneMemo();
        }
        for (int i = 0; i < n; i++) _memos[i].Begin(BoneAt(i));
        if (IsActive) Solve(deltaTime);
        for (int i = 0; i < n; i++) _memos[i].End();
    }
}
