using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Cameras;

/// <summary>
/// Casts a ray for camera collision: the distance to the first hit on the layers, or null for no
/// hit within <paramref name="maxDistance"/>. The physics layer provides it to the camera system.
/// </summary>
public delegate float? CameraRayCast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layers);

/// <summary>
/// Sweeps a sphere for camera collision: how far its centre travels along
/// <paramref name="direction"/> before it touches something on the layers, or null when it
/// travels <paramref name="maxDistance"/> freely. The physics layer provides it to the camera system.
/// </summary>
public delegate float? CameraSphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask layers);
