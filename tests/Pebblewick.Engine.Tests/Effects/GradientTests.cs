/*
 * Checks how Gradient sorts, blends, holds and clamps its keys, by evaluating small gradients at
 * chosen times.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Engine.Tests.Effects;

public class GradientTests
{
    /// <summary>
    /// Keys give the value first and the time second. Alpha reaches 1 at time 0.5, between two
    /// colour keys, so a version that blended both on shared keys would give wrong numbers. At 0.2,
    /// for example, alpha is 0.2 / 0.5 = 0.4 while the colour is still pure red.
    /// </summary>
    private static readonly Gradient Ramp = new(
        [new(new Color(1f, 0f, 0f), 0.2f), new(new Color(0f, 0f, 1f), 0.6f), new(new Color(0f, 1f, 0f), 1f)],
        [new(0f, 0f), new(1f, 0.5f)]);

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f)]        // before the first colour key: the first colour
    [InlineData(0.2f, 1f, 0f, 0f, 0.4f)]
    [InlineData(0.4f, 0.5f, 0f, 0.5f, 0.8f)] // halfway red to blue, alpha ramping on its own keys
    [InlineData(0.6f, 0f, 0f, 1f, 1f)]
    [InlineData(0.8f, 0f, 0.5f, 0.5f, 1f)]  // after the last alpha key: its alpha
    [InlineData(1f, 0f, 1f, 0f, 1f)]
    [InlineData(-3f, 1f, 0f, 0f, 0f)]       // clamped
    [InlineData(9f, 0f, 1f, 0f, 1f)]
    public void ColourAndAlphaKeysBlendSeparately(float t, float r, float g, float b, float a)
    {
        var c = Ramp.Evaluate(t);
        Assert.Equal(r, c.R, 4); Assert.Equal(g, c.G, 4); Assert.Equal(b, c.B, 4); Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void KeysAreSortedAndFixedModeHoldsEachKey()
    {
        // The keys are passed in reverse order on purpose. Fixed mode holds black right up to the
        // white key at 1, where the default mode gives 0.5 halfway.
        var g = new Gradient([new(Color.White, 1f), new(Color.Black, 0f)], [new(1f, 0f)], GradientMode.Fixed);
        Assert.Equal(0f, g.Evaluate(0.99f).R);
        Assert.Equal(1f, g.Evaluate(1f).R);
        Assert.Equal(0.5f, new Gradient([new(Color.White, 1f), new(Color.Black, 0f)], [new(1f, 0f)]).Evaluate(0.5f).R, 5);
        Assert.Throws<ArgumentException>(() => new Gradient([], [new(1f, 0f)]));
    }

    [Fact]
    public void ConstantAndBetweenCoverTheCommonCases()
    {
        var c = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        Assert.Equal(c, Gradient.Constant(c).Evaluate(0.7f));
        var b = Gradient.Between(Color.Clear, Color.White);
        // Alpha blends along with the colour, so all four channels read a quarter.
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.25f), b.Evaluate(0.25f));
    }
}
