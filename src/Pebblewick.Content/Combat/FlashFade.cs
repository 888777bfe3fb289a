using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.Combat;

/// <summary>A flash that shrinks and dims to nothing each time its object comes on.</summary>
public sealed class FlashFade : Behaviour
{
    public MeshRenderer? Shape;
    public Light? Lamp;
    public float Seconds = 0.25f;
    /// <summary>Grow instead of shrink (a shock ring).</summary>
    public bool Grow;

    private Vector3 _size;
    private float _intensity;
    private float _t;

    protected override void Awake()
    {
        _size = Shape?.Size ?? Vector3.One;
        _intensity = Lamp?.Intensity ?? 0f;
    }

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        float k = Mathx.Clamp01(_t / Seconds);
        if (Shape != null) Shape.Size = _size * (Grow ? 0.3f + 1.7f * k : 1f - k);
        if (Lamp != null) Lamp.Intensity = _intensity * (1f - k);
    }
}
