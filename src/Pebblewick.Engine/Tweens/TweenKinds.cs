using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Engine.Tweens;

/// <summary>Moves a UI element's anchored position (x, y) or, without a rect, the local position.</summary>
public sealed class MoveTween : Tween
{
    public Vector3 From;
    public Vector3 To;
    private RectTransform? _rect;
    private bool _looked;

    protected override void Apply(float t)
    {
        if (!_looked) { _rect = GetComponent<RectTransform>(); _looked = true; }
        var v = Vector3.Lerp(From, To, t);
        if (_rect != null) _rect.AnchoredPosition = new Vector2(v.X, v.Y);
        else Transform.LocalPosition = v;
    }
}

/// <summary>Scales the object (a UI element grows about its pivot).</summary>
public sealed class ScaleTween : Tween
{
    public Vector3 From = Vector3.Zero;
    public Vector3 To = Vector3.One;

    protected override void Apply(float t) => Transform.LocalScale = Vector3.Lerp(From, To, t);
}

/// <summary>Turns the object through local Euler angles, degrees (a UI element about its pivot by z).</summary>
public sealed class RotateTween : Tween
{
    public Vector3 FromDegrees;
    public Vector3 ToDegrees;

    protected override void Apply(float t) => Transform.LocalEulerAngles = Vector3.Lerp(FromDegrees, ToDegrees, t);
}

/// <summary>Fades the object's canvas group, or else its graphic's colour alpha.</summary>
public sealed class FadeTween : Tween
{
    public float From;
    public float To = 1f;
    private CanvasGroup? _group;
    private Graphic? _graphic;
    private bool _looked;

    protected override void Apply(float t)
    {
        if (!_looked) { _group = GetComponent<CanvasGroup>(); _graphic = GetComponent<Graphic>(); _looked = true; }
        float a = Mathx.LerpUnclamped(From, To, t);
        if (_group != null) _group.Alpha = a;
        else if (_graphic != null) _graphic.Alpha = Mathx.Clamp01(a);
    }
}
