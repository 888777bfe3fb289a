/*
 * Checks how controller parameters store, smooth and consume their values, and how they drive
 * transitions. Most tests build a fixture from the shared two-state definition, write parameters
 * through the controller, step the world where a transition must run, then read back values or the
 * current state name. Damping needs no world steps, because SetFloat receives its own delta time.
 * The last test builds a separate faulty definition and never reaches a controller.
 */
using Pebblewick.Engine.Animation;

namespace Pebblewick.Engine.Tests.Animation;

public class ParameterTests
{
    private static AnimationControllerDefinition Definition()
    {
        var def = new AnimationControllerDefinition("Params")
            .AddFloat("Forward").AddBool("OnGround", true).AddInt("pose", 3).AddTrigger("hit");
        def.BaseLayer.AddState("Idle", CharacterFixture.Hold("Idle", HumanBone.Spine, 0f));
        def.BaseLayer.AddState("Hit", CharacterFixture.Hold("Hit", HumanBone.Spine, 20f, 0.5f, loop: false));
        // States are indexed in the order they were added, so 0 is Idle and 1 is Hit; reordering
        // the AddState calls would attach these transitions to the wrong states. Both fades last
        // zero seconds, so a state change completes within the step that triggers it.
        def.BaseLayer.States[0].AddTransition("Hit").If("hit").Over(0f);
        def.BaseLayer.States[1].AddTransition("Idle").AtExitTime(1f).Over(0f);
        return def;
    }

    /// <summary>Damped floats follow the same curve whatever the frame rate (checked at whole frames of every rate).</summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.05f)]
    [InlineData(1f)]
    public void DampedFloatConvergesTheSameAtEveryFrameRate(float dampTime)
    {
        // Each time is a whole number of frames at all three rates: 1/6 s is 5, 10 and 24 frames
        // at 30, 60 and 144 fps. Other times could compare the curves at slightly different
        // moments.
        float[] times = [1f / 6f, 1f / 3f, 0.5f, 1f];
        var curves = new List<float[]>();
        foreach (int fps in new[] { 30, 60, 144 })
        {
            using var f = new CharacterFixture(Definition());
            var c = f.Controller;
            float dt = 1f / fps;
            var samples = new float[times.Length];
            int frame = 0;
            for (int i = 0; i < times.Length; i++)
            {
                // Rounding keeps a product just under a whole number from losing a frame.
                int until = (int)MathF.Round(times[i] * fps);
                // The frame counter carries over between samples, so each sample continues the
                // same curve instead of restarting it.
                for (; frame < until; frame++) c.SetFloat("Forward", 1f, dampTime, dt);
                samples[i] = c.GetFloat("Forward");
            }
            curves.Add(samples);
        }
        for (int i = 0; i < times.Length; i++)
        {
            Assert.Equal(curves[0][i], curves[1][i], 4);
            Assert.Equal(curves[0][i], curves[2][i], 4);
        }
        // It moves, never overshoots, and gets close within a few damp times.
        Assert.InRange(curves[1][0], 0.001f, 1f);
        Assert.True(curves[1][0] <= curves[1][1] && curves[1][1] <= curves[1][2] && curves[1][2] <= curves[1][3] && curves[1][3] <= 1f);
        // A damp time of 1 s is left out because one second is then only a single damp time, too
        // short to demand near arrival.
        if (dampTime <= 0.2f) Assert.True(curves[1][3] > 0.98f, $"value after 1 s: {curves[1][3]}");
    }

    [Fact]
    public void DampedFloatWithZeroDampTimeSetsAtOnceAndZeroDeltaHolds()
    {
        using var f = new CharacterFixture(Definition());
        f.Controller.SetFloat("Forward", 0.7f, 0f, 1f / 60f);
        Assert.Equal(0.7f, f.Controller.GetFloat("Forward"));
        f.Controller.SetFloat("Forward", 0f, 0.2f, 0f);
        Assert.Equal(0.7f, f.Controller.GetFloat("Forward"));
    }

    [Fact]
    public void TriggerIsConsumedByOneTransitionOnly()
    {
        using var f = new CharacterFixture(Definition());
        var c = f.Controller;
        f.World.Step(1f / 60f);
        Assert.Equal("Idle", c.GetCurrentStateName());
        c.SetTrigger("hit");
        Assert.True(c.IsTriggerSet("hit"));
        f.World.Step(1f / 60f);
        Assert.Equal("Hit", c.GetCurrentStateName());
        Assert.False(c.IsTriggerSet("hit"));
        // The hit plays out (0.5 s) and returns to idle; the spent trigger does not fire again.
        f.World.StepSeconds(0.6f);
        Assert.Equal("Idle", c.GetCurrentStateName());
        // A further second gives a trigger that was still set time to show itself by leaving Idle
        // again.
        f.World.StepSeconds(1f);
        Assert.Equal("Idle", c.GetCurrentStateName());
    }

    [Fact]
    public void ResetTriggerCancelsAWaitingTrigger()
    {
        using var f = new CharacterFixture(Definition());
        f.Controller.SetTrigger("hit");
        f.Controller.ResetTrigger("hit");
        f.World.StepFrames(3);
        Assert.Equal("Idle", f.Controller.GetCurrentStateName());
    }

    [Fact]
    public void ParametersStartAtDefaultsAndRoundTrip()
    {
        using var f = new CharacterFixture(Definition());
        var c = f.Controller;
        Assert.True(c.GetBool("OnGround"));
        Assert.Equal(3, c.GetInteger("pose"));
        c.SetInteger("pose", 11);
        c.SetBool("OnGround", false);
        c.SetFloat("Forward", -0.25f);
        Assert.Equal(11, c.GetInteger("pose"));
        Assert.False(c.GetBool("OnGround"));
        Assert.Equal(-0.25f, c.GetFloat("Forward"));
    }

    [Fact]
    public void UnknownParameterWarnsOnceAndReadsAsDefault()
    {
        using var f = new CharacterFixture(Definition());
        f.Controller.SetBool("Nope", true);
        f.Controller.SetBool("Nope", true);
        Assert.False(f.Controller.GetBool("Nope"));
        // Two writes and one read use the unknown name, yet a single log entry may mention it.
        Assert.Single(f.Capture.Entries, e => e.Message.Contains("'Nope'"));
    }

    [Fact]
    public void MisspeltNamesInADefinitionFailWhenBound()
    {
        var def = new AnimationControllerDefinition("Bad").AddBool("a");
        def.BaseLayer.AddState("Idle", null);
        def.BaseLayer.States[0].AddTransition("Idle").If("b");
        // Freeze is where names are checked: the transition asks for "b" while only "a" is
        // declared, and the message must quote the missing name.
        var e = Assert.Throws<InvalidOperationException>(def.Freeze);
        Assert.Contains("'b'", e.Message);
    }
}
