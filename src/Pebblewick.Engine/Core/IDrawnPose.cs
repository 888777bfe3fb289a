using System.Numerics;

namespace Pebblewick.Engine.Core;

/// <summary>
/// Something whose scene object is drawn away from its transform: a physics body is drawn
/// between its last two steps, so what follows it (a camera) must follow the drawn pose.
/// </summary>
public interface IDrawnPose
{
    /// <summary>Where a world point fixed to this object is drawn this frame.</summary>
    Vector3 DrawnPoint(Vector3 worldPoint);
}
