using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Mission;

/// <summary>
/// A scripted character: it has a name for the dialogue box, performs named actions by
/// cross-fading its animation controller to the state of that name, and idles in its default
/// action.
/// </summary>
public class HumanoidBehavior : Behaviour
{
    public const string ActionParameter = "Action";
    public const string NoneState = "None";
    /// <summary>Cross-fade into and out of an action, seconds.</summary>
    public const float FadeSeconds = 0.1f;

    public string CharacterName = "";
    /// <summary>The idle action, started when the character starts and after a conversation that asks for it.</summary>
    public ActionTrigger? DefaultAction;
    /// <summary>Name of the action started last.</summary>
    public string ActionPerforming = "";

    protected AnimationController? m_Animator;

    /// <summary>The action started last.</summary>
    public ActionTrigger? CurrentTrigger { get; private set; }

    /// <summary>Where this character's animation events go; set by the action that carries one.</summary>
    public AnimationEventTriggers? AnimationTriggers { get; set; }

    public AnimationController? Animator => m_Animator;

    protected override void Start()
    {
        m_Animator ??= GetComponent<AnimationController>();
        SetDefaultState();
    }

    public virtual void SetAction(string actionName, ActionTrigger trigger)
    {
        ActionPerforming = actionName;
        CurrentTrigger = trigger;
        m_Animator ??= GetComponent<AnimationController>();
        if (m_Animator == null) return;
        m_Animator.CrossFadeInFixedTime(actionName, FadeSeconds);
        m_Animator.SetBool(ActionParameter, true);
    }

    public void StopAction()
    {
        m_Animator ??= GetComponent<AnimationController>();
        if (m_Animator == null) return;
        m_Animator.SetBool(ActionParameter, false);
        m_Animator.CrossFadeInFixedTime(NoneState, FadeSeconds);
    }

    public void SetDefaultState()
    {
        if (DefaultAction != null && !DefaultAction.IsDestroyed) DefaultAction.SetAction();
    }

    /// <summary>Called by animation events: hands the event's name to the relay of the running action.</summary>
    public void ActionEvents(string eventName) => AnimationTriggers?.EventTrigger(eventName);

    /// <summary>Turns the character about the vertical axis toward <paramref name="t"/>; called every frame it turns smoothly.</summary>
    public void LookAt(Transform? t, float timer)
    {
        if (t == null || t.SceneObject.IsDestroyed) return;
        var direction = t.Position - Transform.Position;
        if (direction.LengthSquared() < 1e-8f) return;
        var look = Mathx.LookRotation(direction);
        // Keep only the turn about the vertical axis.
        var yaw = new Quaternion(0f, look.Y, 0f, look.W);
        if (yaw.LengthSquared() < 1e-8f) return;
        yaw = Quaternion.Normalize(yaw);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, yaw, Mathx.Clamp01(Time.DeltaTime * timer));
    }
}
