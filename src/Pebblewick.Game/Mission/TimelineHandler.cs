using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Animation.IK;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Mission;

/// <summary>
/// A character's holder that can hand the character to a cutscene's timeline and take it
/// back. While a cutscene plays the character stands detached at the scene root, driven by the
/// timeline, and the holder follows it; afterwards it is the holder's child again, with the
/// holder's state machine and ground contact back.
/// </summary>
public class TimelineHandler : Behaviour
{
    /// <summary>The character; a child of the holder between cutscenes.</summary>
    public AnimationController? m_Character;
    private AnimationControllerDefinition? AnimatorController;
    private AnimationController? m_Animator;
    private GroundContactIK? m_Grounder;
    private TimelineManager? m_TimelineManager;
    private bool isInit;

    public bool IsInit => isInit;

    /// <summary>True hands the character to the timeline; false takes it back.</summary>
    public void IsTimeLine(bool on)
    {
        if (!isInit) Init();
        if (m_Animator != null) m_Animator.Definition = on ? null : AnimatorController;

        m_Grounder = GetComponentInChildren<GroundContactIK>(includeInactive: true);
        if (m_Grounder != null) m_Grounder.Enabled = !on;

        var character = m_Character;
        if (character == null || character.IsDestroyed) return;
        var t = character.Transform;
        if (on && t.Parent != null)
        {
            t.SetParent(null, worldPositionStays: true);
            return;
        }
        // Adopting goes through an inactive holder, so the character wakes under it in one step.
        SceneObject.SetActive(false);
        t.SetParent(Transform, worldPositionStays: true);
        SceneObject.SetActive(true);
    }

    private void Init()
    {
        m_Animator = GetComponent<AnimationController>();
        AnimatorController = m_Animator?.Definition;
        m_Grounder = GetComponentInChildren<GroundContactIK>(includeInactive: true);
        m_TimelineManager = TimelineManager.Instance;
        isInit = true;
    }

    protected override void LateUpdate()
    {
        if (!isInit) return;
        var character = m_Character;
        if (character == null || character.IsDestroyed) return;
        var ct = character.Transform;
        var manager = m_TimelineManager ?? TimelineManager.Instance;
        if (manager != null && manager.IsTimelinePlaying)
        {
            Transform.SetPositionAndRotation(ct.Position, ct.Rotation);
            return;
        }
        if (ct.Parent == Transform) return;
        ct.LocalPosition = System.Numerics.Vector3.Zero;
        var q = ct.LocalRotation;
        q.Y = 0f;
        ct.LocalRotation = q;
    }
}
