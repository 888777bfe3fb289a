using Pebblewick.Engine.Audio;

namespace Pebblewick.Content.Audio;

/// <summary>The front end's and the missions' synthesized sounds: a button click and the two end-of-mission jingles.</summary>
public static class GameSounds
{
    /// <summary>A short, soft tick: bright enough to hear over music, short enough to repeat quickly.</summary>
    public static AudioClip Click()
    {
        var tick = Synth.Envelope(Synth.Tone(Waveform.Square, 1320f, 0.035f, 0.25f), new Adsr(0.001f, 0.008f, 0.35f, 0.02f));
        var body = Synth.Envelope(Synth.Tone(Waveform.Sine, 660f, 0.05f, 0.3f), Adsr.Pluck);
        return Synth.Clip("Click", Synth.Mix(tick, body));
    }

    /// <summary>A rising major arpeggio ending on a held octave.</summary>
    public static AudioClip MissionComplete()
    {
        var run = Notes([3, 7, 10], 0.12f, Waveform.Triangle);
        var top = Synth.Envelope(Synth.Tone(Waveform.Triangle, Synth.Note(15), 0.6f, 0.5f), new Adsr(0.005f, 0.1f, 0.6f, 0.35f));
        var shimmer = Synth.Envelope(Synth.Tone(Waveform.Sine, Synth.Note(27), 0.6f, 0.15f), new Adsr(0.02f, 0.1f, 0.5f, 0.35f));
        return Synth.Clip("MissionComplete", Synth.Sequence([run, Synth.Mix(top, shimmer)]));
    }

    /// <summary>A falling minor line ending on a low, drooping note.</summary>
    public static AudioClip MissionFailed()
    {
        var run = Notes([3, 0, -4], 0.18f, Waveform.Saw);
        var droop = Synth.Envelope(Synth.LowPass(Synth.Sweep(Waveform.Saw, Synth.Note(-9), Synth.Note(-11), 0.7f, 0.45f), 1800f), new Adsr(0.005f, 0.15f, 0.6f, 0.4f));
        return Synth.Clip("MissionFailed", Synth.Sequence([run, droop]));
    }

    private static float[] Notes(int[] semitones, float noteSeconds, Waveform wave)
    {
        var parts = new float[semitones.Length][];
        for (int i = 0; i < semitones.Length; i++)
            parts[i] = Synth.Envelope(Synth.Tone(wave, Synth.Note(semitones[i]), noteSeconds, 0.45f), Adsr.Pluck);
        return Synth.Sequence(parts);
    }
}
