using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;

namespace Pebblewick.Content.FrontEnd;

/// <summary>Any key (or a mouse button) pressed fires the hook: the splash's "press any key".</summary>
public sealed class AnyKeyAction : Behaviour
{
    public EventHook OnPressed = new();

    protected override void Update()
    {
        if (Input.AnyKeyDown || Input.GetMouseButtonDown(0)) OnPressed.Invoke();
    }
}
