/*
 * Checks curve evaluation between keys, beyond the first and last key, with keys given out of
 * order, and with no keys.
 */
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Cameras;

public class AnimationCurveTests
{
    /// <summary>
    /// Smoothstep is 3t² − 2t³, so t = 0.25 gives 0.1875 − 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void EaseInOutCurveIsSmoothStepAndHoldsOutside(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void LinearCurveAndUnsortedKeys()
    {
        // Time 3 is halfway from 2 to 4, so the value is halfway from 4 to 10.
        Assert.Equal(7f, AnimationCurve.Linear(2f, 4f, 4f, 10f).Evaluate(3f), 5);
        var c = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        Assert.Equal(0f, c.Keys[0].Value);
        Assert.Equal(5f, c.Evaluate(0.5f), 5);
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }
}
