using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Game.Core;

/// <summary>
/// Arms a button (by default the HUD's contextual action button) with this component's hook:
/// the button shows, and its next press fires <see cref="OnButtonClick"/> once and hides it.
/// Arming again re-arms it; whatever was listening before is dropped, so one spot owns the
/// button at a time.
/// </summary>
public class ButtonEventsAssign : Behaviour
{
    public Button? Button;
    public EventHook OnButtonClick = new();
    public ConditionalTriggerEvents? ConditionalEvents;

    private Action? _onClick;

    public void AssignEvents()
    {
        if (Button == null || Button.IsDestroyed) Button = HudActionButton();
        var button = Button;
        if (button == null) return;
        button.SceneObject.SetActive(true);
        button.OnClick.RemoveAllListeners();
        // Bound to this component, so a press after it is destroyed does nothing.
        button.OnClick.Bind(this, _onClick ??= OnClicked);
    }

    private void OnClicked()
    {
        OnButtonClick.Invoke();
        var c = ConditionalEvents;
        if (c != null && !c.IsDestroyed) c.OnEvent();
        var button = Button;
        if (button == null || button.IsDestroyed) return;
        button.OnClick.RemoveAllListeners();
        button.SceneObject.SetActive(false);
    }

    /// <summary>Hides the button (a volume left before its press); its listener stays until the next arming.</summary>
    internal void HideButton()
    {
        var button = Button;
        if (button != null && !button.IsDestroyed) button.SceneObject.SetActive(false);
    }

    public void AddConditionalEvent(ConditionalTriggerEvents e) => ConditionalEvents = e;

    public void RemoveConditionalEvent() => ConditionalEvents = null;

    private static Button? HudActionButton() => Mission.UIManager.Instance?.ActionButton;
}
