/*
 * Checks how background jingles are played through a static entry point that game code may call at
 * any time. Each test builds a two-part rig: a world whose audio backend records started voices,
 * and one or more MusicManager objects with named clips, so that the played names show which
 * manager answered. The static MusicManager.instance is shared by all worlds, so tests read it
 * after creating, destroying or scene-switching managers. The remaining tests cover overlapping
 * voices and calls made when no working player exists.
 */
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Progression;

namespace Pebblewick.Game.Tests.Progression;

public class MusicManagerTests
{
    /// <summary>
    /// Only StartVoice throws, so the fault arises at the moment a clip is played; updating and
    /// stopping voices stay harmless.
    /// </summary>
    private sealed class ThrowingBackend : IAudioBackend
    {
        public void StartVoice(int voice, AudioClip clip, VoiceParams parameters) => throw new InvalidOperationException("device lost");
        public void UpdateVoice(int voice, VoiceParams parameters) { }
        public void StopVoice(int voice) { }
    }

    /// <summary>
    /// The length in samples is seconds times the default rate, so 0.5 gives half a second of
    /// silent samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(seconds * Synth.DefaultSampleRate)]);

    /// <summary>
    /// The suffix goes into the object name and all three clip names, which lets a test tell
    /// managers apart by what was played. The AudioSource is added before the manager, and
    /// withSource: false leaves it out.
    /// </summary>
    private static MusicManager Manager(GameWorld w, string suffix, bool withSource = true)
    {
        var o = new SceneObject(w, "MusicManager" + suffix);
        if (withSource) o.AddComponent<AudioSource>();
        return o.AddComponent<MusicManager>(m =>
        {
            m.Onclick = Clip("Click" + suffix, 0.05f);
            m.OnComplete = Clip("Complete" + suffix);
            m.OnFailed = Clip("Failed" + suffix);
        });
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it; the tests do so with a using
    /// declaration on the tuple's part.
    /// </summary>
    private static (GameWorld World, RecordingAudioBackend Audio, CaptureSink Log) NewWorld()
    {
        var w = new GameWorld(2);
        var log = new CaptureSink();
        w.Log.AddSink(log);
        var rec = new RecordingAudioBackend();
        w.GetSystem<AudioSystem>().Backend = rec;
        return (w, rec, log);
    }

    [Fact]
    public void TheNewestManagerPlaysAndTheOlderOneIsKept()
    {
        var (w, audio, _) = NewWorld();
        using var _w = w;
        var first = Manager(w, "A");
        // The instance is already set when AddComponent returns, before any step has run.
        Assert.Same(first, MusicManager.instance);
        var second = Manager(w, "B");
        Assert.Same(second, MusicManager.instance);
        w.Step(1f / 60f);

        MusicManager.TryPlayClick();
        MusicManager.TryPlayComplete();
        MusicManager.TryPlayFailed();
        Assert.Equal(["ClickB", "CompleteB", "FailedB"], audio.Started.Select(p => p.Clip));
        Assert.False(first.IsDestroyed);

        // A destroyed newest one leaves no manager rather than falling back to the older.
        SceneObject.Destroy(second.SceneObject);
        // The step carries the destruction through before the static is read.
        w.Step(1f / 60f);
        Assert.Null(MusicManager.instance);
        MusicManager.TryPlayClick();
        Assert.Equal(3, audio.Started.Count);
    }

    [Fact]
    public void AJingleAfterAClickPlaysOverIt()
    {
        var (w, audio, _) = NewWorld();
        using var _w = w;
        var m = Manager(w, "");
        w.Step(1f / 60f);
        m.onbtnClick();
        m.onComplete();
        // No step runs between the calls, so the short click is still live when the jingle starts.
        // Two live voices and a stop count of 0 show that neither cut the other.
        Assert.Equal(["Click", "Complete"], audio.Live.Select(p => p.Clip));
        m.onbtnClick();
        Assert.Equal(3, audio.LiveCount);
        Assert.Equal(0, audio.StopCount);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("no source")]
    [InlineData("source destroyed")]
    [InlineData("broken backend")]
    public void WithoutAWorkingPlayerCallsAreSkippedAndTheCallerGoesOn(string situation)
    {
        var (w, audio, log) = NewWorld();
        using var _w = w;
        // The situation "none" matches no branch, so that run has no manager at all.
        if (situation == "no source") Manager(w, "", withSource: false);
        if (situation == "source destroyed")
        {
            var m = Manager(w, "");
            // Just the source component is destroyed; the object and its manager stay.
            SceneObject.Destroy(m.GetComponent<AudioSource>());
        }
        if (situation == "broken backend")
        {
            Manager(w, "");
            // The throwing backend takes the place of the recorder, so here audio.Started would
            // stay empty in any case and the warnings carry the proof.
            w.GetSystem<AudioSystem>().Backend = new ThrowingBackend();
        }
        w.Step(1f / 60f);

        // None of these may throw toward the caller.
        MusicManager.TryPlayClick();
        MusicManager.TryPlayComplete();
        MusicManager.TryPlayFailed();
        Assert.Empty(audio.Started);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        // Only a real fault is worth a line; absence is silent.
        Assert.Equal(situation == "broken backend" ? 3 : 0, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void EveryManagerSurvivesSceneSwitchesOnceStarted()
    {
        var (w, audio, _) = NewWorld();
        using var _w = w;
        // The scene builders run on each load, so every load of the menu makes another manager;
        // the level makes none.
        w.Scenes.Register("Menu", _ => Manager(w, "Menu"));
        w.Scenes.Register("Level", _ => new SceneObject("Ground"));
        w.Scenes.LoadNow("Menu");
        w.Step(1f / 60f);
        w.Scenes.LoadScene("Level");
        w.StepFrames(2);
        var kept = MusicManager.instance;
        Assert.NotNull(kept);
        Assert.Equal("MusicManagerMenu", kept.Name);

        // Loading the menu again brings a second copy; both stay, the newer one plays.
        w.Scenes.LoadScene("Menu");
        w.StepFrames(2);
        w.Scenes.LoadScene("Level");
        w.StepFrames(2);
        Assert.False(kept.IsDestroyed);
        Assert.NotSame(kept, MusicManager.instance);
        // Two menu loads give two kept managers, and the single voice below shows that one click
        // is answered by just one of them.
        Assert.Equal(2, w.Scenes.Kept.RootObjects.Count(o => o.GetComponent<MusicManager>() != null));
        MusicManager.TryPlayClick();
        Assert.Single(audio.Started);
    }
}
