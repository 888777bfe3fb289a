/*
 * Checks story actions that place a character on a mark, play a state and switch hand IK, along
 * with the helpers around them: props that follow a bone, the head look and turning toward a
 * target. Tests run in a StoryScene, whose speaker serves as the character or whose world takes an
 * extra one. An action or helper is started by a direct call, after which frames of 1/60 s are
 * stepped and poses, weights and animator states are read. Some effects, such as StateIK's
 * weights, are there as soon as the call returns, while movement and fades need frames to pass.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Animation.IK;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;
using Camera = Pebblewick.Engine.Cameras.Camera;

namespace Pebblewick.Game.Tests.Mission;

public class ActionTests
{
    /// <summary>
    /// Makes an empty object whose pose serves as the target of an action; yaw is in degrees about
    /// the vertical.
    /// </summary>
    private static SceneObject Mark(StoryScene s, Vector3 at, float yaw)
    {
        var m = new SceneObject(s.World, "Mark");
        m.Transform.SetPositionAndRotation(at, Mathx.Euler(0f, yaw, 0f));
        return m;
    }

    [Fact]
    public void ASnappingActionHoldsTheCharacterOnItsMarkForHalfASecondAndThenLetsGo()
    {
        using var s = new StoryScene();
        var mark = Mark(s, new Vector3(4f, 0f, 2f), 90f);
        var stand = s.Action(s.Speaker.SceneObject, "Point", a => a.TeleportPosition = mark.Transform);
        // SetAction alone does not put the character on its mark; the move comes with the next
        // frame.
        stand.SetAction();
        Assert.False(stand.IsOnMark);
        s.Step(1);
        Assert.Equal(new Vector3(4f, 0f, 2f), s.Speaker.Transform.Position);
        Assert.Equal(90f, SpineWorld.Yaw(s.Speaker.Transform.Rotation), 2);
        // Pushed off within the half second, it is put back the next frame.
        s.Step(10);
        s.Speaker.Transform.Position = Vector3.Zero;
        s.Step(1);
        Assert.Equal(new Vector3(4f, 0f, 2f), s.Speaker.Transform.Position);
        // Together with the earlier steps this makes 32 frames, about 0.53 s, just past the half
        // second of holding.
        s.Step(20);
        Assert.True(stand.IsOnMark);
        // The hold is over, so a position written now must survive the following frames.
        s.Speaker.Transform.Position = Vector3.Zero;
        s.Step(5);
        Assert.Equal(Vector3.Zero, s.Speaker.Transform.Position);
    }

    [Fact]
    public void AGlidingActionCoversAThirtiethOfTheWayPerFrameAndStopsAfterTwoSeconds()
    {
        using var s = new StoryScene();
        var mark = Mark(s, new Vector3(0f, 0f, 30f), 0f);
        var walk = s.Action(s.Speaker.SceneObject, "Point", a => { a.TeleportPosition = mark.Transform; a.Lerp = true; });
        Assert.Equal(2f, walk.LerpSpeed);
        walk.SetAction();
        s.Step(1);
        // 1/60 s x 2 per second of the remaining distance: about 3 % per frame.
        Assert.Equal(1f, s.Speaker.Transform.Position.Z, 3);
        s.Step(1);
        // The second frame takes a thirtieth of the 29 units that are left, so the steps shrink
        // and the mark is approached without being overshot.
        Assert.Equal(1f + 29f / 30f, s.Speaker.Transform.Position.Z, 3);
        // Two frames plus 1.9 s is about 1.93 s and still inside the glide; 0.15 s more passes the
        // limit of 2 s.
        s.StepSeconds(1.9f);
        Assert.False(walk.IsOnMark);
        s.StepSeconds(0.15f);
        Assert.True(walk.IsOnMark);
        float z = s.Speaker.Transform.Position.Z;
        // After 120 frames about 30 x (29/30)^120, or 0.5 units, remain. The action ends by time,
        // so it stops near 29.5 and not on the mark.
        Assert.InRange(z, 29f, 30f);
        s.Step(30);
        // Exact equality on purpose: once the glide has ended, not even a small remainder may be
        // added.
        Assert.Equal(z, s.Speaker.Transform.Position.Z);
    }

    [Fact]
    public void AnActionCrossFadesToItsStateFiresItsHooksAndSwitchesItsHandIk()
    {
        using var s = new StoryScene();
        var body = s.Speaker.SceneObject.AddComponent<FullBodyIK>();
        var holder = new SceneObject(s.World, "Crate handles");
        var left = new SceneObject(s.World, "Left grip", holder.Transform).Transform;
        var right = new SceneObject(s.World, "Right grip", holder.Transform).Transform;
        // Both grips hang under the holder, so they would move with it if the prop were moved.
        var ik = holder.AddComponent<StateIK>(k => { k.Body = body; k.LeftHand = left; k.RightHand = right; });
        var hooks = new List<string>();
        var grip = s.Action(s.Speaker.SceneObject, "Grip", a => a.Ik = ik);
        grip.OnActionStart.AddListener(() => hooks.Add("start"));
        grip.OnActionStop.AddListener(() => hooks.Add("stop"));

        grip.SetAction();
        // Ten frames, about 0.17 s, give the cross-fade time to finish before the state name is
        // read.
        s.Step(10);
        Assert.Equal("Grip", s.SpeakerAnimator.GetCurrentStateName());
        Assert.True(s.SpeakerAnimator.GetBool("Action"));
        Assert.Same(left, body.LeftHandEffector.Target);
        Assert.Same(right, body.RightHandEffector.Target);
        Assert.Equal(1f, body.LeftHandEffector.PositionWeight);
        Assert.Equal(1f, body.RightHandEffector.PositionWeight);
        // StateIK was left at its defaults here, which drive the position of the hands but not
        // their rotation.
        Assert.Equal(0f, body.RightHandEffector.RotationWeight);

        grip.StopAction();
        s.Step(10);
        Assert.Equal("None", s.SpeakerAnimator.GetCurrentStateName());
        Assert.False(s.SpeakerAnimator.GetBool("Action"));
        Assert.Equal(0f, body.LeftHandEffector.PositionWeight);
        Assert.Equal(0f, body.RightHandEffector.PositionWeight);
        // The whole list is compared, so a hook that fired twice or in the wrong order would fail
        // as well.
        Assert.Equal(["start", "stop"], hooks);
    }

    [Theory]
    // position, rotation -> weights while on
    [InlineData(true, false, 1f, 0f)]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(true, true, 1f, 1f)]
    public void StateIkDrivesTheWeightsItIsToldTo(bool position, bool rotation, float positionWeight, float rotationWeight)
    {
        using var s = new StoryScene();
        var body = s.Speaker.SceneObject.AddComponent<FullBodyIK>();
        var holder = new SceneObject(s.World, "Rail");
        var right = new SceneObject(s.World, "Right grip", holder.Transform).Transform;
        var ik = holder.AddComponent<StateIK>(k => { k.Body = body; k.RightHand = right; k.EffectPostion = position; k.EffectRotation = rotation; });
        // No frame is stepped in this test: SetIk must write the targets and weights before it
        // returns.
        ik.SetIk(true);
        Assert.Equal(positionWeight, body.RightHandEffector.PositionWeight);
        Assert.Equal(rotationWeight, body.RightHandEffector.RotationWeight);
        // No left target: the left hand is left alone.
        Assert.Null(body.LeftHandEffector.Target);
        ik.SetIk(false);
        Assert.Equal(0f, body.RightHandEffector.PositionWeight + body.RightHandEffector.RotationWeight);
    }

    [Fact]
    public void StateIkGivesTheFingerPosersTheirPoseSourcesWhileOn()
    {
        using var s = new StoryScene();
        var hand = new SceneObject(s.World, "Hand", s.Speaker.Transform);
        // The poser starts disabled, so finding it enabled later is the work of SetIk.
        var poser = hand.AddComponent<HandPoser>(p => p.Enabled = false);
        var pose = new SceneObject(s.World, "Fist pose").Transform;
        // No body or hand targets are given, so the poser has to be served without them.
        var ik = new SceneObject(s.World, "Holder").AddComponent<StateIK>(k => { k.RightHandPoser = poser; k.RightHandPoseTransfrom = pose; });
        ik.SetIk(true);
        Assert.Same(pose, poser.PoseSource);
        Assert.True(poser.Enabled);
        ik.SetIk(false);
        Assert.Null(poser.PoseSource);
        Assert.False(poser.Enabled);
    }

    [Theory]
    [InlineData(false, 1f, 0f)]
    [InlineData(true, 0f, 0f)]
    public void StateIkFollowsItsOwnEnablingOnlyWhenNotManual(bool manual, float whileEnabled, float afterDisable)
    {
        using var s = new StoryScene();
        var body = s.Speaker.SceneObject.AddComponent<FullBodyIK>();
        var holder = new SceneObject(s.World, "Holder");
        // The holder is inactive while the component is added and set up, so enabling happens at
        // SetActive(true), when the fields already hold their values.
        holder.SetActive(false);
        var left = new SceneObject(s.World, "Left grip", holder.Transform).Transform;
        var ik = holder.AddComponent<StateIK>(k => { k.Manual = manual; k.Body = body; k.LeftHand = left; });
        holder.SetActive(true);
        Assert.Equal(whileEnabled, body.LeftHandEffector.PositionWeight);
        if (manual)
        {
            ik.SetIk(true);
            Assert.Equal(1f, body.LeftHandEffector.PositionWeight);
            // In manual mode disabling the component leaves the weight at 1; only the Reset below
            // brings it back to 0.
            ik.Enabled = false;
            Assert.Equal(1f, body.LeftHandEffector.PositionWeight);
            ik.Reset();
        }
        else ik.Enabled = false;
        Assert.Equal(afterDisable, body.LeftHandEffector.PositionWeight);
    }

    [Fact]
    public void ResetSwitchesTheIkOffAndPutsTheHolderBackWhereItWasCreated()
    {
        using var s = new StoryScene();
        var holder = new SceneObject(s.World, "Crate");
        holder.Transform.SetPositionAndRotation(new Vector3(1f, 0f, 2f), Mathx.Euler(0f, 30f, 0f));
        // The start pose is taken when the component is added, so the holder must already stand at
        // its place; the move afterwards is what Reset undoes.
        var ik = holder.AddComponent<StateIK>();
        holder.Transform.SetPositionAndRotation(new Vector3(8f, 1f, 8f), Quaternion.Identity);
        ik.Reset();
        Assert.Equal(new Vector3(1f, 0f, 2f), holder.Transform.Position);
        Assert.Equal(30f, SpineWorld.Yaw(holder.Transform.Rotation), 2);
    }

    [Fact]
    public void APropFollowingABoneRampsUpAndSitsOnItWithTheCharactersRotation()
    {
        using var s = new StoryScene();
        var character = new SceneObject(s.World, "Ally");
        // The character's yaw of 90 and the prop's offset of 10 add up to the 100 degrees expected
        // at the end.
        character.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        RigBuilder.Humanoid(character.Transform);
        var animator = character.AddComponent<AnimationController>(a => a.Avatar = Avatar.Humanoid("Ally"));
        var prop = new SceneObject(s.World, "Radio");
        prop.Transform.Position = new Vector3(0f, 0f, -5f);
        var follow = prop.AddComponent<TransformPositionLerp>(f =>
        {
            f.m_Animator = animator;
            f.BoneToFollow = HumanBone.RightHand;
            f.RotationOffset = new Vector3(0f, 10f, 0f);
        });
        s.Step(1);
        // Not following yet: nothing moves.
        Assert.Equal(new Vector3(0f, 0f, -5f), prop.Transform.Position);
        // Until this call the prop ignores the bone, as the frame before it shows.
        follow.StartLerp(true);
        s.Step(1);
        var hand = animator.GetBoneTransform(HumanBone.RightHand)!;
        float first = Vector3.Distance(prop.Transform.Position, hand.Position);
        // The follow strength ramps up, so one frame must leave a visible gap; after six frames
        // the gap has to be below a thousandth.
        Assert.True(first > 0.1f, $"the first frame only closes part of the way ({first})");
        s.Step(5);
        Assert.True(Vector3.Distance(prop.Transform.Position, hand.Position) < 1e-3f);
        Assert.Equal(100f, SpineWorld.Yaw(prop.Transform.Rotation), 1);
    }

    [Fact]
    public void MakeChildFollowsUnderTheCharacterAndReturnsToItsParentAtThePoseItWasLeftIn()
    {
        using var s = new StoryScene();
        var character = new SceneObject(s.World, "Ally");
        RigBuilder.Humanoid(character.Transform);
        var animator = character.AddComponent<AnimationController>(a => a.Avatar = Avatar.Humanoid("Ally"));
        var shelf = new SceneObject(s.World, "Shelf");
        var prop = new SceneObject(s.World, "Crate lid", shelf.Transform);
        var follow = prop.AddComponent<TransformPositionLerp>(f => { f.m_Animator = animator; f.MakeChild = true; f.BoneToFollow = HumanBone.LeftHand; });
        s.Step(1);
        follow.StartLerp(true);
        // The new parent is in place as soon as StartLerp returns, and it is the character's root,
        // not the bone that is followed.
        Assert.Same(character.Transform, prop.Transform.Parent);
        s.Step(10);
        // Taken in world space: going back to the shelf must keep this position and not restore
        // the one the prop had before.
        var left = prop.Transform.Position;
        follow.StartLerp(false);
        Assert.Same(shelf.Transform, prop.Transform.Parent);
        Assert.True(Vector3.Distance(left, prop.Transform.Position) < 1e-4f);
        // More frames after the stop show that the prop is no longer pulled toward the hand.
        s.Step(5);
        Assert.True(Vector3.Distance(left, prop.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void TheHeadLookFadesInOverHalfASecondWhileTheCameraIsBehindAndOutWhenThePlayerMoves()
    {
        using var s = new StoryScene();
        var ally = new SceneObject(s.World, "Ally");
        var look = ally.AddComponent<LookAtIK>();
        var camera = new SceneObject(s.World, "Camera").AddComponent<Camera>();
        // Seen from the origin this lies about 124 degrees away from forward, +Z, and so behind
        // the ally.
        camera.Transform.Position = new Vector3(3f, 1.6f, -2f);
        var handler = ally.AddComponent<LookAtIKHandler>(h => h.camera = camera);
        Assert.Equal(150f, handler.viewAngle);
        s.Step(1);
        Assert.True(handler.IsLooking);
        // Fifteen frames in all, 0.25 s, are half of the fade, hence a weight of 0.5; twenty more
        // carry it past the end, where it must stay at 1.
        s.Step(14);
        Assert.Equal(0.5f, look.Weight, 2);
        s.Step(20);
        Assert.Equal(1f, look.Weight);

        // The player runs: the look fades out.
        s.PlayerBody.IsKinematic = false;
        s.PlayerBody.UseGravity = false;
        s.PlayerBody.Velocity = new Vector3(0f, 0f, 3f);
        s.Step(15);
        // IsLooking drops at once as the wanted state, while the weight is still on its way down.
        Assert.False(handler.IsLooking);
        Assert.Equal(0.5f, look.Weight, 1);
        s.Step(20);
        Assert.Equal(0f, look.Weight);
    }

    [Fact]
    public void TheHeadLookStaysOffWhileTheCameraIsInFront()
    {
        using var s = new StoryScene();
        var ally = new SceneObject(s.World, "Ally");
        var look = ally.AddComponent<LookAtIK>();
        var camera = new SceneObject(s.World, "Camera").AddComponent<Camera>();
        // Only about 14 degrees to the side of forward, +Z, so the camera is in front of the ally.
        camera.Transform.Position = new Vector3(1f, 1.6f, 4f);
        ally.AddComponent<LookAtIKHandler>(h => h.camera = camera);
        // One second, twice the length of the fade, so a look that had started would show clearly
        // in the weight.
        s.Step(60);
        Assert.Equal(0f, look.Weight);
    }

    [Fact]
    public void LookAtTurnsTheCharacterAboutTheVerticalOnlyTowardItsTarget()
    {
        using var s = new StoryScene();
        var target = new SceneObject(s.World, "Robot");
        // Raised by 5 units, so a turn aimed straight at the target would tip the character
        // upward.
        target.Transform.Position = new Vector3(10f, 5f, 0f);
        for (int i = 0; i < 120; i++)
        {
            s.Speaker.LookAt(target.Transform, 5f);
            s.Step(1);
        }
        Assert.Equal(90f, SpineWorld.Yaw(s.Speaker.Transform.Rotation), 1);
        // The height of the rotated forward axis is the sine of the pitch, so zero means the
        // character stayed upright.
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitZ, s.Speaker.Transform.Rotation).Y, 3);
        // There is no assertion after this: a missing target has to be accepted, and an exception
        // would fail the test.
        s.Speaker.LookAt(null, 5f);
    }
}
