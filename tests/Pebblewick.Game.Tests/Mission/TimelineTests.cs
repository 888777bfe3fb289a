/*
 * Plays a thirty-second cutscene on a CutsceneFixture and checks what it takes from the player,
 * HUD, controls and camera brain, and what it gives back at the end or after a skip.
 * AssertTakenOver and AssertGivenBack describe those two states in full, and the fixture's journal
 * shows the start and end events in order. The remaining tests call the guest's handler and the
 * controller's binding step directly, or count allocations over steady frames.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Timeline;
using Pebblewick.Game.Mission;
using CharacterController = Pebblewick.Game.Player.CharacterController;

namespace Pebblewick.Game.Tests.Mission;

public class TimelineTests
{
    /// <summary>
    /// The last check compares camera positions to within 0.01, so it passes only when the output
    /// camera really stands at the shot, not while it is still blending from elsewhere.
    /// </summary>
    private static void AssertTakenOver(CutsceneFixture f)
    {
        Assert.True(f.Manager.IsTimelinePlaying);
        Assert.False(f.PlayerHasControl);
        Assert.True(f.UI.IsFocus);
        Assert.False(f.Controls.Interactable);
        Assert.True(f.Cameras.ActiveSelf);
        Assert.Equal(BrainUpdateMethod.SmartUpdate, f.Brain.UpdateMethod);
        Assert.True(Vector3.Distance(f.Shot.Transform.Position, f.Spine.OutputCamera!.Transform.Position) < 0.01f, "the cutscene's shot is on screen");
    }

    /// <summary>
    /// The heading is the yaw expected of both the player and the orbit cameras. Its default is
    /// where a full cutscene leaves the player; a test that skips early has to pass the yaw the
    /// player has reached by then.
    /// </summary>
    private static void AssertGivenBack(CutsceneFixture f, float heading = CutsceneFixture.PlayerHeading)
    {
        Assert.False(f.Manager.IsTimelinePlaying);
        Assert.True(f.PlayerHasControl);
        Assert.False(f.UI.IsFocus);
        Assert.True(f.Controls.Interactable);
        Assert.False(f.Cameras.ActiveSelf);
        Assert.False(f.Root.ActiveSelf);
        Assert.False(f.Manager.SkipButton!.SceneObject.ActiveSelf);
        // Physics-step timing after a cutscene, whatever the timing was before it.
        Assert.Equal(BrainUpdateMethod.FixedUpdate, f.Brain.UpdateMethod);
        Assert.True(Vector3.Distance(f.Shot.Transform.Position, f.Spine.OutputCamera!.Transform.Position) > 1f, "the gameplay camera is back");
        // The camera is behind the player, who was left facing east.
        Assert.Equal(heading, SpineWorld.Yaw(f.Spine.Player.Transform.Rotation), 1);
        // Every orbit is checked, not just the one on screen, so whichever goes live looks the
        // same way as the player.
        foreach (var o in f.Spine.Orbits) Assert.Equal(heading, o.XAxis.Value, 1);
        // The guest is back under its holder with its state machine and ground contact.
        Assert.Same(f.Holder, f.Character.Transform.Parent);
        Assert.Same(f.HolderDefinition, f.HolderAnimator.Definition);
        Assert.True(f.Grounder.Enabled);
    }

    [Fact]
    public void ACutsceneTakesThePlayerHudAndControlsAndGivesThemBackAtTheEnd()
    {
        using var f = new CutsceneFixture();
        // Starting from LateUpdate makes both changes visible: SmartUpdate during the cutscene,
        // and FixedUpdate afterwards instead of a return to the starting value.
        f.Brain.UpdateMethod = BrainUpdateMethod.LateUpdate;
        f.StartCutscene();
        AssertTakenOver(f);
        Assert.Equal(["start"], f.Journal);
        Assert.False(f.Skip.SceneObject.ActiveSelf);
        f.Spine.StepSeconds(1f);
        Assert.True(f.Skip.SceneObject.ActiveSelf, "the cutscene shows its skip button");

        // Handed over: detached, timeline-driven, the holder following it, no state machine or ground contact.
        f.Spine.StepSeconds(9f);
        AssertTakenOver(f);
        Assert.Null(f.Character.Transform.Parent);
        Assert.Null(f.HolderAnimator.Definition);
        Assert.False(f.Grounder.Enabled);
        Assert.True(Vector3.Distance(f.Character.Transform.Position, CutsceneFixture.GuestStart) > 1f, "the timeline moves the guest");
        Assert.Equal(f.Character.Transform.Position, f.Holder.Position);

        // Ten seconds have been stepped since the start, so this covers the rest of the duration
        // plus 0.1 s to be past the end.
        f.Spine.StepSeconds(CutsceneFixture.Duration - 10f + 0.1f);
        AssertGivenBack(f);
        Assert.Equal(["start", "end"], f.Journal);
        // Where the cutscene left it, holder and character together.
        Assert.True(Vector3.Distance(CutsceneFixture.GuestEnd, f.Character.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(CutsceneFixture.GuestEnd, f.Holder.Position) < 0.05f);

        // Control really is back: the robot walks again.
        var at = f.Spine.Player.Transform.Position;
        f.Spine.Input.SetAxis("Vertical", 1f);
        f.Spine.StepSeconds(1f);
        Assert.True(Vector3.Distance(at, f.Spine.Player.Transform.Position) > 0.5f);
    }

    [Fact]
    public void SkippingAThirtySecondCutsceneAtFiveSecondsPlaysTheLastTenthAndEndsNormally()
    {
        using var f = new CutsceneFixture();
        f.StartCutscene();
        // StartCutscene has already played one frame, so stepping one frame less than 5 s brings
        // the director to 5 s.
        f.Spine.StepSeconds(5f - SpineWorld.Dt);
        Assert.Equal(5f, f.Director.Time, 2);
        f.Skip.OnClick.Invoke();
        // A skip jumps to 0.1 s before the end, 30 - 0.1 = 29.9, and not to the end itself. The
        // timeline then plays out normally, which puts the guest in its final pose and raises the
        // usual end event.
        Assert.Equal(29.9f, f.Director.Time, 4);
        f.Spine.Step(2);
        AssertTakenOver(f); // not yet: 0.1 s remain
        Assert.Equal(["start"], f.Journal);
        // With the two frames above, six frames have now covered the 0.1 s that was left.
        f.Spine.Step(4);
        AssertGivenBack(f);
        Assert.Equal(["start", "end"], f.Journal);
        Assert.True(Vector3.Distance(CutsceneFixture.GuestEnd, f.Character.Transform.Position) < 0.01f, "a skip still ends on the last frame");
    }

    [Fact]
    public void PlayingAgainAfterTheEndTakesOverAgainAndPlayFromTimelinesLeavesOneSkipHandler()
    {
        using var f = new CutsceneFixture();
        f.StartCutscene();
        f.Skip.OnClick.Invoke();
        f.Spine.StepSeconds(0.2f);
        // Skipped in its first frame, the player's turn has only begun; the camera follows wherever the player faces.
        AssertGivenBack(f, SpineWorld.Yaw(f.Spine.Player.Transform.Rotation));
        // This starts the controller directly, without the fixture's StartCutscene, and must take
        // over just the same.
        f.Controller.Play();
        f.Spine.Step();
        AssertTakenOver(f);
        // The second play must not add its handler on top of the first, or one click would skip
        // twice.
        Assert.Equal(1, f.Skip.OnClick.Count);
        Assert.Null(f.Character.Transform.Parent);
        f.Skip.OnClick.Invoke();
        f.Spine.StepSeconds(0.2f);
        AssertGivenBack(f, SpineWorld.Yaw(f.Spine.Player.Transform.Rotation));
        // Both plays were skipped almost at once, so the player has turned only a little and stays
        // well short of the heading a full play gives.
        Assert.True(SpineWorld.Yaw(f.Spine.Player.Transform.Rotation) < 10f);
        Assert.Equal(["start", "end", "start", "end"], f.Journal);
    }

    [Fact]
    public void AHandlerWhoseCharacterHasNoParentAdoptsItInsteadOfDetachingIt()
    {
        using var f = new CutsceneFixture(guestParented: false);
        Assert.Null(f.Character.Transform.Parent);
        var before = f.Character.Transform.Position;
        // The same call detaches a character that has a parent and adopts one that has none.
        // Either way the state machine and ground contact are switched off.
        f.Guest.IsTimeLine(true);
        Assert.Same(f.Holder, f.Character.Transform.Parent);
        Assert.Equal(before, f.Character.Transform.Position); // world pose kept
        Assert.Null(f.HolderAnimator.Definition);
        Assert.False(f.Grounder.Enabled);
        Assert.True(f.Guest.SceneObject.ActiveSelf);
        // Releasing restores the definition and the ground contact but leaves the character under
        // the holder, although it had no parent at first.
        f.Guest.IsTimeLine(false);
        Assert.Same(f.Holder, f.Character.Transform.Parent);
        Assert.Same(f.HolderDefinition, f.HolderAnimator.Definition);
        Assert.True(f.Grounder.Enabled);
    }

    [Fact]
    public void PlayerSetBindsThePlayerAndCameraOutputsByNameAndLeavesTheOthers()
    {
        using var f = new CutsceneFixture();
        f.Spine.Settle();
        // A second track of the same name shows that binding goes by name and does not stop at the
        // first match.
        var extra = f.Timeline.AddTrack(new AnimationTrack("Player"));
        f.Controller.PlayerSet();
        Assert.Same(f.Spine.Animator, f.Director.GetBinding(f.Timeline.FindTrack("Player")!));
        Assert.Same(f.Spine.Animator, f.Director.GetBinding(extra)); // every output of the name
        Assert.Same(f.Brain, f.Director.GetBinding("Camera"));
        Assert.Same(f.Character, f.Director.GetBinding(f.GuestTrack));

        // A humanoid controller on the player object decides the character the "Player" output drives.
        var rider = new SceneObject("Rider", f.Spine.Player.Transform).AddComponent<AnimationController>();
        f.Spine.Player.AddComponent<CharacterController>(c => c.m_Character = rider);
        // The call is repeated so that the rider, added since the last one, is found and replaces
        // the player's own animator.
        f.Controller.PlayerSet();
        Assert.Same(rider, f.Director.GetBinding(extra));
    }

    [Fact]
    public void WithoutSetPlayerTheOutputsKeepWhatTheyWereBoundTo()
    {
        using var f = new CutsceneFixture();
        // Must be cleared before the start, since that is when the outputs would be bound.
        f.Controller.SetPlayer = false;
        f.StartCutscene();
        Assert.Null(f.Director.GetBinding("Camera"));
        Assert.Null(f.Director.GetBinding("Player"));
        Assert.True(f.Manager.IsTimelinePlaying);
        Assert.True(Vector3.Distance(f.Shot.Transform.Position, f.Spine.OutputCamera!.Transform.Position) > 1f, "nothing drives the brain");
    }

    [Fact]
    public void TheHolderKeepsAnUnadoptedCharacterAtItsOriginBetweenCutscenes()
    {
        using var f = new CutsceneFixture();
        f.Spine.Settle();
        // Taken by a hook outside any cutscene, the character stands detached; upkeep pulls it to local zero.
        f.Guest.IsTimeLine(true);
        Assert.Null(f.Character.Transform.Parent);
        // A rotation tilted about all three axes, with a Y component of about 0.31 once
        // normalised, so the zero checked below can only come from the upkeep.
        f.Character.Transform.LocalRotation = Quaternion.Normalize(new Quaternion(0.1f, 0.3f, 0.2f, 0.9f));
        f.Spine.Step();
        Assert.Equal(Vector3.Zero, f.Character.Transform.LocalPosition);
        Assert.Equal(0f, f.Character.Transform.LocalRotation.Y, 5);
    }

    [Fact]
    public void SteadyCutsceneFramesAllocateNothing()
    {
        using var f = new CutsceneFixture();
        // The skip keys are added so that their per-frame work is part of the measurement.
        f.Manager.SceneObject.AddComponent<CutsceneSkipKeys>();
        f.StartCutscene();
        // Two seconds take the cutscene past the moment its skip button appears, leaving start-up
        // work outside the count.
        f.Spine.StepSeconds(2f);
        using var before = AllocationWindow.Start();
        f.Spine.Step(300);
        long allocated = before.Bytes;
        Assert.True(f.Manager.IsTimelinePlaying, "still in the cutscene while measuring");
        Assert.Equal(f.Character.Transform.Position, f.Holder.Position);
        Assert.Equal(0, allocated);
    }
}
