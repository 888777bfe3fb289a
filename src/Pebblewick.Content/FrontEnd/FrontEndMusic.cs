/*
 * Synthesises the menu loop in code: for each row of notes it mixes enveloped triangle tones and a
 * sine bass into one buffer, low-passes it, then joins the buffers into a single clip.
 */
using Pebblewick.Engine.Audio;

namespace Pebblewick.Content.FrontEnd;

/// <summary>The menus' music: a slow, quiet loop of four chords over a soft bass.</summary>
public static class FrontEndMusic
{
    public const float ChordSeconds = 2f;

    private static readonly int[][] s_chords = [[-9, -5, -2, 3], [-14, -10, -7, -2], [-12, -9, -5, 0], [-7, -3, 0, 5]];

    public static AudioClip Loop()
    {
        var parts = new float[s_chords.Length][];
        for (int c = 0; c < s_chords.Length; c++)
        {
            var chord = Synth.Silence(ChordSeconds);
            foreach (int note in s_chords[c])
                Synth.Mix(chord, Synth.Envelope(Synth.Tone(Waveform.Triangle, Synth.Note(note), ChordSeconds, 0.09f), Adsr.Pad));
            // The bass takes the row's first note lowered by 12, so -9 gives -21.
            var bass = Synth.Envelope(Synth.Tone(Waveform.Sine, Synth.Note(s_chords[c][0] - 12), ChordSeconds, 0.16f), Adsr.Pad);
            Synth.Mix(chord, bass);
            parts[c] = Synth.LowPass(chord, 1800f);
        }
        return Synth.Clip("FrontEndMusic", Synth.Sequence(parts));
    }
}
