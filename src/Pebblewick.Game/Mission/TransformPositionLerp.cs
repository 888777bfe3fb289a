using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Mission;

/// <summary>
/// Glues this object to a bone of a character while following is on: it closes on the bone
/// (plus an offset) at a rate that ramps up over the first second, and takes the character's
/// rotation plus an offset. A held prop or a hand target rides along this way.
/// </summary>
public class TransformPositionLerp : Behaviour, IUpdateOptimizer
{
    /// <summary>Follow rate reached after the first second, per second.</summary>
    public const float MaxSpeed = 1000f;

    /// <summary>When <see cref="m_Animator"/> is not set, follow the player.</summary>
    public bool IsPlayer;
    /// <summary>Re-parent this object under the character while following.</summary>
    public bool MakeChild;
    public AnimationController? m_Animator;
    public HumanBone BoneToFollow;
    /// <summary>Offset from the bone, in this object's own rotation.</summary>
    public Vector3 PositionOffset;
    /// <summary>Rotation added to the character's, Euler degrees.</summary>
    public Vector3 RotationOffset;

    private bool LerpPosition;
#pragma warning disable CS0414 // kept for scene data; the follow rate ramps on its own
    private float PositionLerpSpeed = 2f;
#pragma warning restore CS0414
    private float PositionLerpTimer;
    private Transform? currentParent;
    private float speed;

    private Action? _tick;

    public bool IsFollowing => LerpPosition;

    protected override void OnEnable() => AddUpdate();

    protected override void OnDisable() => RemoveUpdate();

    public void AddUpdate() => GameManager.SubscribeTick(_tick ??= TickUpdate);

    public void RemoveUpdate() => GameManager.UnsubscribeTick(_tick ??= TickUpdate);

    public void StartLerp(bool value)
    {
        if (IsPlayer && m_Animator == null) m_Animator = GameManager.Instance?.Player;
        LerpPosition = value;
        if (MakeChild)
        {
            if (value)
            {
                currentParent = Transform.Parent;
                if (m_Animator != null) Transform.SetParent(m_Animator.Transform);
            }
            else if (currentParent != null && !currentParent.SceneObject.IsDestroyed)
            {
                Transform.SetParent(currentParent);
            }
        }
        speed = 0f;
        PositionLerpTimer = 0f;
    }

    public void TickUpdate()
    {
        if (m_Animator == null || m_Animator.IsDestroyed || !LerpPosition) return;
        float dt = Time.DeltaTime;
        PositionLerpTimer += dt;
        if (PositionLerpTimer < 100f) speed = MaxSpeed * MathF.Min(PositionLerpTimer, 1f);
        var bone = m_Animator.GetBoneTransform(BoneToFollow);
        if (bone == null) return;
        var target = bone.Position + Vector3.Transform(PositionOffset, Transform.Rotation);
        Transform.Position = Vector3.Lerp(Transform.Position, target, Mathx.Clamp01(dt * speed));
        Transform.Rotation = m_Animator.Transform.Rotation * Mathx.Euler(RotationOffset);
    }
}
