using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Cameras;

/// <summary>
/// Put on a virtual camera (or on the brain's object, to shake whatever is shown): adds the
/// shakes of impulses on its channels to the camera's pose.
/// </summary>
public sealed class ImpulseListener : Behaviour
{
    public float Gain = 1f;
    public int ChannelMask = -1;

    /// <summary>The pose with the current shake added.</summary>
    internal CameraPose Apply(in CameraPose pose, CameraSystem system)
    {
        var (offset, euler) = system.SampleImpulses(pose.Position, ChannelMask);
        if (offset == Vector3.Zero && euler == Vector3.Zero) return pose;
        offset *= Gain;
        euler *= Gain;
        // The offset is in the camera's own axes, so the jolt looks the same from every direction.
        var position = pose.Position + Vector3.Transform(offset, pose.Rotation);
        var rotation = Quaternion.Normalize(pose.Rotation * Mathx.Euler(euler.X, euler.Y, euler.Z));
        return pose with { Position = position, Rotation = rotation };
    }
}
