/*
 * Checks that the cancel and submit buttons and a gamepad key skip a cutscene, but only once its
 * skip button is showing. Each case taps the same input twice, before and after that moment, and
 * compares the director's time.
 */
using Pebblewick.Engine.Input;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Tests.Mission;

public class CutsceneSkipKeysTests
{
    public enum Press { Cancel, Submit, PadB }

    private static void Tap(CutsceneFixture f, Press press)
    {
        switch (press)
        {
            case Press.Cancel: f.Spine.Input.TapButton(InputNames.Cancel); break;
            case Press.Submit: f.Spine.Input.TapButton(InputNames.Submit); break;
            default: f.Spine.Input.TapKey(CutsceneSkipKeys.PadB); break;
        }
    }

    [Theory]
    [InlineData(Press.Cancel)]
    [InlineData(Press.Submit)]
    [InlineData(Press.PadB)]
    public void EscapeEnterAndThePadsBSkipOnceTheSkipButtonShows(Press press)
    {
        using var f = new CutsceneFixture();
        f.Manager.SceneObject.AddComponent<CutsceneSkipKeys>();
        f.StartCutscene();
        // Before the cutscene shows its skip button the keys do nothing.
        Tap(f, press);
        f.Spine.Step(3);
        Assert.True(f.Director.Time < 1f);
        // The skip signal sits at 0.5 s, so another full second is well past it.
        f.Spine.StepSeconds(CutsceneFixture.SkipShownAt + 0.5f);
        Assert.True(f.Skip.SceneObject.ActiveSelf);
        Tap(f, press);
        f.Spine.Step(2);
        Assert.True(f.Director.Time > CutsceneFixture.Duration - 0.1f || !f.Manager.IsTimelinePlaying, "skipped to the last tenth");
        f.Spine.StepSeconds(0.2f);
        Assert.False(f.Manager.IsTimelinePlaying);
        Assert.True(f.PlayerHasControl);
        // One start and one end show that skipping still runs the normal ending, and runs it once.
        Assert.Equal(["start", "end"], f.Journal);
    }
}
