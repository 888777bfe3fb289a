using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Game.Core;

/// <summary>
/// A trigger volume that carries whoever of a listed tag is inside: the arrival becomes a child
/// of the volume's object (a moving platform, a lift) and is let go at the scene root on exit,
/// keeping its world pose both times.
/// </summary>
public class MakeChildEvent : Behaviour
{
    public List<string> TriggerTags = new() { Tags.Player };
    public EventHook OnTriggerEnterEvent = new();
    public EventHook OnTriggerExitEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        for (int i = 0; i < TriggerTags.Count; i++)
        {
            if (!TagFilter.Matches(other, TriggerTags[i])) continue;
            other.Transform.SetParent(Transform, true);
            OnTriggerEnterEvent.Invoke();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        for (int i = 0; i < TriggerTags.Count; i++)
        {
            if (!TagFilter.Matches(other, TriggerTags[i])) continue;
            // A collider destroyed together with us has nothing left to let go.
            if (!other.IsDestroyed && other.Transform.Parent == Transform) other.Transform.SetParent(null, true);
            OnTriggerExitEvent.Invoke();
        }
    }
}
