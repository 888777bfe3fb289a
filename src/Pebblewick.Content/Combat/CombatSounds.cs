using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.Combat;

/// <summary>The fight's synthesized sounds, made once per world.</summary>
public sealed class CombatSounds
{
    private static readonly WorldStatic<CombatSounds?> s_sounds = new(null);

    public static CombatSounds Get() => s_sounds.Value ??= new CombatSounds();

    /// <summary>A bolt leaving the cannon: a falling saw with fizz.</summary>
    public readonly AudioClip BoltLaunch = SoundKit.Plasma(21);

    /// <summary>A shot charging: a rising, wavering whine about one second long.</summary>
    public readonly AudioClip Charge = Synth.Clip("Charge",
        Synth.Mix(
            Synth.Envelope(Synth.Sweep(Waveform.Saw, 180f, 900f, 1f, 0.3f), new Adsr(0.05f, 0.1f, 0.9f, 0.1f)),
            Synth.Envelope(Synth.Sweep(Waveform.Sine, 360f, 1800f, 1f, 0.25f), new Adsr(0.2f, 0.1f, 0.8f, 0.1f))));

    /// <summary>A bolt's impact: a bright crack with a short electric buzz.</summary>
    public readonly AudioClip Impact = Synth.Clip("Impact",
        Synth.Mix(
            Synth.Decay(Synth.Noise(0.25f, 0.9f, seed: 31), 0.03f),
            Synth.Envelope(Synth.Tone(Waveform.Square, 95f, 0.2f, 0.3f), Adsr.Hit)));

    public readonly AudioClip Explosion = SoundKit.Explosion(33);

    /// <summary>The shield aura's pulse: a low, soft whoomp.</summary>
    public readonly AudioClip ShieldPulse = Synth.Clip("ShieldPulse",
        Synth.Envelope(Synth.Sweep(Waveform.Sine, 160f, 60f, 0.45f, 0.6f), new Adsr(0.02f, 0.1f, 0.5f, 0.3f)));

    /// <summary>Metal struck: a short ringing clank for hits on armour.</summary>
    public readonly AudioClip ArmourHit = Synth.Clip("ArmourHit",
        Synth.Mix(
            Synth.Decay(Synth.Tone(Waveform.Triangle, 740f, 0.3f, 0.4f), 0.06f),
            Synth.Decay(Synth.LowPass(Synth.Noise(0.1f, 0.6f, seed: 35), 2500f), 0.02f)));

    /// <summary>A soldier going down: a dull thud under a short, falling grunt.</summary>
    public readonly AudioClip SoldierDown = Synth.Clip("SoldierDown",
        Synth.Mix(
            Synth.Envelope(Synth.LowPass(Synth.Sweep(Waveform.Saw, 220f, 110f, 0.35f, 0.35f), 900f), Adsr.Pluck),
            Synth.Decay(Synth.Sweep(Waveform.Sine, 90f, 40f, 0.4f, 0.7f), 0.08f), 0.25f));

    /// <summary>A robot powering down: a long falling sweep.</summary>
    public readonly AudioClip PowerDown = Synth.Clip("PowerDown",
        Synth.Envelope(Synth.Sweep(Waveform.Square, 600f, 40f, 1.4f, 0.3f), new Adsr(0.01f, 0.2f, 0.7f, 0.5f)));

    /// <summary>The player hurt: a short low buzz.</summary>
    public readonly AudioClip PlayerHurt = Synth.Clip("PlayerHurt",
        Synth.Envelope(Synth.LowPass(Synth.Tone(Waveform.Saw, 110f, 0.18f, 0.5f), 1200f), Adsr.Hit));
}
