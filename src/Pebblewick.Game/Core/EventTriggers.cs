using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Core;

/// <summary>Fires hooks at its object's lifecycle moments: creation, every enable, the first frame, every disable.</summary>
public class EventTriggers : Behaviour
{
    public EventHook OnAwakeEvent = new();
    public EventHook OnEnableEvent = new();
    public EventHook OnStartEvent = new();
    public EventHook OnDisableEvents = new();

    protected override void Awake() => OnAwakeEvent.Invoke();

    protected override void OnEnable() => OnEnableEvent.Invoke();

    protected override void Start() => OnStartEvent.Invoke();

    protected override void OnDisable() => OnDisableEvents.Invoke();
}
