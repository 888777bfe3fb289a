using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Rendering;

/// <summary>Draws a primitive (unit sized, centred, scaled by the transform) or a mesh with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape Shape = PrimitiveShape.Cube;
    public Mesh? Mesh;
    public Material? Material;
    public bool CastShadows = true;

    /// <summary>Extra local offset and scale of the drawn shape, so one object can carry a shaped part.</summary>
    public Vector3 Offset = Vector3.Zero;
    public Vector3 Size = Vector3.One;

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);

    /// <summary>World matrix of the drawn shape.</summary>
    public Matrix4x4 DrawMatrix => Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorldMatrix;
}
