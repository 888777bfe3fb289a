/*
 * Exercises tweens through real frame steps: starting them by id, restarting, delays, playing
 * backward, hidden panels, unscaled time and ping-pong loops. Slide builds a linear horizontal
 * move, so the expected position at any frame is simple proportion, and tests read it from the
 * transform. Easing curves are checked separately by direct evaluation.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;
using Pebblewick.Engine.Tweens;
using Pebblewick.Engine.UI;

namespace Pebblewick.Engine.Tests.Tweens;

public class TweenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The tween is only configured here; it does not run until Restart or PlayBackward. A linear
    /// ease keeps the midpoint of the duration at the midpoint of the distance.
    /// </summary>
    private static MoveTween Slide(SceneObject o, string id, float fromX, float toX, float duration = 0.5f)
    {
        var t = o.AddComponent<MoveTween>();
        t.Id = id; t.From = new Vector3(fromX, 0f, 0f); t.To = new Vector3(toX, 0f, 0f);
        t.DurationSeconds = duration; t.Ease = Ease.Linear;
        return t;
    }

    [Fact]
    public void RestartByIdPlaysOnlyThatIdOnTheObjectAndItsChildren()
    {
        using var f = new TestWorld();
        var panel = new SceneObject("panel");
        panel.AddComponent<RectTransform>();
        // The child sits under the panel and must be reached by a restart on it, while "other" is
        // a separate root with the same id and must not be.
        var child = new SceneObject(f.World, "child", panel.Transform);
        var childRect = child.AddComponent<RectTransform>();
        var open = Slide(panel, "IsOpen", -500f, 0f);
        var close = Slide(panel, "IsClose", 0f, -500f);
        var childOpen = child.AddComponent<FadeTween>();
        childOpen.Id = "IsOpen"; childOpen.DurationSeconds = 0.5f; childOpen.Ease = Ease.Linear;
        // The Image is added after the FadeTween, so the tween must find its target later than at
        // its own creation.
        child.AddComponent<Image>();
        var other = new SceneObject("other");
        other.AddComponent<RectTransform>();
        var otherOpen = Slide(other, "IsOpen", 0f, 100f);

        // The count covers the panel's own slide and the child's fade.
        Assert.Equal(2, Tweening.Restart(panel, "IsOpen"));
        Assert.True(open.IsPlaying && childOpen.IsPlaying);
        Assert.False(close.IsPlaying || otherOpen.IsPlaying);
        Assert.Equal(-500f, panel.GetComponent<RectTransform>()!.AnchoredPosition.X); // start value applied at once

        f.World.StepFrames(15); // 0.25 s of 0.5
        Assert.Equal(-250f, panel.GetComponent<RectTransform>()!.AnchoredPosition.X, 1);
        Assert.Equal(0.5f, child.GetComponent<Image>()!.Alpha, 2);
        // 35 frames in total make 0.583 s, past the 0.5 s duration, so the end value must be
        // exact.
        f.World.StepFrames(20);
        Assert.Equal(0f, panel.GetComponent<RectTransform>()!.AnchoredPosition.X);
        Assert.False(open.IsPlaying);
        // An id that matches no tween is not an error; the result is simply 0.
        Assert.Equal(0, Tweening.Restart(panel, "up"));
        // The child was only faded, so its own anchored position is untouched by the panel's
        // slide.
        Assert.Equal(Vector2.Zero, childRect.AnchoredPosition);
    }

    [Fact]
    public void RestartMidwayStartsAgainFromTheStartAndCompletionFiresOncePerPlay()
    {
        using var f = new TestWorld();
        var o = new SceneObject("o");
        var t = Slide(o, "up", 0f, 10f, 0.2f);
        int done = 0;
        t.OnComplete.AddListener(() => done++);
        t.Restart();
        f.World.StepFrames(6);
        // Six frames are 0.1 s of 0.2, so X is near 5; the range leaves room for a frame either
        // way.
        Assert.InRange(o.Transform.LocalPosition.X, 4f, 6f);
        Tweening.Restart(o, "up");
        Assert.Equal(0f, o.Transform.LocalPosition.X);
        f.World.StepFrames(6);
        // Twelve frames have passed since the first Restart, enough to finish it. No completion
        // yet means the second Restart reset the elapsed time.
        Assert.Equal(0, done);
        f.World.StepFrames(10);
        Assert.Equal(1, done);
        Assert.Equal(10f, o.Transform.LocalPosition.X);
    }

    [Fact]
    public void DelayWaitsAndBackwardPlayReturnsToTheStart()
    {
        using var f = new TestWorld();
        var o = new SceneObject("o");
        var t = Slide(o, "down", 0f, 10f, 0.5f);
        t.DelaySeconds = 0.5f;
        t.Restart();
        // 29 frames are 0.483 s, still inside the 0.5 s delay.
        f.World.StepFrames(29);
        Assert.Equal(0f, o.Transform.LocalPosition.X);
        // 75 frames in total make 1.25 s, which covers the delay and the whole 0.5 s move.
        f.World.StepFrames(31 + 15);
        Assert.Equal(10f, o.Transform.LocalPosition.X);
        bool backDone = false;
        // The listener is added after the forward run has ended, and it checks the direction, so
        // only a backward completion sets the flag.
        t.OnComplete.AddListener(() => { if (t.IsBackward) backDone = true; });
        t.DelaySeconds = 0f;
        t.PlayBackward();
        f.World.StepFrames(15);
        // Backward play starts from the end value, so 0.25 s of 0.5 brings X from 10 down to 5.
        Assert.Equal(5f, o.Transform.LocalPosition.X, 1);
        f.World.StepFrames(16);
        Assert.Equal(0f, o.Transform.LocalPosition.X);
        Assert.True(backDone);
    }

    [Fact]
    public void ATweenRestartedWhileItsPanelIsHiddenPlaysWhenThePanelShows()
    {
        using var f = new TestWorld();
        var panel = new SceneObject("InfoPanel");
        var t = Slide(panel, "up", -100f, 0f, 0.25f);
        var off = Slide(panel, "up", 5f, 6f, 0.25f);
        // Two tweens share the id, but this one is disabled. Restart has to skip it, while the
        // inactive panel alone must not exclude the other.
        off.Enabled = false;
        panel.SetActive(false);
        Assert.Equal(1, Tweening.Restart(panel, "up"));
        // The start value is written even though the panel is hidden; 5 here would mean the
        // disabled tween had been started.
        Assert.Equal(-100f, panel.Transform.LocalPosition.X);
        f.World.StepFrames(30);
        Assert.Equal(-100f, panel.Transform.LocalPosition.X); // hidden: not stepping
        panel.SetActive(true);
        f.World.StepFrames(20);
        Assert.Equal(0f, panel.Transform.LocalPosition.X);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void ScaledTweensHaltWhileTimeStopsAndUnscaledOnesGoOn()
    {
        using var f = new TestWorld();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var scaled = Slide(a, "IsOpen", 0f, 1f, 0.5f);
        var unscaled = Slide(b, "IsOpen", 0f, 1f, 0.5f);
        unscaled.UnscaledTime = true;
        scaled.Restart(); unscaled.Restart();
        f.World.Clock.TimeScale = 0f;
        // 40 frames are 0.667 s of unscaled time, enough for a 0.5 s tween to finish.
        f.World.StepFrames(40);
        Assert.Equal(0f, a.Transform.LocalPosition.X);
        Assert.Equal(1f, b.Transform.LocalPosition.X);
    }

    [Fact]
    public void PingPongTurnsAroundAtEachEnd()
    {
        using var f = new TestWorld();
        var o = new SceneObject("o");
        var t = Slide(o, "x", 0f, 10f, 0.5f);
        t.Loop = TweenLoop.PingPong;
        // Each one-way pass counts as a loop, so 2 means out and back, 1 s in all.
        t.LoopCount = 2;
        int done = 0;
        t.OnComplete.AddListener(() => done++);
        t.Restart();
        f.World.StepFrames(45); // 0.75 s: on the way back, halfway
        Assert.Equal(5f, o.Transform.LocalPosition.X, 1);
        Assert.True(t.IsBackward);
        f.World.StepFrames(20);
        Assert.Equal(0f, o.Transform.LocalPosition.X);
        // Completion is reported once for the whole play, not at each turn.
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    public void EveryEaseStartsAtZeroEndsAtOneAndIsContinuousAtTheEnds(Ease ease)
    {
        // The ends are compared without tolerance, because a finished tween has to land exactly on
        // its target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Sampling 0.001 inside each end catches a curve that jumps to its end value instead of
        // approaching it.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }
}
