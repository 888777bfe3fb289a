/*
 * Checks the game's built sound clips by their samples, and the music manager's survival across
 * scene loads in a stepped world. The first test reads the clips directly. The second swaps in a
 * recording backend before the first load, so the sounds it plays through the manager can be read
 * back by name, order and pan, and it also searches the captured log for warnings.
 */
using Pebblewick.Content.Audio;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.Tests.Audio;

public sealed class MusicManagerObjectTests
{
    [Fact]
    public void TheSoundsAreShortAudibleAndDistinct()
    {
        var click = GameSounds.Click();
        var complete = GameSounds.MissionComplete();
        var failed = GameSounds.MissionFailed();
        Assert.InRange(click.LengthSeconds, 0.02f, 0.15f);
        Assert.InRange(complete.LengthSeconds, 0.5f, 2f);
        Assert.InRange(failed.LengthSeconds, 0.5f, 2f);
        foreach (var c in new[] { click, complete, failed })
        {
            float peak = c.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.1f, 1f);
            // Compared to two decimals, so a last sample of 0.004 still passes as silence.
            Assert.Equal(0f, c.Samples[^1], 2); // ends faded out, no click at the end
        }
        Assert.Equal(["Click", "MissionComplete", "MissionFailed"], new[] { click.Name, complete.Name, failed.Name });
    }

    [Fact]
    public void EnsureReusesTheKeptManagerAcrossReloads()
    {
        using var w = new GameWorld(1);
        var capture = new CaptureSink();
        w.Log.AddSink(capture);
        var audio = new RecordingAudioBackend();
        w.GetSystem<AudioSystem>().Backend = audio;
        // Ensure runs on every load of this scene, four times in all here, so a manager that was
        // not reused would show up as a second one.
        w.Scenes.Register("Menu", _ => MusicManagerObject.Ensure());
        w.Scenes.LoadNow("Menu");
        w.Step(1f / 60f);
        var first = MusicManager.instance;
        Assert.NotNull(first);
        for (int i = 0; i < 3; i++)
        {
            w.Scenes.LoadScene("Menu");
            w.StepFrames(2);
        }
        Assert.Same(first, MusicManager.instance);
        // The instance check alone would miss a spare object left beside the first, so the kept
        // root objects are counted as well.
        Assert.Single(w.Scenes.Kept.RootObjects, o => o.Name == MusicManagerObject.Name);

        MusicManager.TryPlayClick();
        MusicManager.TryPlayComplete();
        MusicManager.TryPlayFailed();
        Assert.Equal(["Click", "MissionComplete", "MissionFailed"], audio.Started.Select(p => p.Clip));
        Assert.All(audio.Started, p => Assert.Equal(0f, p.Parameters.Pan)); // flat, whatever the listener does
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning);
    }
}
