using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;

namespace Pebblewick.Content.FrontEnd;

/// <summary>Cancel (Escape, the pad's menu button) does what the screen's back button does.</summary>
public sealed class CancelAction : Behaviour
{
    public EventHook OnCancel = new();

    protected override void Update()
    {
        if (Input.GetButtonDown(InputNames.Cancel)) OnCancel.Invoke();
    }
}
