using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Enemies;

/// <summary>The turrets' full look-at: forward at the target, world up as up, no smoothing.</summary>
internal static class TurretAim
{
    public static void Turn(Transform part, Transform? target)
    {
        if (target == null || target.SceneObject.IsDestroyed) return;
        var d = target.Position - part.Position;
        if (d.LengthSquared() < 1e-12f) return;
        part.Rotation = Mathx.LookRotation(d, Vector3.UnitY);
    }
}
