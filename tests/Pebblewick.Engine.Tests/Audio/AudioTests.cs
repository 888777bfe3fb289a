/*
 * Checks audio sources, voice handling and synthesized sounds without real audio output. A
 * recording backend is registered as the world's audio service, so tests play sounds through
 * sources, step the world to let time pass, and inspect which voices started, which are live, and
 * with what gain and pan. The synthesis tests need no world and examine sample arrays directly.
 */
using System.Numerics;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;

namespace Pebblewick.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The backend is registered before any source exists, so the sounds of each test go to the
    /// recorder. The caller owns the returned world and disposes of it through the discarded using
    /// variable.
    /// </summary>
    private static (TestWorld F, RecordingAudioBackend Rec) World()
    {
        var f = new TestWorld();
        var rec = new RecordingAudioBackend();
        f.World.SetService<IAudioBackend>(rec);
        return (f, rec);
    }

    /// <summary>
    /// Sample content does not matter to these tests, only length: 0.1 s becomes 2205 samples at
    /// 22050 Hz.
    /// </summary>
    private static AudioClip Beep(string name, float seconds) => new(name, new float[(int)(seconds * 22050)], 22050);

    [Fact]
    public void OneShotsPlayOverEachOtherAndOverTheSourcesClip()
    {
        var (f, rec) = World();
        using var _ = f;
        var src = new SceneObject("music").AddComponent<AudioSource>();
        src.Clip = Beep("Jingle", 1f);
        src.Play();
        src.PlayOneShot(Beep("Click", 0.1f));
        src.PlayOneShot(Beep("Click", 0.1f));
        // Live voices are listed in the order they started, which the later comparisons rely on.
        Assert.Equal(["Jingle", "Click", "Click"], rec.Live.Select(v => v.Clip).ToArray());
        Assert.True(src.IsPlaying);

        f.World.StepSeconds(0.2f);                // the clicks end, the jingle goes on
        Assert.Equal(["Jingle"], rec.Live.Select(v => v.Clip).ToArray());
        src.PlayOneShot(Beep("Complete", 0.5f));
        src.Play();                               // restarting the clip leaves the one-shot playing
        // Restarting ends the old Jingle voice and starts a new one, so it now comes after
        // Complete in the list.
        Assert.Equal(["Complete", "Jingle"], rec.Live.Select(v => v.Clip).ToArray());
        Assert.Equal(0f, src.Time);
        // Long enough for both the restarted one-second jingle and the half-second one-shot to run
        // out.
        f.World.StepSeconds(1.1f);
        Assert.Equal(0, rec.LiveCount);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void GlobalVolumeScalesNewAndPlayingSoundsAndZeroSilencesThem()
    {
        var (f, rec) = World();
        using var _ = f;
        var src = new SceneObject("s").AddComponent<AudioSource>();
        src.Volume = 0.5f;
        src.Clip = Beep("Loop", 0.5f);
        src.Loop = true;
        src.Play();
        Assert.Equal(0.5f, rec.Live[0].Parameters.Gain, 5);

        AudioSettings.Volume = 0f;
        // No world step comes between, so a volume change must reach playing voices at once.
        Assert.Equal(0f, rec.Live[0].Parameters.Gain);
        src.PlayOneShot(Beep("Click", 0.1f), 0.8f);
        Assert.Equal(0f, rec.Started[^1].Parameters.Gain);

        AudioSettings.Volume = 1f;
        // Muted voices stay alive and return at their own levels: 0.5 for the loop, and 0.5 * 0.8
        // = 0.4 for the one-shot, whose scale multiplies the source volume.
        Assert.Equal([0.5f, 0.4f], rec.Live.Select(v => MathF.Round(v.Parameters.Gain, 4)).ToArray());
        f.World.StepSeconds(2f);                // the loop keeps going through its end
        Assert.Equal(["Loop"], rec.Live.Select(v => v.Clip).ToArray());
        AudioSettings.Volume = 7f;              // clamped
        // The volume belongs to the settings type rather than to a source, so it is worth noting
        // that the clamp leaves it at 1 when the test ends.
        Assert.Equal(1f, AudioSettings.Volume);
    }

    [Theory]
    [InlineData(0f, 10f, 1f)]          // 2D: no fall-off at any distance
    [InlineData(1f, 0.5f, 1f)]         // inside min distance
    [InlineData(1f, 4f, 0.25f)]        // min / distance
    [InlineData(1f, 100f, 0f)]         // beyond max distance
    [InlineData(0.5f, 4f, 0.625f)]     // half blend
    public void SpatialBlendMixesFlatAndDistanceFallOff(float blend, float distance, float expected)
    {
        var (f, rec) = World();
        using var _ = f;
        new SceneObject("ears").AddComponent<AudioListener>();
        var o = new SceneObject("foot");
        o.Transform.Position = new Vector3(0f, 0f, distance);
        var src = o.AddComponent<AudioSource>();
        src.SpatialBlend = blend;
        src.MinDistance = 1f; src.MaxDistance = 50f;
        src.PlayOneShot(Beep("Step", 0.2f));
        // With blend 0.5 at distance 4, the flat gain of 1 and the fall-off gain of 1 / 4 average
        // to 0.5 + 0.125 = 0.625.
        Assert.Equal(expected, rec.Started[0].Parameters.Gain, 4);
    }

    [Fact]
    public void A3DSoundPansTowardItsSideAndFollowsMovement()
    {
        var (f, rec) = World();
        using var _ = f;
        new SceneObject("ears").AddComponent<AudioListener>();
        var o = new SceneObject("engine");
        o.Transform.Position = new Vector3(5f, 0f, 0f);
        var src = o.AddComponent<AudioSource>();
        src.SpatialBlend = 1f;
        // Keeps the later distance of 20 inside the audible range.
        src.MaxDistance = 100f;
        src.Clip = Beep("Engine", 1f);
        src.Loop = true;
        src.Play();
        Assert.Equal(1f, rec.Live[0].Parameters.Pan, 4);
        o.Transform.Position = new Vector3(-20f, 0f, 0f);
        // Movement reaches a playing voice during a world step, so pan and gain are read only
        // afterwards.
        f.World.Step(1f / 60f);
        Assert.Equal(-1f, rec.Live[0].Parameters.Pan, 4);
        Assert.Equal(1f / 20f, rec.Live[0].Parameters.Gain, 4);
    }

    [Fact]
    public void StopDisableAndInactiveSourcesSilenceTheirVoices()
    {
        var (f, rec) = World();
        using var _ = f;
        var a = new SceneObject("a").AddComponent<AudioSource>();
        var b = new SceneObject("b").AddComponent<AudioSource>();
        a.PlayOneShot(Beep("x", 1f)); b.PlayOneShot(Beep("y", 1f));
        a.Stop();
        Assert.Equal(["y"], rec.Live.Select(v => v.Clip).ToArray());
        b.SceneObject.SetActive(false);
        Assert.Equal(0, rec.LiveCount);
        b.PlayOneShot(Beep("z", 1f));           // an inactive source cannot play
        // Only x and y ever started; the refused z must not reach the backend at all.
        Assert.Equal(2, rec.Started.Count);
    }

    [Fact]
    public void PitchSpeedsPlaybackUp()
    {
        var (f, rec) = World();
        using var _ = f;
        var src = new SceneObject("s").AddComponent<AudioSource>();
        src.Pitch = 2f;
        src.PlayOneShot(Beep("half", 1f));
        // At double pitch the one-second clip lasts 0.5 s, so the checks at 0.45 s and 0.55 s fall
        // on either side of its end.
        f.World.StepSeconds(0.45f);
        Assert.Equal(1, rec.LiveCount);
        f.World.StepSeconds(0.1f);
        Assert.Equal(0, rec.LiveCount);
    }

    [Fact]
    public void AFullVoicePoolGivesUpTheOldestOneShot()
    {
        var (f, rec) = World();
        using var _ = f;
        var src = new SceneObject("s").AddComponent<AudioSource>();
        // No time passes in this loop, so none of the five-second sounds can end by itself. The
        // three extra requests push out v0, v1 and v2, leaving v3 as the oldest.
        for (int i = 0; i < AudioSystem.MaxVoices + 3; i++) src.PlayOneShot(Beep("v" + i, 5f));
        Assert.Equal(AudioSystem.MaxVoices, rec.LiveCount);
        Assert.Equal("v3", rec.Live[0].Clip);
    }

    [Fact]
    public void SynthesizedSoundsAreDeterministicBoundedAndOfTheAskedLength()
    {
        var a = SoundKit.Explosion(seed: 9);
        var b = SoundKit.Explosion(seed: 9);
        // The arrays are compared sample by sample, so equal seeds must give identical sound.
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, SoundKit.Explosion(seed: 10).Samples);
        foreach (var clip in new[] { SoundKit.Click(), SoundKit.Success(), SoundKit.Failure(), SoundKit.Shot(), SoundKit.Plasma(), a,
                     SoundKit.EngineLoop(), SoundKit.Step(), SoundKit.Splash(), SoundKit.Whoosh() })
        {
            Assert.True(clip.Samples.Length > 0, clip.Name);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            Assert.Contains(clip.Samples, s => MathF.Abs(s) > 0.05f); // not silent
        }
        Assert.Equal(4 * 0.15f, SoundKit.Success().LengthSeconds, 2);
        // The offset equals nine samples. The two-sample input then ends at 11, one past the
        // ten-sample input, so the mix must grow; sample 8 stays silent and samples 9 and 10 are
        // 1.
        var mixed = Synth.Mix(new float[10], new float[] { 1f, 1f }, atSeconds: 9f / Synth.DefaultSampleRate);
        Assert.Equal(11, mixed.Length);
        Assert.Equal([0f, 1f, 1f], mixed[8..]);
    }

    [Fact]
    public void ToneHasItsFrequency()
    {
        var s = Synth.Tone(Waveform.Sine, 441f, 1f, 1f, 22050);
        int crossings = 0;
        // Counts upward zero crossings, one per cycle. The sine starts at zero without crossing
        // from below, so one second at 441 Hz may show 440.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        Assert.InRange(crossings, 440, 441);
        // A full-scale square wave has magnitude 1, so absolute samples reveal the envelope
        // itself. At 1000 samples per second, index 10 is a tenth into the attack, 500 lies in the
        // sustain, and 999 is the end of the release.
        var env = Synth.Envelope(Synth.Tone(Waveform.Square, 100f, 1f, 1f, 1000), new Adsr(0.1f, 0.1f, 0.5f, 0.2f), 1000);
        Assert.Equal(0.5f, MathF.Abs(env[500]), 3);      // sustain
        Assert.True(MathF.Abs(env[999]) < 0.01f);         // released
        Assert.True(MathF.Abs(env[10]) < 0.15f);          // attacking
    }
}
