namespace Pebblewick.Engine.UI;

/// <summary>A pressable element: a click (press and release over it) or Submit while focused invokes <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable
{
    public ButtonClickedEvent OnClick { get; } = new();

    internal override void OnPointerClick()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
