using System.Numerics;
using System.Runtime.InteropServices;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.UI;

/// <summary>
/// The root of a tree of UI elements drawn over the 3D view. Elements are laid out on the
/// reference resolution and scaled to the screen; after each frame's layout the canvas holds
/// a flat, ordered draw list in screen pixels that the host draws as is.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal readonly List<UIDrawItem> Items = new();
    internal readonly List<UIHitTarget> HitTargets = new();
    internal int CreationIndex;

    /// <summary>Size the layout is authored for, in reference pixels.</summary>
    public Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>0 scales with the screen width, 1 with its height; values between blend the two.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Canvases with a higher order are drawn above and receive the pointer first.</summary>
    public int SortOrder;

    /// <summary>Screen pixels per canvas unit at the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The draw list of the last layout, back to front.</summary>
    public ReadOnlySpan<UIDrawItem> DrawItems => CollectionsMarshal.AsSpan(Items);

    public int DrawItemCount => Items.Count;

    public UIDrawItem GetDrawItem(int index) => Items[index];

    /// <summary>Screen pixels per canvas unit for a screen size: a blend in log space, so halving one axis and doubling the other cancels.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float lw = MathF.Log2(screen.X / ReferenceResolution.X);
        float lh = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, Mathx.LerpUnclamped(lw, lh, Mathx.Clamp01(MatchWidthOrHeight)));
    }

    internal void SetScale(float scale) => ScaleFactor = scale;

    protected internal override void OnEnable() => World.GetSystem<UISystem>().AddCanvas(this);

    protected internal override void OnDisable()
    {
        Items.Clear();
        HitTargets.Clear();
        World.GetSystem<UISystem>().RemoveCanvas(this);
    }
}
