/*
 * Defines the car's controller: a single "Driving" state that blends an idle shake, two rolls and
 * a squat by the Turn and Forward parameters, all on the shell bone alone.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;

namespace Pebblewick.Content.Characters;

/// <summary>The car's own controller: the shell idles on its springs, rolls out of turns and squats as it speeds up.</summary>
public static class CarAnimator
{
    private static readonly BoneChannel[] s_shell = [new(CarModel.Shell, ChannelKind.Both)];

    public static AnimationControllerDefinition Create()
    {
        // BodyAnimatorFeed writes these three parameters by name, so renaming one here means
        // renaming it there.
        var d = new AnimationControllerDefinition("Car").AddFloat("Forward").AddFloat("Turn").AddBool("Fly");
        // The 0 is the index of the shell in s_shell, not a time.
        var idle = new DelegateClip("EngineIdle", 0.16f, true, s_shell, static (float t, ref PoseWriter p) =>
            p.SetPositionOffset(0, new Vector3(0f, 0.008f * MathF.Sin(t * MathF.Tau), 0f)));
        var rollLeft = KeyframeClip.StaticPose("RollLeft", (CarModel.Shell, new Vector3(0f, 0f, -5f)));
        var rollRight = KeyframeClip.StaticPose("RollRight", (CarModel.Shell, new Vector3(0f, 0f, 5f)));
        var squat = KeyframeClip.StaticPose("Squat", (CarModel.Shell, new Vector3(-2.5f, 0f, 0f)));
        // Each clip applies fully at its own point: Turn -1 with Forward 0.5 is a full left roll,
        // and values between points mix the clips.
        var drive = new BlendTree("Drive", BlendTreeKind.Freeform2D, "Turn", "Forward")
            .Add(idle, 0f, 0f).Add(rollLeft, -1f, 0.5f).Add(squat, 0f, 1f).Add(rollRight, 1f, 0.5f);
        d.BaseLayer.AddState("Driving", drive);
        d.BaseLayer.DefaultState = "Driving";
        d.Freeze();
        return d;
    }
}
