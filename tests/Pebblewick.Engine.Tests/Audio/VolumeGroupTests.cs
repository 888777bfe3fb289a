/*
 * Checks how the audio system's volume settings multiply into the gain of sounds that are already
 * playing, read back through a recording backend. Two looping sources start once, one in the music
 * group and one in the default group, and each later change must reach the live gains with no
 * further play call or world step.
 */
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Audio;

public sealed class VolumeGroupTests
{
    [Fact]
    public void MasterMusicAndEffectsVolumesEachScaleTheirSoundsAtOnce()
    {
        using var w = new GameWorld();
        var audio = new RecordingAudioBackend();
        var system = w.GetSystem<AudioSystem>();
        system.Backend = audio;
        var clip = new AudioClip("Loop", new float[Synth.DefaultSampleRate]);
        var music = new SceneObject("Music").AddComponent<AudioSource>(a => { a.Clip = clip; a.Loop = true; a.Group = AudioGroup.Music; });
        // No group is set here, and the EffectsVolume change below reaches this source, so effects
        // is the default.
        var effect = new SceneObject("Effect").AddComponent<AudioSource>(a => { a.Clip = clip; a.Loop = true; });
        music.Play();
        effect.Play();
        float Gain(int i) => audio.Live[i].Parameters.Gain;
        Assert.Equal((1f, 1f), (Gain(0), Gain(1)));

        system.MusicVolume = 0.5f;
        Assert.Equal((0.5f, 1f), (Gain(0), Gain(1)));
        system.EffectsVolume = 0.25f;
        Assert.Equal((0.5f, 0.25f), (Gain(0), Gain(1)));
        system.MasterVolume = 0.5f;
        // Master multiplies the group volumes: 0.5 × 0.5 = 0.25 and 0.5 × 0.25 = 0.125.
        Assert.Equal((0.25f, 0.125f), (Gain(0), Gain(1)));
        // The sound switch stays above them all.
        system.Volume = 0f;
        Assert.Equal((0f, 0f), (Gain(0), Gain(1)));
        system.Volume = 1f;
        system.MasterVolume = float.NaN;
        Assert.Equal((0f, 0f), (Gain(0), Gain(1)));
        system.MasterVolume = 3f;
        Assert.Equal(1f, system.MasterVolume);
    }
}
