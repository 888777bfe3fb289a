using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.Gameplay;

/// <summary>The target's soft pulse: the ring breathes, a ripple spreads and fades, the chevron bobs and turns.</summary>
public sealed class TargetPulse : Behaviour
{
    public Material? Ring;
    public Color RingColour = Color.White;
    public Transform? Ripple;
    public Material? RippleMaterial;
    public Transform? Chevron;
    public float PeriodSeconds = 1.6f;
    /// <summary>Ring emission at the pulse's low and high points, times its colour.</summary>
    public float LowGlow = 0.55f, HighGlow = 1.1f;
    /// <summary>How far the ripple grows, times the ring's radius.</summary>
    public float RippleGrowth = 0.45f;
    public float BobMeters = 0.25f;

    private float _t;
    private float _chevronY = float.NaN;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        float phase = _t / MathF.Max(0.1f, PeriodSeconds);
        float f = phase - MathF.Floor(phase);
        float breathe = 0.5f - 0.5f * MathF.Cos(f * MathF.Tau);
        if (Ring != null) Ring.Emission = RingColour * Mathx.Lerp(LowGlow, HighGlow, breathe);
        if (Ripple != null)
        {
            float s = 1f + RippleGrowth * f;
            Ripple.LocalScale = new Vector3(s, 1f, s);
        }
        RippleMaterial?.SetFloat("_Alpha", 0.6f * (1f - f) * (1f - f));
        if (Chevron != null)
        {
            if (float.IsNaN(_chevronY)) _chevronY = Chevron.LocalPosition.Y;
            Chevron.LocalPosition = new Vector3(0f, _chevronY + BobMeters * MathF.Sin(_t * 2.2f), 0f);
            Chevron.LocalRotation = Mathx.Euler(0f, _t * 60f, 0f);
        }
    }
}
