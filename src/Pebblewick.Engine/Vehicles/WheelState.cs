using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Vehicles;

/// <summary>What one wheel of a <see cref="CarController"/> found in the last physics step.</summary>
public struct WheelState
{
    /// <summary>Where the suspension is mounted, in the car's local space.</summary>
    public Vector3 LocalMount;
    public bool IsFront;
    public bool Grounded;
    /// <summary>Suspension travel used, in metres (0 fully extended).</summary>
    public float Compression;
    /// <summary>Current length of the spring, in metres.</summary>
    public float SpringLength;
    public Vector3 ContactPoint;
    public Vector3 ContactNormal;
    /// <summary>Steering angle in degrees (front wheels).</summary>
    public float SteerAngle;
    /// <summary>Rolling angle in degrees, for drawing the wheel.</summary>
    public float SpinAngle;
    /// <summary>Optional drawn wheel, placed along the suspension each frame.</summary>
    public Transform? Visual;
}
