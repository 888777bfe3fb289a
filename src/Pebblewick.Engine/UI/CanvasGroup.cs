using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.UI;

/// <summary>
/// Acts on a whole UI subtree: its alpha multiplies into every element below, Interactable
/// switches off every button below, and BlocksRaycasts false lets the pointer pass through
/// the subtree's elements to whatever lies beneath. Alpha alone never changes input: a
/// transparent cover that blocks raycasts still stops the pointer.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
