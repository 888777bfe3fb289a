using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Game.Mission;

/// <summary>A ring around a button shown while it is hovered, focused or pressed: keyboard and gamepad players see where they are.</summary>
public class FocusMarker : Behaviour
{
    public Selectable? Button;
    public Image? Ring;

    protected override void LateUpdate()
    {
        if (Button == null || Ring == null) return;
        var s = Button.State;
        bool on = s == SelectionState.Highlighted || s == SelectionState.Pressed;
        if (Ring.Enabled != on) Ring.Enabled = on;
    }
}
