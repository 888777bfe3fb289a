using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Game.Mission;

/// <summary>
/// A ring around a button while it has keyboard or gamepad focus (or is held), so those
/// players see where they are; the pointer's hover only brightens the button, so the two
/// never look alike.
/// </summary>
public class FocusMarker : Behaviour
{
    public Selectable? Button;
    /// <summary>The ring's object, shown and hidden as a whole (a light line on a dark edge reads on any background).</summary>
    public SceneObject? Ring;

    protected override void LateUpdate()
    {
        if (Button == null || Ring == null) return;
        bool on = Button.IsFocused || Button.State == SelectionState.Pressed;
        if (Ring.ActiveSelf != on) Ring.SetActive(on);
    }
}
