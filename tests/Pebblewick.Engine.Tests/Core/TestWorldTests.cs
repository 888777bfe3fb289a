/*
 * Checks that the test world's stepping helpers convert seconds to whole frames, and that a
 * StepUntil timeout explains itself.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Tests.Shared;
using Xunit.Sdk;

namespace Pebblewick.Engine.Tests.Core;

public class TestWorldTests
{
    [Fact]
    public void StepUntilReturnsTheFramesItTookAndFailsNamingTheConditionAndTheLog()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        Assert.Equal(5, t.StepUntil(() => t.World.Clock.FrameCount >= 5, 1f));

        t.World.Log.Info("the door stays shut");
        bool open = false;
        var e = Assert.Throws<FailException>(() => t.StepUntil(() => open, 0.5f));
        // The message quotes the condition's source text, so renaming the local or reformatting
        // the lambda changes it.
        Assert.Contains("() => open did not hold within 0.5 s (5 frames of 0.1 s", e.Message);
        Assert.Contains("[Info] the door stays shut", e.Message);
        Assert.Equal(10, t.World.Clock.FrameCount);
    }

    [Fact]
    public void StepSecondsStepsWholeFramesOfTheFrameLength()
    {
        using var t = new TestWorld(frameSeconds: 0.25f);
        t.StepSeconds(1f);
        t.StepFrames(2);
        Assert.Equal(6, t.World.Clock.FrameCount);
        // 1 s at 0.25 s per frame is 4 frames; with 2 more that makes 6 frames, or 1.5 s.
        Assert.Equal(1.5, t.World.Clock.Time, 6);
    }
}
