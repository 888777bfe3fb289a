/*
 * Checks the static helpers of CustomMethodes, the MinMax range and the CallbackList operations
 * with hand-computed numbers. The damping tests fix the exponential formula that the smoothed
 * LookAt test then relies on for its expected angle. Tests that need transforms, frame time or
 * random draws create a GameWorld first and dispose it at the end, while the others call the
 * helpers directly.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Tests.Core;

public class HelperTests
{
    /// <summary>
    /// The result is source + (target - source) * (1 - exp(-speed * dt)). For 0, 10, 5 and 0.1 the
    /// factor is 1 - exp(-0.5) = 0.39347, giving 3.9347. A negative speed leaves the source
    /// unchanged instead of moving away from the target, and a very large one lands on the target
    /// without passing it.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.1f, 3.9347f)]
    [InlineData(0f, 10f, 5f, 0f, 0f)]
    [InlineData(2f, 10f, -1f, 0.5f, 2f)]
    [InlineData(0f, 10f, 1000f, 1f, 10f)]
    public void DampValues(float source, float target, float speed, float dt, float expected)
        => Assert.Equal(expected, CustomMethodes.Damp(source, target, speed, dt), 3);

    [Fact]
    public void DampIsFrameRateIndependent()
    {
        // Each frame leaves exp(-3 / fps) of the gap, so a full second leaves exp(-3) whatever the
        // frame count, and each rate ends near 9.502.
        foreach (int fps in new[] { 30, 60, 144 })
        {
            float v = 0f;
            for (int i = 0; i < fps; i++) v = CustomMethodes.Damp(v, 10f, 3f, 1f / fps);
            Assert.Equal(10f * (1f - MathF.Exp(-3f)), v, 3);
        }
        // The vector overload applies the same factor of 0.39347 to each component.
        var vec = CustomMethodes.Damp(Vector3.Zero, new Vector3(10, 20, -10), 5f, 0.1f);
        Assert.Equal(new Vector3(3.9347f, 7.8694f, -3.9347f).X, vec.X, 3);
        Assert.Equal(7.8694f, vec.Y, 3);
    }

    [Fact]
    public void LookAtTurnsAboutTheVerticalOnly()
    {
        using var w = new GameWorld();
        var t = new SceneObject("t").Transform;
        // The target is as high as it is far, so a forward with Y = 0 shows that the height
        // difference was ignored.
        CustomMethodes.LookAt(new Vector3(10, 10, 0), t);
        var f = t.Forward;
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, f.Y, 4);

        // With the height removed no horizontal direction is left, and the helper falls back to
        // identity rather than normalising a zero vector.
        CustomMethodes.LookAt(t.Position + Vector3.UnitY * 3, t);
        Assert.True(Mathx.Angle(Quaternion.Identity, t.Rotation) < 0.01f, "straight up faces world forward");
        CustomMethodes.LookAt(t.Position - Vector3.UnitY * 3, t);
        Assert.True(Mathx.Angle(Quaternion.Identity, t.Rotation) < 0.01f, "straight down faces world forward");
        // Starts from 40 degrees so that identity has to be written; leaving the rotation alone
        // would fail.
        t.Rotation = Mathx.Euler(0, 40, 0);
        CustomMethodes.LookAt(t.Position, t);
        Assert.True(Mathx.Angle(Quaternion.Identity, t.Rotation) < 0.01f, "zero direction gives identity");
    }

    [Fact]
    public void ClosestPrefersTheFirstOfEquallyNear()
    {
        using var w = new GameWorld();
        Transform At(string n, float x) { var o = new SceneObject(n); o.Transform.Position = new Vector3(x, 0, 0); return o.Transform; }
        var a = At("A", 2); var b = At("B", -2); var c = At("C", 3);
        // A and B are both 2 away. Swapping their order in the next call swaps the winner, so list
        // order decides and not position.
        Assert.Same(a, CustomMethodes.GetClosestTranfrom([a, b, c], Vector3.Zero));
        Assert.Same(b, CustomMethodes.GetClosestTranfrom([c, b, a], Vector3.Zero));
        Assert.Null(CustomMethodes.GetClosestTranfrom(Array.Empty<Transform>(), Vector3.Zero));
    }

    [Theory]
    [InlineData(0.02f, 5f)]
    [InlineData(0.1f, 2f)]
    [InlineData(0f, 5f)]
    public void SmoothedLookAtTurnsPartWayByTheDampFactor(float dt, float smoothness)
    {
        using var w = new GameWorld();
        // The smoothed LookAt takes its delta from the world clock, so the step must come before
        // the call.
        w.Step(dt);
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1f, 0f, 1f);
        CustomMethodes.LookAt(new Vector3(11f, 4f, 1f), t, smoothness); // target heading 90
        // For dt 0.02 and smoothness 5 the factor is 1 - exp(-0.1) = 0.0952, a turn of about 8.56
        // degrees out of 90. A zero dt gives no turn.
        float expected = 90f * (1f - MathF.Exp(-dt * smoothness));
        var f = t.Forward;
        Assert.Equal(expected, MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg, 2);
        Assert.Equal(0f, f.Y, 4);
    }

    [Fact]
    public void AlignTakesWorldPositionAndRotationUnderAnyParent()
    {
        using var w = new GameWorld();
        var parent = new SceneObject("parent").Transform;
        // A moved and rotated parent separates world from local values, so writing the marker's
        // pose as a local one would fail.
        parent.SetPositionAndRotation(new Vector3(3, 0, 0), Mathx.Euler(0, 45, 0));
        var target = new SceneObject("target", parent).Transform;
        var marker = new SceneObject("marker").Transform;
        marker.SetPositionAndRotation(new Vector3(-2, 1, 5), Mathx.Euler(10, -30, 0));
        CustomMethodes.Align(target, marker);
        Assert.True(Vector3.Distance(marker.Position, target.Position) < 1e-4f);
        Assert.True(Mathx.Angle(marker.Rotation, target.Rotation) < 0.01f);
        Assert.Same(parent, target.Parent);
    }

    [Fact]
    public void ClosestOverTransformsAndColliders()
    {
        using var w = new GameWorld();
        Pebblewick.Engine.Physics.BoxCollider Box(string n, float x)
        {
            var o = new SceneObject(n);
            o.Transform.Position = new Vector3(x, 0, 0);
            return o.AddComponent<Pebblewick.Engine.Physics.BoxCollider>();
        }
        var a = Box("A", 5); var b = Box("B", -1); var c = Box("C", 1);
        var from = new SceneObject("from").Transform;
        // From 0.2 the distances are 4.8 to A, 1.2 to B and 0.8 to C, so C wins without a tie.
        from.Position = new Vector3(0.2f, 0, 0);
        Assert.Same(c.Transform, CustomMethodes.GetClosestTranfrom([a, b, c], from));
        Assert.Same(c.Transform, CustomMethodes.GetClosestTranfrom([a.Transform, b.Transform, c.Transform], from));
        from.Position = Vector3.Zero;
        Assert.Same(b.Transform, CustomMethodes.GetClosestTranfrom([a, b, c], from)); // tie: first in the list
        Assert.Null(CustomMethodes.GetClosestTranfrom(Array.Empty<Pebblewick.Engine.Physics.Collider>(), from));
    }

    [Fact]
    public void MinMaxClampsAndDrawsWithinTheRange()
    {
        using var w = new GameWorld(7);
        var m = new MinMax(3, 7);
        Assert.Equal(7f, m.Clamp(9));
        Assert.Equal(3f, m.Clamp(1));
        Assert.Equal(5f, m.Clamp(5));
        for (int i = 0; i < 200; i++) Assert.InRange(m.RandomValue, 3f, 7f);
        // A range of zero width must return its single value.
        Assert.Equal(4f, new MinMax(4, 4).RandomValue);
    }

    [Fact]
    public void FlagSelectors()
    {
        // The first value belongs to true and the second to false, in each of the three selectors.
        Assert.Equal(1f, CustomMethodes.BoolToFloat(true, 1f, 2f));
        Assert.Equal(2f, CustomMethodes.BoolToFloat(false, 1f, 2f));
        Assert.Equal(Color.Red, CustomMethodes.BoolToColor(true, Color.Red, Color.Blue));
        Assert.Equal(LogLevel.Error, CustomMethodes.BoolCondition(false, LogLevel.Info, LogLevel.Error));
    }
}

public class CallbackListTests
{
    [Fact]
    public void ValueSemanticsOfAddAndRemove()
    {
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        CallbackList? list = null;
        CallbackList.Add(ref list, a);
        CallbackList.Add(ref list, b);
        CallbackList.Add(ref list, a);
        // Keeps the three-entry list a, b, a. It still counts 3 after the removal, because Remove
        // puts a new list in the variable and leaves the old one untouched; a running dispatch
        // depends on this.
        var snapshot = list;
        CallbackList.Remove(ref list, a); // the last a
        Assert.Equal(3, snapshot!.Count);
        CallbackList.Dispatch(list, new Log());
        // The order tells which a was removed: taking out the first would have left b, a.
        Assert.Equal(["a", "b"], calls);
        CallbackList.Remove(ref list, () => { }); // not present: unchanged
        Assert.Equal(2, list!.Count);
        CallbackList.Remove(ref list, a);
        CallbackList.Remove(ref list, b);
        // Removing the last entry sets the variable to null, the same state as before the first
        // Add.
        Assert.Null(list);
        CallbackList.Dispatch(list, new Log()); // empty: nothing
    }
}
