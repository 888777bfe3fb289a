namespace Pebblewick.Engine.Animation;

/// <summary>
/// Code attached to a state of a controller definition. Each controller gets its own copy (made
/// when the definition is bound), so fields may hold per-character state.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The state starts (on the first frame of a transition into it).</summary>
    public virtual void OnStateEnter(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex) { }

    /// <summary>Every evaluation while the state plays, except those that enter or leave it.</summary>
    public virtual void OnStateUpdate(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex) { }

    /// <summary>The state ends (when the transition out of it completes).</summary>
    public virtual void OnStateExit(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex) { }

    /// <summary>The per-controller copy; override when fields hold references that must not be shared.</summary>
    protected internal virtual StateBehaviour Clone() => (StateBehaviour)MemberwiseClone();
}
