/*
 * Checks how the character manager swaps the player between four bodies, what it writes to the
 * controller, capsule and animator, and how bodies react to death. The usual path is to build a
 * fixture, step a few frames so that body 0 is selected at start-up, then call ChangeCharacter or
 * StatusCheck and step on. Settings are expected at once, while the change of scale takes about
 * 0.2 seconds of game time, so a wait of 0.05 or 0.1 seconds looks inside a switch and 0.3 seconds
 * looks past it. The last two tests cover the car's wheels and a manager that starts without a
 * game manager.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Player;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Tests.Player;

public class BodiesTests
{
    [Fact]
    public void StartShowsBodyZeroWithoutParticlesSoundsOnceAndDisablesItsButton()
    {
        using var f = new BodiesFixture();
        f.World.StepFrames(3);

        Assert.Equal([0], f.ActiveBodies());
        Assert.Same(f.Bodies[0], f.Manager.LastActiveCharacter);
        Assert.Equal(Vector3.One, f.Bodies[0].Transform.LocalScale);
        Assert.False(f.Particles.IsPlaying);
        Assert.Equal(0, f.Particles.ParticleCount);
        // No switch was requested; the start-up selection alone plays the sound.
        Assert.Equal(1, f.ChangeSounds);
        Assert.Equal([0], f.DisabledButtons());
        Assert.Equal(0, f.Manager.imdexx);
        Assert.Same(f.Avatars[0], f.Animator.Avatar);
        Assert.Equal(1f, f.Controller.MoveSpeed);
        Assert.False(f.Controller.Fly);
        // 1 is the upright y axis. The vehicle test expects 2, the z axis, with the centre back at
        // height 1.
        Assert.Equal(1, f.Capsule.Direction);
        Assert.Equal(new Vector3(0f, 2.31f, 0f), f.Capsule.Center);
    }

    [Fact]
    public void SwitchingToTheVehicleLaysTheCapsuleAndShrinksTheOldBodyOverAFifthOfASecond()
    {
        using var f = new BodiesFixture();
        f.World.StepFrames(2);
        f.Manager.ChangeCharacter(2);

        // The request applies at once: buttons, capsule and the vehicle's settings.
        Assert.Equal([2], f.DisabledButtons());
        Assert.Equal(2, f.Capsule.Direction);
        Assert.Equal(new Vector3(0f, 1f, 0f), f.Capsule.Center);
        Assert.Equal(3f, f.Controller.MoveSpeed);
        Assert.Equal(20f, f.Controller.StrafOffsetYRotation);
        Assert.Same(f.Avatars[2], f.Animator.Avatar);
        Assert.True(f.Particles.IsPlaying);
        Assert.True(f.Animator.Enabled);
        Assert.True(f.PlayerObject.ActiveSelf);
        Assert.Equal(2, f.ChangeSounds);

        // Both bodies show while the old one shrinks and the new one grows.
        f.World.StepSeconds(0.1f);
        Assert.Equal([0, 2], f.ActiveBodies());
        float oldScale = f.Bodies[0].Transform.LocalScale.X, newScale = f.Bodies[2].Transform.LocalScale.X;
        Assert.InRange(oldScale, 0.2f, 0.8f);
        // The two scales add up to 1, so halfway through the switch each is near 0.5.
        Assert.Equal(1f, oldScale + newScale, 3);

        // This makes 0.25 seconds in total, past the 0.2 the switch takes, so the old body is
        // hidden by now.
        f.World.StepSeconds(0.15f);
        Assert.Equal([2], f.ActiveBodies());
        Assert.Equal(Vector3.One, f.Bodies[2].Transform.LocalScale);
        Assert.Same(f.Bodies[2], f.Manager.LastActiveCharacter);
    }

    [Fact]
    public void TheSwitchEffectHaltsWhileTimeStands()
    {
        using var f = new BodiesFixture();
        f.World.StepFrames(2);
        f.Manager.ChangeCharacter(1);
        f.World.StepSeconds(0.05f);
        float held = f.Bodies[0].Transform.LocalScale.X;
        f.World.Clock.TimeScale = 0f;
        // A full second is stepped but no game time passes, so the scale must stay exactly equal.
        f.World.StepSeconds(1f);
        Assert.Equal(held, f.Bodies[0].Transform.LocalScale.X);
        Assert.Equal([0, 1], f.ActiveBodies());
        f.World.Clock.TimeScale = 1f;
        // About 0.15 seconds of the switch remain, so 0.3 finishes it.
        f.World.StepSeconds(0.3f);
        Assert.Equal([1], f.ActiveBodies());
    }

    [Theory]
    [InlineData(new[] { 2, 3 }, 3)]
    [InlineData(new[] { 1, 0 }, 0)] // back to the body that was still shrinking
    [InlineData(new[] { 2, 1, 3 }, 3)]
    [InlineData(new[] { 3, 3 }, 3)]
    public void ASwitchDuringASwitchEndsOnTheLastRequest(int[] requests, int last)
    {
        using var f = new BodiesFixture();
        f.World.StepFrames(2);
        foreach (int r in requests)
        {
            f.Manager.ChangeCharacter(r);
            // 0.05 seconds is a quarter of a switch, so the next request arrives while the last
            // one is under way.
            f.World.StepSeconds(0.05f);
        }
        f.World.StepSeconds(0.5f);

        Assert.Equal([last], f.ActiveBodies());
        Assert.Equal(Vector3.One, f.Bodies[last].Transform.LocalScale);
        Assert.Same(f.Bodies[last], f.Manager.LastActiveCharacter);
        Assert.Equal([last], f.DisabledButtons());
        Assert.Equal(last, f.Manager.imdexx);
        // Speed is 1 plus the index: ending on body 3 gives 4, with flight on.
        Assert.Equal(1f + last, f.Controller.MoveSpeed);
        Assert.Equal(last is 1 or 3, f.Controller.Fly);
    }

    [Fact]
    public void RequestingTheShownBodyChangesOnlyTheSoundAndTheButtons()
    {
        using var f = new BodiesFixture();
        f.World.StepFrames(2);
        // Both buttons are put in the wrong state on purpose, so the later check shows that the
        // call rewrites them.
        f.Buttons[0].Interactable = true;
        f.Buttons[3].Interactable = false;
        // 42 is no body's speed; if the settings were applied again, it would fall back to 1.
        f.Controller.MoveSpeed = 42f;
        var avatar = f.Animator.Avatar;

        f.Manager.ChangeCharacter(0);
        f.World.StepSeconds(0.3f);

        Assert.Equal(2, f.ChangeSounds);
        Assert.Equal([0], f.DisabledButtons());
        Assert.Equal([0], f.ActiveBodies());
        Assert.False(f.Particles.IsPlaying);
        Assert.Equal(42f, f.Controller.MoveSpeed);
        Assert.Same(avatar, f.Animator.Avatar);
    }

    [Fact]
    public void ABodyWithoutAvatarKeepsThePreviousOne()
    {
        using var f = new BodiesFixture();
        f.World.StepFrames(2);
        f.Manager.ChangeCharacter(1);
        f.World.StepSeconds(0.3f);
        f.Manager.ChangeCharacter(3);
        // Body 3 has a null avatar, so the one from body 1 stays while other settings, such as
        // flight, still change.
        Assert.Same(f.Avatars[1], f.Animator.Avatar);
        Assert.True(f.Controller.Fly);
    }

    [Theory]
    [InlineData(0, "RobotDie", false)]
    [InlineData(1, "JetDie", false)]
    [InlineData(3, null, true)] // further bodies have no death reaction
    public void DeathReactionPerBody(int body, string? state, bool stillFlying)
    {
        using var f = new BodiesFixture();
        f.World.StepFrames(2);
        if (body != 0)
        {
            f.Manager.ChangeCharacter(body);
            f.World.StepSeconds(0.3f);
        }
        // Nothing steers the dead player, so only the death reaction picks the state.
        f.PlayerObject.GetComponent<RobotInputManager>()!.Enabled = false;
        f.Manager.StatusCheck();
        // The flying body falls: flight is cleared before the death animation.
        Assert.Equal(stillFlying, f.Controller.Fly);
        // The death clips run for 2 seconds, so one that was started is still current here. A null
        // state in the data means that the base state must not have been left.
        f.World.StepSeconds(1.2f);
        Assert.Equal(state ?? "Grounded", f.Animator.GetCurrentStateName(0));
        Assert.DoesNotContain("CarDestroys", f.Capture.Messages);
    }

    [Fact]
    public void DyingInTheVehicleLogsWithoutAnimation()
    {
        using var f = new BodiesFixture();
        f.World.StepFrames(2);
        f.Manager.ChangeCharacter(2);
        f.World.StepSeconds(0.3f);
        f.Manager.StatusCheck();
        f.World.StepSeconds(1.2f);
        Assert.Equal(1, f.Capture.Count("CarDestroys"));
        Assert.Equal("Grounded", f.Animator.GetCurrentStateName(0));
    }

    [Fact]
    public void CarWheelsSettleStraightAheadAndSpinWithThePlayersSpeed()
    {
        using var f = new BodiesFixture();
        var wheels = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            wheels[i] = new SceneObject("Wheel" + i, f.Bodies[2].Transform).Transform;
            wheels[i].LocalPosition = new Vector3(i == 0 ? -0.8f : 0.8f, 0.4f, 1.2f);
            new SceneObject("Tyre" + i, wheels[i]);
        }
        // Turned a little at first, so settling is seen.
        wheels[0].Rotation = Mathx.Euler(0f, 40f, 0f);
        var car = f.Bodies[2].AddComponent<CarWheels>(c => c.Wheels = wheels);
        f.World.StepFrames(2);
        f.Manager.ChangeCharacter(2);
        f.World.StepSeconds(1f);

        // The target points come from the component itself: they are named by wheel index and are
        // children of the body, not of the wheel.
        Assert.Equal("targetPoints0", car.TargetPoint(0).SceneObject.Name);
        Assert.Same(f.Bodies[2].Transform, car.TargetPoint(1).Parent);
        // No input: every wheel points along the body's forward axis.
        foreach (var w in wheels) Assert.True(Vector3.Dot(w.Forward, f.PlayerObject.Transform.Forward) > 0.999f);

        // Moving: the tyre turns by |velocity| x dt x 100 degrees a frame about its own x axis.
        var body = f.PlayerObject.GetComponent<RigidBody>()!;
        // Input and controller are off so that neither overwrites the velocity set below, and
        // gravity is off so that its length stays 3.
        f.PlayerObject.GetComponent<RobotInputManager>()!.Enabled = false;
        f.Controller.Enabled = false;
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 3f);
        var tyre = wheels[1].GetChild(0);
        var before = tyre.LocalRotation;
        f.World.Step(0.02f);
        // The angle between two rotations is twice the arccosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and Clamp because rounding just above 1
        // would give NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, tyre.LocalRotation)), 0f, 1f)) * 180f / MathF.PI;
        // 3 x 0.02 x 100 is 6 degrees.
        Assert.Equal(3f * 0.02f * 100f, turned, 0);
    }

    [Fact]
    public void WithoutInitFromGameManagerTheManagerStartsItself()
    {
        using var w = new GameWorld(1);
        var body = new SceneObject("Only");
        var m = new SceneObject("CharacterManager").AddComponent<CharacterManager>(c =>
        {
            c.InitFromGameManager = false;
            // Only the body is supplied, with no avatar, buttons, particles or sound, so start-up
            // has to cope without them.
            c.m_Characters = [new CharacterData { Character = body }];
        });
        w.StepFrames(2);
        Assert.Same(body, m.LastActiveCharacter);
        Assert.Same(m, CharacterManager.Instance);
    }
}
