using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;

namespace Pebblewick.Game.Combat;

/// <summary>
/// The radial blur a player bolt's impact starts on the main camera: <see cref="Blur"/> sets a
/// strong blur that fades out in a quarter second, written each frame into the blur pass's
/// material.
/// </summary>
public class RadialBlur : Behaviour
{
    private static readonly WorldSlot<RadialBlur> s_first = new();

    public float blurAMount = 0.1f;
    public float samples = 6f;
    /// <summary>The screen material of the camera's blur pass.</summary>
    public RadialBlurPass? blurMaterial;
    public float blurSpeed = 2f;

    public const string AmountProperty = "_EffectAmount";
    public const string SamplesProperty = "_Samples";

    /// <summary>The first radial blur created.</summary>
    public static RadialBlur? Instance => s_first.Stored;

    protected override void Awake() => s_first.Stored ??= this;

    public void Blur()
    {
        blurAMount = 0.5f;
        blurSpeed = 0.5f;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (blurSpeed != 2f) blurSpeed = Mathx.MoveTowards(blurSpeed, 2f, dt);
        if (blurAMount > 0f) blurAMount = Mathx.MoveTowards(blurAMount, 0f, 2f * dt);
        var m = blurMaterial?.Material;
        if (m == null) return;
        m.SetFloat(AmountProperty, blurAMount);
        m.SetFloat(SamplesProperty, samples);
    }
}
