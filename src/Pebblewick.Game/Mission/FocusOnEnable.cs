using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Game.Mission;

/// <summary>Gives keyboard and gamepad focus to a button when its panel (this object) shows, so Enter or the pad's A acts at once.</summary>
public class FocusOnEnable : Behaviour
{
    public Selectable? Target;

    protected override void OnEnable()
    {
        if (Target != null && !Target.IsDestroyed) World.GetSystem<UISystem>().Focused = Target;
    }
}
