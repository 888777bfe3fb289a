using Pebblewick.Engine.Core;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Core;

/// <summary>Snaps its object onto a marker, position and rotation in one step.</summary>
public class Align : Behaviour
{
    public void AlignTransform(Transform t)
    {
        if (t == null || t.SceneObject.IsDestroyed) return;
        Transform.SetPositionAndRotation(t.Position, t.Rotation);
    }
}
