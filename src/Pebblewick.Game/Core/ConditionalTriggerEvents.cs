using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Core;

/// <summary>A hook that other trigger components can attach and fire after their own.</summary>
public class ConditionalTriggerEvents : Behaviour
{
    public EventHook OnTriggerEvent = new();

    public void OnEvent() => OnTriggerEvent.Invoke();
}
