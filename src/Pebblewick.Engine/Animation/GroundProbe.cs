using System.Numerics;

namespace Pebblewick.Engine.Animation;

/// <summary>Casts down for ground under a point: true with the hit point and normal when ground is within reach.</summary>
public delegate bool GroundProbe(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 point, out Vector3 normal);
