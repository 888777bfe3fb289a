using Pebblewick.Engine.Input;

namespace Pebblewick.Game.Tests.Player;

public class SpineAllocationTests
{
    /// <summary>
    /// Steady frames of the spine (input read, control steps with probes, root motion, turning,
    /// the camera feed through the game manager's tick list) allocate nothing.
    /// </summary>
    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var s = new SpineWorld();
        s.Settle();
        s.Input.TapButton(InputNames.Run);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.Input.SetAxis(InputNames.Horizontal, 0.3f);
        s.StepSeconds(2f);
        for (int i = 0; i < 200; i++)
        {
            s.Input.AddAxisDelta(InputNames.MouseX, 0.1f);
            s.Step();
        }
        var start = s.Player.Transform.Position;
        float heading = s.Orbits[^1].XAxis.Value;
        using var before = AllocationWindow.Start();
        for (int i = 0; i < 200; i++)
        {
            s.Input.AddAxisDelta(InputNames.MouseX, 0.1f);
            s.Step();
        }
        long allocated = before.Bytes;
        Assert.Equal(0, allocated);
        Assert.True((s.Player.Transform.Position - start).Length() > 3f, "the robot moved while measuring");
        Assert.Equal(heading + 20f, s.Orbits[^1].XAxis.Value, 2);
        Assert.Equal(0f, s.Orbits[^1].XAxis.InputAxisValue); // the live camera used every frame's drag
    }
}
