using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Core;

/// <summary>One named animation event and the hook it fires.</summary>
public sealed class AnimationEvents
{
    public string EventCallBack = "";
    public EventHook OnEventCallBack = new();

    public AnimationEvents() { }

    public AnimationEvents(string eventCallBack) => EventCallBack = eventCallBack;
}
