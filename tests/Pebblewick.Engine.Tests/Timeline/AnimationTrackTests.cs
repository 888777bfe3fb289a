/*
 * Tests the three kinds of clip an animation track takes: controller states, weighted animation
 * clips and pose keys. Each test builds a CharacterFixture, binds the character to the "Player"
 * track and plays. Where an exact time matters, the test sets Time and steps the world by zero
 * seconds, which evaluates the frame without moving time on.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Animation;
using Pebblewick.Engine.Timeline;

namespace Pebblewick.Engine.Tests.Timeline;

public class AnimationTrackTests
{
    private static AnimationControllerDefinition TwoStates()
    {
        var def = new AnimationControllerDefinition("Hero");
        def.BaseLayer.AddState("Idle", CharacterFixture.Hold("Idle", HumanBone.Spine, 0f));
        def.BaseLayer.AddState("Wave", CharacterFixture.Hold("Wave", HumanBone.Spine, 20f));
        return def;
    }

    [Fact]
    public void A_state_clip_sends_the_controller_to_its_state_once_per_entry()
    {
        using var f = new CharacterFixture(TwoStates());
        var t = new TimelineAsset();
        var track = t.AddTrack(new AnimationTrack("Player"));
        // The clip covers 0.5 to 2.5 s. With no cross-fade the state name has changed by the check
        // at 0.6 s.
        track.AddState(0.5f, 2f, "Wave", crossFadeSeconds: 0f);
        t.Duration = 4f;
        var p = TimelineRig.MakePlayer(f.World, t);
        Assert.Equal(1, p.SetBinding("Player", f.Controller));
        p.Play();
        f.World.StepSeconds(0.4f);
        Assert.Equal("Idle", f.Controller.GetCurrentStateName());
        f.World.StepSeconds(0.2f);
        Assert.Equal("Wave", f.Controller.GetCurrentStateName());
        // The track does not fight a state change made inside its clip.
        f.Controller.Play("Idle");
        // Time reaches 1.1 s, still inside the clip, so a track that sent its state each frame
        // would bring Wave back.
        f.World.StepSeconds(0.5f);
        Assert.Equal("Idle", f.Controller.GetCurrentStateName());
        // A jump back before the clip and into it again is a new entry.
        p.Time = 0.2f;
        // Runs from 0.2 to 0.7 s and so crosses the clip's start at 0.5 s again.
        f.World.StepSeconds(0.5f);
        Assert.Equal("Wave", f.Controller.GetCurrentStateName());
    }

    /// <summary>
    /// The clip starts at 1 s and blends in over 0.5 s, so 1.25 s gives 0.25 / 0.5 = 0.5 and 2 s
    /// gives full weight.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 1f)]
    [InlineData(1.25f, 0.5f)]
    public void An_animation_clip_poses_a_handed_over_rig_by_its_weight(float time, float weight)
    {
        using var f = new CharacterFixture(null);
        var spine = f.Bone(HumanBone.Spine);
        var rest = spine.LocalRotation;
        var t = new TimelineAsset();
        var track = t.AddTrack(new AnimationTrack("Player"));
        track.AddAnimation(1f, CharacterFixture.Hold("Bow", HumanBone.Spine, 40f, length: 3f, loop: false)).BlendIn = 0.5f;
        var p = TimelineRig.MakePlayer(f.World, t);
        p.SetBinding("Player", f.Hero);
        p.Play();
        p.Time = time;
        f.World.Step(0f);
        // The weight turns the bone from its rest pose towards the clip's, so half weight means 20
        // of the 40 degrees.
        var expected = Quaternion.Slerp(rest, rest * Mathx.Euler(40f, 0f, 0f), weight);
        Assert.True(Mathx.Angle(expected, spine.LocalRotation) < 0.5f, $"off by {Mathx.Angle(expected, spine.LocalRotation):F2}°");
    }

    [Fact]
    public void Pose_keys_move_the_character_along_them()
    {
        using var f = new CharacterFixture(null);
        // Key times count from the clip's start at 1 s. Player time 2 is therefore clip time 1,
        // halfway between the first two keys: z = 5 and heading 45.
        var keys = new PoseKeysClip()
            .Key(0f, new Vector3(0f, 0f, 0f), 0f)
            .Key(2f, new Vector3(0f, 0f, 10f), 90f)
            .Key(4f, new Vector3(10f, 0f, 10f), 90f);
        var t = new TimelineAsset();
        t.AddTrack(new AnimationTrack("Player")).AddPoses(1f, 4f, keys);
        t.Duration = 6f;
        var p = TimelineRig.MakePlayer(f.World, t);
        p.SetBinding("Player", f.Controller);
        p.Play();
        (float Time, Vector3 Position, float Heading)[] table =
        {
            (1f, Vector3.Zero, 0f), (2f, new Vector3(0f, 0f, 5f), 45f), (3f, new Vector3(0f, 0f, 10f), 90f), (4f, new Vector3(5f, 0f, 10f), 90f),
        };
        foreach (var (time, position, heading) in table)
        {
            p.Time = time;
            f.World.Step(0f);
            Assert.True(Vector3.Distance(position, f.Hero.Transform.Position) < 1e-3f, $"at {time}: {f.Hero.Transform.Position}");
            Assert.Equal(heading, Mathx.ToEuler(f.Hero.Transform.Rotation).Y, 1);
        }
        // Past the clip the character stays where the timeline left it.
        p.Time = 5.5f;
        f.World.Step(0f);
        // The expected place is the one evaluated last, at 4 s, and not the final key at x = 10,
        // because the jump to 5.5 s skipped the rest of the clip.
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 10f), f.Hero.Transform.Position) < 1e-3f);
    }
}
