using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Game.Core;

/// <summary>Presses a UI button from a hook: its click listeners run as if it had been clicked.</summary>
public class ButtonInvoker : Behaviour
{
    public Button? Button;

    public void OnClickInvokeButtton()
    {
        if (Button != null && !Button.IsDestroyed) Button.OnClick.Invoke();
    }
}
