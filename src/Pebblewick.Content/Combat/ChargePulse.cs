using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.Combat;

/// <summary>The charging glow: grows over the charge and flickers, so a coming shot reads from afar.</summary>
public sealed class ChargePulse : Behaviour
{
    public MeshRenderer? Core;
    public Light? Lamp;
    /// <summary>Seconds to full size; the gunner's charge time.</summary>
    public float Seconds = 1f;
    public float FullSize = 0.55f;

    private float _t;
    private float _intensity;

    protected override void Awake() => _intensity = Lamp?.Intensity ?? 0f;

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        float k = Mathx.Clamp01(_t / MathF.Max(0.01f, Seconds));
        float flicker = 0.85f + 0.15f * MathF.Sin(_t * 47f);
        if (Core != null) Core.Size = new Vector3(FullSize * (0.2f + 0.8f * k) * flicker);
        if (Lamp != null) Lamp.Intensity = _intensity * (0.3f + 0.7f * k) * flicker;
    }
}
