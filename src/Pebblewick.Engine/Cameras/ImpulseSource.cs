using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Cameras;

/// <summary>
/// Makes camera shakes: each generated impulse plays its noise signal, scaled by its strength
/// and velocity, for its duration under an envelope that rises over <see cref="AttackTime"/> and
/// falls to exactly nothing at the end. Cameras with an <see cref="ImpulseListener"/> on a
/// matching channel feel it.
/// </summary>
public sealed class ImpulseSource : Behaviour
{
    public NoiseSignal Signal = NoiseSignal.Shake();
    /// <summary>Gain on the signal.</summary>
    public float Strength = 1f;
    /// <summary>Seconds of scaled time from start to silence.</summary>
    public float Duration = 0.5f;
    /// <summary>Seconds the shake takes to reach full strength.</summary>
    public float AttackTime = 0.02f;
    /// <summary>Default velocity of <see cref="GenerateImpulse()"/>; its length scales the shake.</summary>
    public Vector3 DefaultVelocity = new(0f, -1f, 0f);
    /// <summary>Listeners whose channel mask shares a bit with this feel its impulses.</summary>
    public int Channel = 1;
    /// <summary>With a radius above 0 the shake fades out with distance from where it was generated, to nothing at this radius.</summary>
    public float Radius;

    public void GenerateImpulse() => GenerateImpulse(DefaultVelocity);

    public void GenerateImpulse(Vector3 velocity)
        => World.GetSystem<CameraSystem>().AddImpulse(new CameraImpulse(Signal, Strength * velocity.Length(), Duration, AttackTime, World.Clock.Time, Transform.Position, Radius, Channel));
}

/// <summary>One shake in progress.</summary>
public readonly record struct CameraImpulse(NoiseSignal Signal, float Amplitude, float Duration, float AttackTime, double StartTime, Vector3 Origin, float Radius, int Channel)
{
    public bool IsOver(double now) => now - StartTime >= Duration;

    /// <summary>0 before the start and from the end on; 1 after the attack, falling quadratically to 0.</summary>
    public float Envelope(double now)
    {
        float t = (float)(now - StartTime);
        if (t < 0f || t >= Duration || Duration <= 0f) return 0f;
        if (AttackTime > 0f && t < AttackTime) return t / AttackTime;
        float rest = Duration - MathF.Max(0f, AttackTime);
        if (rest <= 0f) return 1f;
        float u = 1f - (t - MathF.Max(0f, AttackTime)) / rest;
        return u * u;
    }

    public float DistanceGain(Vector3 at)
    {
        if (Radius <= 0f) return 1f;
        float d = Vector3.Distance(at, Origin);
        return d >= Radius ? 0f : 1f - d / Radius;
    }
}
