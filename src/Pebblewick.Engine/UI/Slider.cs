using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum shown as a bar: the fill element's right anchor
/// follows the normalised value. The pointer sets the value when the slider is interactable.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    /// <summary>The bar; its anchors span from the left to the value.</summary>
    public RectTransform? FillRect;
    /// <summary>Step of a keyboard or gamepad move, as a fraction of the range.</summary>
    public float KeyStep = 0.1f;

    /// <summary>Called with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MathF.Abs(MaxValue - MinValue) < Mathx.Epsilon ? 0f : Mathx.Clamp01((_value - MinValue) / (MaxValue - MinValue));
        set => Value = Mathx.LerpUnclamped(MinValue, MaxValue, Mathx.Clamp01(value));
    }

    /// <summary>Sets the value without calling <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) value = MinValue;
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        value = Mathx.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        UpdateFill();
        if (changed && notify) ValueChanged?.Invoke(value);
    }

    public void UpdateFill()
    {
        if (FillRect == null) return;
        FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
        FillRect.AnchorMax = new Vector2(NormalizedValue, FillRect.AnchorMax.Y);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateFill();
    }

    internal override void OnPointerDown(Vector2 position) => OnPointerDrag(position);

    internal override void OnPointerDrag(Vector2 position)
    {
        if (!IsInteractable() || !TryGetComponent<RectTransform>(out var rt)) return;
        var r = rt.ScreenRect;
        if (r.Width <= 0f) return;
        NormalizedValue = (position.X - r.X) / r.Width;
    }

    internal override void OnSubmit() { }

    internal override bool OnMoveHorizontal(int direction)
    {
        if (!IsInteractable()) return false;
        NormalizedValue += direction * KeyStep;
        return true;
    }
}
