using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;

namespace Pebblewick.Game.Mission;

/// <summary>
/// Presses the cutscene's skip button from the keyboard and gamepad while it is shown: Escape
/// (Cancel), Enter (Submit) or the pad's B button.
/// </summary>
public class CutsceneSkipKeys : Behaviour
{
    /// <summary>The pad's right face button (B), as the host reports pad buttons.</summary>
    public const int PadB = KeyCode.JoystickButton0 + 1;

    protected override void Update()
    {
        var manager = TimelineManager.Instance;
        if (manager == null || !manager.IsTimelinePlaying) return;
        var skip = manager.SkipButton;
        if (skip == null || skip.IsDestroyed || !skip.SceneObject.ActiveInHierarchy) return;
        if (Input.GetButtonDown(InputNames.Cancel) || Input.GetButtonDown(InputNames.Submit) || Input.GetKeyDown(PadB))
            skip.OnClick.Invoke();
    }
}
