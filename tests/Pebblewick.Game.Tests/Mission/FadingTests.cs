/*
 * Checks screen fades by stepping a world in frames of fixed length and reading the cover's alpha,
 * its raycast blocking and the frames on which fades end. A fade sets its starting alpha at the
 * call, holds it for the wait, then moves it at the given speed and raises the end event once. The
 * nested rig builds the scene and must be disposed with its world.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Tests.Mission;

public class FadingTests
{
    /// <summary>
    /// At a hundredth of a second a frame, frame counts read as time: 99 frames are 0.99 s.
    /// </summary>
    private const float Dt = 0.01f;

    private sealed class Rig : IDisposable
    {
        public readonly GameWorld World = new(4);
        public readonly CanvasGroup Cover;
        public readonly Fading Fading;
        public readonly List<int> Ends = new();

        public Rig(bool fadeOutOnLoad = false)
        {
            new SceneObject(World, "GameManager").AddComponent<GameManager>();
            var cover = new SceneObject(World, "Cover", null);
            // The cover starts clear, unblocking and inactive, so any change seen in a test comes
            // from the fade.
            Cover = cover.AddComponent<CanvasGroup>(c => { c.Alpha = 0f; c.BlocksRaycasts = false; });
            cover.SetActive(false);
            Fading = new SceneObject(World, "Fading", null).AddComponent<Fading>(f =>
            {
                f.Fader = Cover;
                f.FadeOutOnLoad = fadeOutOnLoad;
            });
            // Storing the frame number lets tests check both how often and exactly when a fade
            // ended.
            Fading.OnFadeEnd.AddListener(() => Ends.Add(World.Clock.FrameCount));
        }

        public void Step(int frames = 1) => World.StepFrames(frames, Dt);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TheDefaultFadeHoldsTheCoverForASecondAndClearsItOverTheNext()
    {
        using var r = new Rig();
        r.Step();
        r.Fading.DoFadingDo();
        Assert.True(r.Cover.SceneObject.ActiveSelf);
        Assert.Equal(1f, r.Cover.Alpha);
        Assert.True(r.Cover.BlocksRaycasts);
        r.Step(99);
        Assert.Equal(1f, r.Cover.Alpha); // still held at 0.99 s
        // 150 frames in total, which is one second of holding and half of the clearing.
        r.Step(51);
        Assert.Equal(0.5f, r.Cover.Alpha, 1); // half-way through the clearing second
        Assert.True(r.Cover.BlocksRaycasts);
        r.Step(60);
        Assert.Equal(0f, r.Cover.Alpha);
        Assert.False(r.Cover.BlocksRaycasts);
        Assert.True(r.Cover.SceneObject.ActiveSelf, "the cover stays active; it only stops blocking");
        Assert.Single(r.Ends);
        r.Step(100);
        Assert.Single(r.Ends);
    }

    [Fact]
    public void FadeInAtSpeedTwoWithNoWaitIsOpaqueAfterHalfASecondAndEndsTheFrameAfter()
    {
        using var r = new Rig();
        r.Step();
        r.Fading.DoFading(FadingMode.FadeIn, 2f, 0f);
        Assert.Equal(0f, r.Cover.Alpha);
        int start = r.World.Clock.FrameCount;
        int opaque = -1;
        // The cap of 100 frames keeps a fade that never ends from hanging the test.
        for (int i = 0; i < 100 && r.Ends.Count == 0; i++)
        {
            r.Step();
            // Fifty float additions of 0.02 may land just short of 1, hence the small tolerance.
            if (opaque < 0 && r.Cover.Alpha >= 1f - 1e-5f) opaque = r.World.Clock.FrameCount;
        }
        // The zero wait ends a frame later; from there 50 frames of 0.02 alpha each.
        Assert.Equal(start + 50, opaque);
        Assert.Equal([opaque + 1], r.Ends);
        Assert.False(r.Cover.BlocksRaycasts);
    }

    [Fact]
    public void ANewFadeDuringAFadeRestartsFromTheNewModesStartingAlpha()
    {
        using var r = new Rig();
        r.Step();
        r.Fading.DoFading(FadingMode.FadeOut, 1f, 0f);
        r.Step(40);
        Assert.InRange(r.Cover.Alpha, 0.5f, 0.7f);
        r.Fading.DoFading(FadingMode.FadeIn, 1f, 0.5f);
        Assert.Equal(0f, r.Cover.Alpha);
        // 0.3 s is still inside the new 0.5 s wait, so an alpha other than 0 would come from the
        // replaced fade.
        r.Step(30);
        Assert.Equal(0f, r.Cover.Alpha); // the old fade is gone, the new one still waits
        r.Step(150);
        Assert.Equal(1f, r.Cover.Alpha);
        // The interrupted fade raises no end event; the single one belongs to its replacement.
        Assert.Single(r.Ends);
    }

    [Fact]
    public void TheSceneStartUncoversTheScreenOnlyWhenAskedTo()
    {
        using var on = new Rig(fadeOutOnLoad: true);
        on.Step();
        Assert.True(on.Cover.SceneObject.ActiveSelf);
        Assert.Equal(1f, on.Cover.Alpha);
        // 2.2 s cover the default second of holding and the second of clearing.
        on.Step(220);
        Assert.Equal(0f, on.Cover.Alpha);
        Assert.Single(on.Ends);

        using var off = new Rig();
        off.Step(10);
        Assert.False(off.Cover.SceneObject.ActiveSelf);
        Assert.Empty(off.Ends);
    }

    [Fact]
    public void FadeCallFadesTheScenesFaderWithItsOwnSettings()
    {
        using var r = new Rig();
        var call = new SceneObject(r.World, "Call", null).AddComponent<FadeCall>(c =>
        {
            c.Mode = FadingMode.FadeIn;
            c.Speed = 4f;
            c.wait = 0.2f;
        });
        r.Step();
        call.Fade();
        // 0.18 s falls just short of the call's 0.2 s wait. Speed 4 then needs 0.25 s, so the fade
        // is done by about frame 45 of the 47 stepped.
        r.Step(18);
        Assert.Equal(0f, r.Cover.Alpha);
        r.Step(29);
        Assert.Equal(1f, r.Cover.Alpha);
    }

    [Fact]
    public void TheFadeRunsInGameTimeAndHaltsWhileTimeIsStopped()
    {
        using var r = new Rig();
        r.Step();
        r.Fading.DoFading(FadingMode.FadeOut, 1f, 0f);
        // Stopping partway matters: at either end the alpha would stand still anyway.
        r.Step(30);
        float a = r.Cover.Alpha;
        r.World.Clock.TimeScale = 0f;
        r.Step(50);
        Assert.Equal(a, r.Cover.Alpha);
    }
}
