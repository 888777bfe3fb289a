/*
 * Drives the robot through a whole movement sequence in a SpineWorld, by input alone: a held
 * vertical axis walks it forward, then one tapped button makes it jump. The test steps the world
 * frame by frame and reads position, grounding and animator state after the steps. Both loops have
 * a frame limit, so a robot that gets stuck ends in a failed assertion and not in a hang.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Game.Tests.Player;

public class StreetScenarioTests
{
    /// <summary>Walks 20 m down a street, jumps onto the kerb that runs across its end and lands there.</summary>
    [Fact]
    public void TheRobotWalksAStreetJumpsOntoAKerbAndLands()
    {
        using var s = new SpineWorld();
        var kerb = new SceneObject("Kerb") { Layer = Layers.Ground };
        kerb.Transform.Position = new Vector3(0f, 0.075f, 26f);
        kerb.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.15f, 8f); // top 0.15, front edge at z = 22
        s.Settle();

        s.Input.SetAxis(InputNames.Vertical, 1f);
        var jumps = RobotInputManagerTests.TrackJumps(s);
        int frames = 0;
        while (s.Player.Transform.Position.Z < 20f && frames++ < 2000) s.Step();
        Assert.True(s.Player.Transform.Position.Z >= 20f, "walked 20 m");
        Assert.True(s.Controller.m_IsGrounded);
        Assert.Equal(0f, s.Player.Transform.Position.X, 2);
        Assert.Equal(0f, s.Player.Transform.Position.Y, 2);
        Assert.InRange(s.Body.Velocity.Z, 1.4f, 1.6f); // walking pace of the walk clip

        s.Input.TapButton(InputNames.Jump);
        float peak = 0f;
        bool left = false;
        for (int i = 0; i < 200; i++)
        {
            s.Step();
            peak = MathF.Max(peak, s.Player.Transform.Position.Y);
            left |= !s.Controller.m_IsGrounded;
            // The left flag matters because the robot may still count as grounded just after the
            // tap; without it the loop could stop before take-off.
            if (left && s.Controller.m_IsGrounded && s.Animator.IsInState("Grounded") && !s.Controller.Jumping) break;
        }
        Assert.Single(jumps);
        Assert.True(left);
        // Height is v² / 2g: 144 / (2 × 19.62) is about 3.67. The limit of 1.5 is loose, yet far
        // above the kerb's 0.15.
        Assert.True(peak > 1.5f, $"a jump of 12 units/s under double gravity peaks near 3.7 m ({peak})");
        Assert.True(s.Controller.m_IsGrounded, "landed");
        Assert.True(s.Player.Transform.Position.Z > 22.3f, "on the kerb, past its edge");
        Assert.InRange(s.Player.Transform.Position.Y, 0.12f, 0.18f);
        Assert.True(s.Animator.IsInState("Grounded"));
        s.StepSeconds(0.5f);
        Assert.Equal(0.15f, s.Player.Transform.Position.Y, 2); // glued to the kerb top by the grounder
    }
}
