using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Effects;

/// <summary>One live particle, in its system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Current size: start size times size over life.</summary>
    public float Size;
    public Color StartColor;
    /// <summary>Current colour: start colour times colour over life.</summary>
    public Color Color;
    /// <summary>Turn of a camera-facing particle about the view axis, degrees.</summary>
    public float Rotation;
    /// <summary>Orientation of an oriented (flat, decal-like) particle.</summary>
    public Quaternion Orientation;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>Overrides for one <see cref="ParticleSystem.Emit(in ParticleEmitParams, int)"/> call; unset values come from the system.</summary>
public struct ParticleEmitParams
{
    /// <summary>In simulation space (world coordinates for a world-space system).</summary>
    public Vector3? Position;
    /// <summary>Orientation as Euler angles in degrees, for oriented particles.</summary>
    public Vector3? RotationEuler;
    public Vector3? Velocity;
    public float? StartSize;
    public float? StartLifetime;
    public Color? StartColor;
}

public readonly record struct ParticleBurst(float TimeSeconds, int Count);

public enum ParticleSimulationSpace { Local, World }

public enum ParticleShape { Sphere, Hemisphere, Cone, Box, Point }

public enum ParticleRenderMode
{
    /// <summary>Quads facing the camera.</summary>
    Billboard,
    /// <summary>Flat quads lying in each particle's orientation (footprints, decals).</summary>
    Oriented,
    /// <summary>Camera-facing quads stretched along the velocity (sparks, tracers).</summary>
    Stretched,
}
