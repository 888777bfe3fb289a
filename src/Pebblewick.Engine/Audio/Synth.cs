namespace Pebblewick.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>Attack, decay, sustain level and release of an envelope; the sustain lasts whatever time is left.</summary>
public readonly record struct Adsr(float AttackSeconds, float DecaySeconds, float SustainLevel, float ReleaseSeconds)
{
    public static readonly Adsr Pluck = new(0.002f, 0.08f, 0.3f, 0.1f);
    public static readonly Adsr Pad = new(0.05f, 0.1f, 0.8f, 0.2f);
    public static readonly Adsr Hit = new(0.001f, 0.05f, 0.2f, 0.15f);

    /// <summary>Gain at a time into a sound of a total length.</summary>
    public float GainAt(float t, float length)
    {
        float releaseStart = MathF.Max(0f, length - ReleaseSeconds);
        float g;
        if (t < AttackSeconds) g = AttackSeconds <= 0f ? 1f : t / AttackSeconds;
        else if (t < AttackSeconds + DecaySeconds) g = 1f - (1f - SustainLevel) * ((t - AttackSeconds) / DecaySeconds);
        else g = SustainLevel;
        if (t >= releaseStart && ReleaseSeconds > 0f) g *= MathF.Max(0f, (length - t) / ReleaseSeconds);
        return g;
    }
}

/// <summary>
/// A small sound toolkit: oscillators, noise, frequency sweeps, envelopes, filters and mixing
/// over float buffers, enough to make a game's clicks, jingles, shots and engines in code.
/// Noise is seeded, so a sound comes out the same on every run.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 22050;

    public static int SampleCount(float seconds, int sampleRate = DefaultSampleRate) => Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Waveform wave, float frequency, float seconds, float amplitude = 0.5f, int sampleRate = DefaultSampleRate, int seed = 1)
        => Sweep(wave, frequency, frequency, seconds, amplitude, sampleRate, seed);

    /// <summary>A tone gliding from one frequency to another (exponentially, as the ear hears pitch).</summary>
    public static float[] Sweep(Waveform wave, float fromHz, float toHz, float seconds, float amplitude = 0.5f, int sampleRate = DefaultSampleRate, int seed = 1)
    {
        int n = SampleCount(seconds, sampleRate);
        var s = new float[n];
        double phase = 0;
        uint rng = (uint)seed * 2654435761u | 1u;
        float held = 0f;
        double lf = Math.Log(Math.Max(1e-3, fromHz)), lt = Math.Log(Math.Max(1e-3, toHz));
        for (int i = 0; i < n; i++)
        {
            double f = Math.Exp(lf + (lt - lf) * (n > 1 ? i / (double)(n - 1) : 0));
            double prev = phase;
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
            float v;
            switch (wave)
            {
                case Waveform.Square: v = phase < 0.5 ? 1f : -1f; break;
                case Waveform.Triangle: v = (float)(4.0 * Math.Abs(phase - 0.5) - 1.0); break;
                case Waveform.Saw: v = (float)(2.0 * phase - 1.0); break;
                case Waveform.Noise:
                    // Noise resampled at the frequency: low values rumble, high values hiss.
                    if (phase < prev) held = NextSigned(ref rng);
                    v = held;
                    break;
                default: v = (float)Math.Sin(phase * 2.0 * Math.PI); break;
            }
            s[i] = v * amplitude;
        }
        return s;
    }

    /// <summary>White noise.</summary>
    public static float[] Noise(float seconds, float amplitude = 0.5f, int sampleRate = DefaultSampleRate, int seed = 1)
    {
        var s = new float[SampleCount(seconds, sampleRate)];
        uint rng = (uint)seed * 2654435761u | 1u;
        for (int i = 0; i < s.Length; i++) s[i] = NextSigned(ref rng) * amplitude;
        return s;
    }

    private static float NextSigned(ref uint state)
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return (state / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>Shapes a buffer in place with an envelope over its whole length.</summary>
    public static float[] Envelope(float[] s, Adsr env, int sampleRate = DefaultSampleRate)
    {
        float length = s.Length / (float)sampleRate;
        for (int i = 0; i < s.Length; i++) s[i] *= env.GainAt(i / (float)sampleRate, length);
        return s;
    }

    /// <summary>Fades a buffer in place from full to silent along an exponential curve (hits, explosions).</summary>
    public static float[] Decay(float[] s, float halfLifeSeconds, int sampleRate = DefaultSampleRate)
    {
        float k = MathF.Log(0.5f) / MathF.Max(1e-4f, halfLifeSeconds * sampleRate);
        for (int i = 0; i < s.Length; i++) s[i] *= MathF.Exp(k * i);
        return s;
    }

    /// <summary>One-pole low-pass filter in place (softens noise into rumble).</summary>
    public static float[] LowPass(float[] s, float cutoffHz, int sampleRate = DefaultSampleRate)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
        float y = 0f;
        for (int i = 0; i < s.Length; i++) { y += a * (s[i] - y); s[i] = y; }
        return s;
    }

    public static float[] Gain(float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    /// <summary>Adds <paramref name="add"/> into <paramref name="into"/> starting at a time, growing the result when it runs past the end.</summary>
    public static float[] Mix(float[] into, float[] add, float atSeconds = 0f, float gain = 1f, int sampleRate = DefaultSampleRate)
    {
        int offset = SampleCount(atSeconds, sampleRate);
        var result = into;
        if (offset + add.Length > into.Length)
        {
            result = new float[offset + add.Length];
            Array.Copy(into, result, into.Length);
        }
        for (int i = 0; i < add.Length; i++) result[offset + i] += add[i] * gain;
        return result;
    }

    /// <summary>Plays buffers one after another.</summary>
    public static float[] Sequence(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int at = 0;
        foreach (var p in parts) { Array.Copy(p, 0, s, at, p.Length); at += p.Length; }
        return s;
    }

    public static float[] Silence(float seconds, int sampleRate = DefaultSampleRate) => new float[SampleCount(seconds, sampleRate)];

    /// <summary>Clamps a buffer to -1..1 in place, so mixes never clip in the device.</summary>
    public static float[] Limit(float[] s, float peak = 0.95f)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > peak) Gain(s, peak / max);
        return s;
    }

    /// <summary>Frequency of a note counted in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    public static AudioClip Clip(string name, float[] samples, int sampleRate = DefaultSampleRate) => new(name, Limit(samples), sampleRate);
}
