using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Colour multipliers of a selectable's graphic per state.</summary>
public struct ColorTints
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;

    public static ColorTints Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };

    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// An element the pointer and keyboard/gamepad focus can act on. Hover, press and focus
/// come from the <see cref="UISystem"/>; the state tints <see cref="TargetGraphic"/>.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable = true;
    public ColorTints Colors = ColorTints.Default;
    /// <summary>The graphic tinted by the state; the image on the same object when left empty.</summary>
    public Graphic? TargetGraphic;

    internal bool Hovered;
    internal bool PressedDown;
    internal int Registration;

    /// <summary>Interactable itself and under no non-interactable canvas group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject.TryGetComponent<CanvasGroup>(out var g) && !g.Interactable) return false;
        return true;
    }

    public bool IsFocused => World.TryGetSystem<UISystem>(out var ui) && ui.Focused == this;

    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (PressedDown) return SelectionState.Pressed;
            if (Hovered || IsFocused) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => World.GetSystem<UISystem>().AddSelectable(this);

    protected internal override void OnDisable()
    {
        Hovered = false;
        PressedDown = false;
        World.GetSystem<UISystem>().RemoveSelectable(this);
    }

    /// <summary>The pointer was pressed and released over this element.</summary>
    internal virtual void OnPointerClick() { }

    /// <summary>The pointer went down over this element (the position is in screen pixels).</summary>
    internal virtual void OnPointerDown(System.Numerics.Vector2 position) { }

    /// <summary>The pointer moved while held after going down here.</summary>
    internal virtual void OnPointerDrag(System.Numerics.Vector2 position) { }

    /// <summary>Keyboard or gamepad Submit while focused.</summary>
    internal virtual void OnSubmit() => OnPointerClick();

    /// <summary>Left or right while focused; true when used (a slider moves), false lets focus move on.</summary>
    internal virtual bool OnMoveHorizontal(int direction) => false;
}
