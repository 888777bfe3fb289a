using Pebblewick.Engine.Audio;

namespace Pebblewick.Content.Characters;

/// <summary>Synthesized sounds of the player's bodies and of footsteps.</summary>
public static class BodySounds
{
    /// <summary>The body change: a rising whoosh under a bright two-note chime.</summary>
    public static AudioClip Change()
    {
        var rise = Synth.Envelope(Synth.Sweep(Waveform.Saw, 180f, 1400f, 0.32f, 0.35f), new Adsr(0.01f, 0.12f, 0.5f, 0.15f));
        var air = Synth.Envelope(Synth.LowPass(Synth.Noise(0.35f, 0.3f, Synth.DefaultSampleRate, 21), 3200f), new Adsr(0.05f, 0.1f, 0.6f, 0.15f));
        var chimeA = Synth.Envelope(Synth.Tone(Waveform.Triangle, Synth.Note(12), 0.16f, 0.35f), Adsr.Pluck);
        var chimeB = Synth.Envelope(Synth.Tone(Waveform.Triangle, Synth.Note(19), 0.22f, 0.35f), Adsr.Pluck);
        var mix = Synth.Mix(Synth.Mix(rise, air), chimeA, 0.12f);
        return Synth.Clip("BodyChange", Synth.Mix(mix, chimeB, 0.22f));
    }

    /// <summary>A few slightly different ground steps.</summary>
    public static AudioClip[] Steps() => [SoundKit.Step(5), SoundKit.Step(11), SoundKit.Step(17)];

    /// <summary>Two splashes for steps in water.</summary>
    public static AudioClip[] Splashes() => [SoundKit.Splash(6), SoundKit.Splash(13)];
}
