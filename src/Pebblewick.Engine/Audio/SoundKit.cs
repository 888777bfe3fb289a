/*
 * Builds each sound by generating tones, sweeps or noise, shaping them with an envelope, decay or
 * low-pass filter, and mixing the layers. Synth.Clip comes last and scales the result down if its
 * peak exceeds 0.95, so layer amplitudes may add up to more than 1. Every call synthesizes a new
 * clip, so callers should keep the result rather than rebuild it per play. The same seed gives the
 * same noise.
 */
namespace Pebblewick.Engine.Audio;

/// <summary>Ready-made synthesized game sounds built from <see cref="Synth"/>.</summary>
public static class SoundKit
{
    /// <summary>
    /// Must stay equal to the rate Synth assumes by default, because the filter, envelope and clip
    /// calls here do not pass one.
    /// </summary>
    private const int Rate = Synth.DefaultSampleRate;

    public static AudioClip Click() =>
        Synth.Clip("Click", Synth.Envelope(Synth.Tone(Waveform.Square, 1400f, 0.04f, 0.35f), new Adsr(0.001f, 0.01f, 0.4f, 0.02f)));

    /// <summary>Notes given in semitones from A4, each the same length, with a small pluck envelope.</summary>
    public static AudioClip Jingle(string name, int[] semitones, float noteSeconds = 0.14f, Waveform wave = Waveform.Triangle)
    {
        var parts = new float[semitones.Length][];
        // Each note has its own envelope, so repeated pitches are still heard apart. Semitone 3 is
        // about 523 Hz, 12 is 880 Hz.
        for (int i = 0; i < semitones.Length; i++)
            parts[i] = Synth.Envelope(Synth.Tone(wave, Synth.Note(semitones[i]), noteSeconds, 0.5f), Adsr.Pluck);
        return Synth.Clip(name, Synth.Sequence(parts));
    }

    public static AudioClip Success() => Jingle("Success", [3, 7, 10, 15], 0.15f);

    public static AudioClip Failure() => Jingle("Failure", [7, 3, 0, -5], 0.2f, Waveform.Saw);

    public static AudioClip Shot(int seed = 1)
    {
        // Over 0.18 s a 0.03 s half-life passes six times, leaving about 1/64 of the level, so the
        // noise ends without an audible cut.
        var crack = Synth.Decay(Synth.Noise(0.18f, 0.8f, Rate, seed), 0.03f);
        var zap = Synth.Envelope(Synth.Sweep(Waveform.Square, 1800f, 200f, 0.15f, 0.4f), Adsr.Hit);
        return Synth.Clip("Shot", Synth.Mix(crack, zap));
    }

    public static AudioClip Plasma(int seed = 2)
    {
        var body = Synth.Envelope(Synth.Sweep(Waveform.Saw, 900f, 120f, 0.35f, 0.5f), Adsr.Hit);
        var fizz = Synth.Decay(Synth.LowPass(Synth.Noise(0.35f, 0.4f, Rate, seed), 3000f), 0.08f);
        return Synth.Clip("Plasma", Synth.Mix(body, fizz));
    }

    public static AudioClip Explosion(int seed = 3)
    {
        var rumble = Synth.Decay(Synth.LowPass(Synth.Noise(1.2f, 1f, Rate, seed), 400f), 0.25f);
        var thump = Synth.Decay(Synth.Sweep(Waveform.Sine, 120f, 35f, 0.6f, 0.9f), 0.15f);
        return Synth.Clip("Explosion", Synth.Mix(rumble, thump));
    }

    /// <summary>A loopable engine hum: a low saw with a rough noise layer, whole periods long.</summary>
    public static AudioClip EngineLoop(float baseHz = 55f, int seed = 4)
    {
        // The whole number of saw periods nearest to one second, so the wave ends about where it
        // began: 55 Hz gives 1 s, 55.4 Hz gives 55 / 55.4, about 0.993 s.
        float seconds = MathF.Round(1f * baseHz) / baseHz;
        var hum = Synth.LowPass(Synth.Tone(Waveform.Saw, baseHz, seconds, 0.5f), 800f);
        var rough = Synth.Tone(Waveform.Noise, baseHz * 4f, seconds, 0.15f, Rate, seed);
        return Synth.Clip("Engine", Synth.Mix(hum, rough));
    }

    public static AudioClip Step(int seed = 5)
    {
        var tap = Synth.Decay(Synth.LowPass(Synth.Noise(0.09f, 0.7f, Rate, seed), 1500f), 0.015f);
        return Synth.Clip("Step", tap);
    }

    public static AudioClip Splash(int seed = 6)
    {
        var wash = Synth.Envelope(Synth.LowPass(Synth.Noise(0.45f, 0.7f, Rate, seed), 2500f), new Adsr(0.01f, 0.1f, 0.5f, 0.3f));
        var drip = Synth.Envelope(Synth.Sweep(Waveform.Sine, 600f, 1400f, 0.08f, 0.3f), Adsr.Pluck);
        // The drip enters at 0.05 s and ends at 0.13 s, inside the wash, so the length stays 0.45
        // s.
        return Synth.Clip("Splash", Synth.Mix(wash, drip, 0.05f));
    }

    public static AudioClip Whoosh(int seed = 7)
    {
        // Noise at 2500 Hz holds each random value for about nine samples, which is duller than
        // white noise.
        var air = Synth.Envelope(Synth.Tone(Waveform.Noise, 2500f, 0.5f, 0.6f, Rate, seed), new Adsr(0.15f, 0.1f, 0.7f, 0.2f));
        return Synth.Clip("Whoosh", Synth.LowPass(air, 1800f));
    }
}
