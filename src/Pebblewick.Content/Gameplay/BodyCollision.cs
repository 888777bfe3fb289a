using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Rendering;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Content.Gameplay;

/// <summary>
/// A body model's own collision box, joined to the player's body while the model is shown:
/// the jet's wings, the dragon's and the car's length reach well past the player's capsule,
/// and what looks solid must not pass through lamps and walls.
/// </summary>
public static class BodyCollision
{
    /// <summary>
    /// Fits a box around every shape drawn under <paramref name="model"/>, in the model's frame,
    /// with its bottom no lower than <paramref name="minimumBottom"/> above the model's origin
    /// (the feet), so it never scrapes kerbs or the road that the ground probes handle.
    /// </summary>
    public static BoxCollider FitBox(Transform model, float minimumBottom)
    {
        var toModel = model.WorldToLocalMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in model.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            var m = r.DrawMatrix * toModel;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        min.Y = MathF.Max(min.Y, minimumBottom);
        if (max.Y < min.Y + 0.1f) max.Y = min.Y + 0.1f;
        var centre = (min + max) / 2f;
        var size = max - min;
        return model.SceneObject.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = centre;
        });
    }
}
