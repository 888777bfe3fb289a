using System.Numerics;
using Jitter2.LinearMath;

namespace Pebblewick.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter2's math types at the boundary.</summary>
internal static class Jx
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
