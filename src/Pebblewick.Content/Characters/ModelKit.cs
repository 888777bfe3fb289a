using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.Characters;

/// <summary>Small helpers the body and character models share: turned parts and bones.</summary>
internal static class ModelKit
{
    /// <summary>A drawn primitive on its own child, placed and turned (Euler degrees) in the parent's frame.</summary>
    public static Transform Part(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 euler, Vector3 size, Material material)
    {
        var o = new SceneObject(parent.SceneObject.World, name, parent);
        o.Transform.SetLocalPositionAndRotation(position, Mathx.Euler(euler.X, euler.Y, euler.Z));
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            r.Material = material;
        });
        return o.Transform;
    }

    public static Transform Part(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Material material)
        => Part(parent, name, shape, position, Vector3.Zero, size, material);

    /// <summary>An empty bone, placed and turned (Euler degrees) in the parent's frame.</summary>
    public static Transform Bone(Transform parent, string name, Vector3 position, Vector3 euler = default)
        => RigBuilder.Bone(parent, name, position, Mathx.Euler(euler.X, euler.Y, euler.Z));
}
