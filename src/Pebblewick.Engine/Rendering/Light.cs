using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>
/// A light of the world. A directional light shines along its transform's forward axis
/// (the sun); a point light lights what is within its range.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Reach of a point light in metres.</summary>
    public float Range = 10f;

    /// <summary>Direction the light travels (world space).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().AddLight(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().RemoveLight(this);
}
