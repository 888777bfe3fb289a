using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Game.Combat;

/// <summary>The aim of the blast and the dragon's fire: a ray from the main camera through the screen's centre pixel.</summary>
public static class CentreAim
{
    /// <summary>
    /// Casts the centre ray past <paramref name="self"/> (the player's own colliders). On a hit,
    /// <paramref name="target"/> is the hit point; on a miss <paramref name="far"/> is the point
    /// <paramref name="range"/> along the ray and false is returned.
    /// </summary>
    public static bool Cast(LayerMask layers, float range, Transform? self, ref Vector3 target, ref Vector3 far)
    {
        var cam = Camera.Main;
        if (cam == null) return false;
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(cam.PixelWidth / 2, cam.PixelHeight / 2));
        if (Physics.Raycast(origin, dir, new IgnoreHierarchy(self), out var hit, range, layers))
        {
            target = hit.Point;
            return true;
        }
        far = origin + Vector3.Normalize(dir) * range;
        return false;
    }
}
