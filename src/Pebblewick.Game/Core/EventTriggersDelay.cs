using System.Collections;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Core;

/// <summary>
/// Fires its hook a while after every enable. Each enable starts its own wait; deactivating
/// the object drops the pending ones.
/// </summary>
public class EventTriggersDelay : Behaviour
{
    /// <summary>Seconds of game time between the enable and the hook.</summary>
    public float EnableDelay;
    public EventHook OnEnableEvent = new();

    protected override void OnEnable() => StartRoutine(FireLater());

    private IEnumerator FireLater()
    {
        yield return WaitForSeconds.Of(EnableDelay);
        OnEnableEvent.Invoke();
    }
}
