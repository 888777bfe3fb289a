using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Game.Core;

/// <summary>
/// A trigger volume that fires hooks when a collider of a listed tag enters or leaves it, once
/// per matching entry of <see cref="TriggerTags"/>. Leaving also hides the action button of a
/// <see cref="ButtonEventsAssign"/> on the same object, so walking away never leaves it armed.
/// </summary>
public class TriggerEvents : Behaviour
{
    public List<string> TriggerTags = new() { Tags.Player };
    public EventHook OnTriggerEnterEvent = new();
    public EventHook OnTriggerExitEvent = new();
    public ConditionalTriggerEvents? OnEnterConditionalEvents;
    public ConditionalTriggerEvents? OnExitConditionalEvents;

    protected override void OnTriggerEnter(Collider other)
    {
        for (int i = 0; i < TriggerTags.Count; i++)
        {
            if (!TagFilter.Matches(other, TriggerTags[i])) continue;
            OnTriggerEnterEvent.Invoke();
            var c = OnEnterConditionalEvents;
            if (c != null && !c.IsDestroyed) c.OnEvent();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        for (int i = 0; i < TriggerTags.Count; i++)
        {
            if (!TagFilter.Matches(other, TriggerTags[i])) continue;
            OnTriggerExitEvent.Invoke();
            var c = OnExitConditionalEvents;
            if (c != null && !c.IsDestroyed) c.OnEvent();
            var assign = Assign;
            if (assign != null) assign.HideButton();
        }
    }

    // Looked up on every exit: scene data may add the assigner after the volume was first left.
    private ButtonEventsAssign? Assign
    {
        get
        {
            var assign = GetComponent<ButtonEventsAssign>();
            return assign != null && !assign.IsDestroyed ? assign : null;
        }
    }

    public void AddOnEnterConditionalEvent(ConditionalTriggerEvents e) => OnEnterConditionalEvents = e;

    public void AddOnExitConditionalEvent(ConditionalTriggerEvents e) => OnExitConditionalEvents = e;

    public void RemoveOnEnterConditionalEvent() => OnEnterConditionalEvents = null;

    public void RemoveOnExitConditionalEvent() => OnExitConditionalEvents = null;
}
