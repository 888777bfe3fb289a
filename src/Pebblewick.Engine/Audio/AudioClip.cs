namespace Pebblewick.Engine.Audio;

/// <summary>A sound as mono float samples in -1..1 at a sample rate; made by <see cref="Synth"/> or loaded by the host.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = Synth.DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels => 1;

    public float LengthSeconds => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({LengthSeconds:0.###} s)";
}
