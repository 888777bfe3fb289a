using System.Numerics;

namespace Pebblewick.Engine.Cameras;

/// <summary>One sine component of a noise channel.</summary>
public readonly record struct NoiseWave(float Frequency, float Amplitude, float Phase = 0f);

/// <summary>
/// A shake signal: for each of three position axes (units) and three rotation axes (degrees) a
/// sum of sine waves. It is deterministic, so a shake replays the same way.
/// </summary>
public sealed class NoiseSignal
{
    public NoiseWave[] PositionX = Array.Empty<NoiseWave>();
    public NoiseWave[] PositionY = Array.Empty<NoiseWave>();
    public NoiseWave[] PositionZ = Array.Empty<NoiseWave>();
    /// <summary>Pitch, yaw and roll waves, in degrees.</summary>
    public NoiseWave[] Pitch = Array.Empty<NoiseWave>();
    public NoiseWave[] Yaw = Array.Empty<NoiseWave>();
    public NoiseWave[] Roll = Array.Empty<NoiseWave>();

    /// <summary>A short, busy jolt: mostly vertical, with a little twist. Amplitudes are for strength 1.</summary>
    public static NoiseSignal Shake() => new()
    {
        PositionX = [new(11f, 0.05f, 0.3f), new(23f, 0.02f, 1.7f)],
        PositionY = [new(13f, 0.08f, 0.9f), new(29f, 0.03f, 2.4f)],
        PositionZ = [new(7f, 0.02f, 2.1f)],
        Pitch = [new(17f, 0.6f, 0.5f)],
        Yaw = [new(9f, 0.4f, 1.1f)],
        Roll = [new(19f, 0.5f, 2.9f)],
    };

    public Vector3 SamplePosition(float time) => new(Sum(PositionX, time), Sum(PositionY, time), Sum(PositionZ, time));

    /// <summary>Pitch, yaw, roll in degrees.</summary>
    public Vector3 SampleRotation(float time) => new(Sum(Pitch, time), Sum(Yaw, time), Sum(Roll, time));

    private static float Sum(NoiseWave[] waves, float time)
    {
        float v = 0f;
        for (int i = 0; i < waves.Length; i++)
        {
            var w = waves[i];
            v += w.Amplitude * MathF.Sin(2f * MathF.PI * w.Frequency * time + w.Phase);
        }
        return v;
    }
}
