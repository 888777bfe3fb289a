/*
 * Checks how TimelineClip turns a timeline time into a blend weight and into a local time, using
 * bare clips with no world or player.
 */
using Pebblewick.Engine.Timeline;

namespace Pebblewick.Engine.Tests.Timeline;

public class TimelineClipTests
{
    // Clip from 2 s to 6 s, blending in over 1 s and out over 2 s.
    [Theory]
    [InlineData(1.99f, 0f)]
    [InlineData(2.0f, 0f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(3.0f, 1f)]
    [InlineData(3.9f, 1f)]
    [InlineData(4.0f, 1f)]
    [InlineData(5.0f, 0.5f)]
    [InlineData(5.5f, 0.25f)]
    [InlineData(6.0f, 0f)]
    [InlineData(6.01f, 0f)]
    public void Weight_ramps_over_the_blends(float time, float expected)
    {
        // The arguments are start and duration, so the end is 2 + 4 = 6. At 5.5 half a second of
        // the 2 s blend-out is left, giving 0.5 / 2 = 0.25.
        var clip = new TimelineClip(2f, 4f) { BlendIn = 1f, BlendOut = 2f };
        Assert.Equal(expected, clip.WeightAt(time), 4);
    }

    [Theory]
    [InlineData(1.999f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(4f, 1f)]
    [InlineData(4.001f, 0f)]
    public void Without_blends_both_ends_have_full_weight(float time, float expected)
    {
        // Both ends are inclusive: the weight is 1 at exactly 2 and 4, and 0 just outside.
        var clip = new TimelineClip(2f, 2f);
        Assert.Equal(expected, clip.WeightAt(time), 4);
    }

    [Fact]
    public void Blends_longer_than_the_clip_are_squeezed_to_fit()
    {
        // 1 s clip asking for 2 s in and 2 s out: half a second each, peak in the middle.
        var clip = new TimelineClip(0f, 1f) { BlendIn = 2f, BlendOut = 2f };
        Assert.Equal(1f, clip.WeightAt(0.5f), 4);
        Assert.Equal(0.5f, clip.WeightAt(0.25f), 4);
        Assert.Equal(0.5f, clip.WeightAt(0.75f), 4);
    }

    [Fact]
    public void Local_time_follows_clip_in_and_scale()
    {
        var clip = new TimelineClip(3f, 4f) { ClipIn = 0.5f, TimeScale = 2f };
        // Local time is ClipIn plus scaled elapsed time: at 4 that is 0.5 + (4 - 3) * 2 = 2.5.
        Assert.Equal(0.5f, clip.LocalTime(3f), 4);
        Assert.Equal(2.5f, clip.LocalTime(4f), 4);
    }
}
