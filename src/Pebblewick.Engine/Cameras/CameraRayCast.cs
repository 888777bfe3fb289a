using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Cameras;

/// <summary>
/// Casts a ray for camera collision: the distance to the first hit on the layers, or null for no
/// hit within <paramref name="maxDistance"/>. The physics layer provides it to the camera system.
/// </summary>
public delegate float? CameraRayCast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layers);
