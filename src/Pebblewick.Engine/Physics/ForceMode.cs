namespace Pebblewick.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, applied over the coming fixed step (mass matters).</summary>
    Force,
    /// <summary>Continuous acceleration in m/s², applied over the coming fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>Instant impulse in N·s (mass matters).</summary>
    Impulse,
    /// <summary>Instant change of velocity in m/s (mass ignored).</summary>
    VelocityChange,
}
