/*
 * Checks the order and exact frame of each step in a camera focus shot, along with its manual end,
 * control flags, pause, player tracking and deactivation. Each test configures the shot through
 * CameraFocusScene, calls Focus, steps frames and compares the recorded events. At 64 frames a
 * second a delay of t seconds takes t * 64 frames, rounded up, and a zero delay still takes one
 * frame. OrderWithinFrames puts the events into a fixed order before whole lists are compared.
 */
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Tests.Mission;

public class CameraFocusTests
{
    [Fact]
    public void DefaultsAndTheIdleCamera()
    {
        using var s = new CameraFocusScene();
        var f = s.Focus;
        Assert.Equal(5f, f.FocusTimer);
        Assert.Equal(11, f.Priority);
        Assert.Equal(new BlendDefinition(BlendStyle.EaseInOut, 2f), f.BlendModeStart);
        Assert.Equal(new BlendDefinition(BlendStyle.EaseInOut, 2f), f.BlendModeEnd);
        Assert.True(f.OffControls && f.OnControls && f.DisableAtEnd);
        Assert.False(f.EndManually || f.FollowPlayer || f.LookAtPlayer);
        Assert.Equal(0f, f.StartDelay + f.StartEventDelay + f.EndEventDelay);
        // Started: the shot's camera waits switched off, and the orbit camera is live.
        Assert.False(s.ShotCamera.SceneObject.ActiveSelf);
        Assert.Same(s.Orbit, s.Brain.ActiveVirtualCamera);
    }

    /// <summary>
    /// With the defaults: switch in the next frame, start hook the frame after, end blend 5 s
    /// (320 frames) after the hook, switch back 0.1 s (7 frames) later, end hook and control
    /// back the frame after that.
    /// </summary>
    [Fact]
    public void ADefaultShotRunsOnItsTimings()
    {
        // The end blend must differ from the start blend here; with both left at EaseInOut 2 the
        // change at frame 322 would leave no event.
        using var s = new CameraFocusScene(f => f.BlendModeEnd = new BlendDefinition(BlendStyle.Linear, 3f));
        s.Focus.Focus();
        s.Step(1);
        Assert.Same(s.ShotCamera, s.Brain.ActiveVirtualCamera);
        // The start blend has to be in place when the camera comes on, or the move to the shot
        // would use the brain's own 0.5 s linear blend.
        Assert.Equal(new BlendDefinition(BlendStyle.EaseInOut, 2f), s.Brain.ActiveBlend);
        s.Step(400);
        Assert.Equal(
        [
            "1: blend EaseInOut 2", "1: camera on at 11", "1: hud focus on", "1: control off",
            "2: start hook",
            "322: blend Linear 3",
            "329: camera off at 0",
            "330: end hook", "330: hud focus off", "330: control on",
        ], OrderWithinFrames(s.Events));
        Assert.Same(s.Orbit, s.Brain.ActiveVirtualCamera);
        // DisableAtEnd is true by default, yet a shot that ends on its timer leaves its object on;
        // the flag shows its effect after a manual end.
        Assert.True(s.Focus.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// First row: 0.5 s is frame 32, then 16 more give 48, 64 more give 112, the fixed 0.1 s gives
    /// 119 and 32 more give 151. Second row: the zero delays cost one frame each, so 1, 65, 66, 73
    /// and 74.
    /// </summary>
    [Theory]
    // start delay, start event delay, focus timer, end event delay -> switch, start hook, end blend, switch back, end hook
    [InlineData(0.5f, 0.25f, 1f, 0.5f, 32, 48, 112, 119, 151)]
    [InlineData(0f, 1f, 0f, 0f, 1, 65, 66, 73, 74)]
    public void EachDelayComesBetweenItsTwoSteps(float startDelay, float startEventDelay, float timer, float endEventDelay,
        int switchOn, int startHook, int endBlend, int switchOff, int endHook)
    {
        using var s = new CameraFocusScene(f =>
        {
            f.StartDelay = startDelay;
            f.StartEventDelay = startEventDelay;
            f.FocusTimer = timer;
            f.EndEventDelay = endEventDelay;
            f.BlendModeStart = new BlendDefinition(BlendStyle.EaseIn, 1f);
            f.BlendModeEnd = new BlendDefinition(BlendStyle.HardOut, 1.5f);
        });
        s.Focus.Focus();
        s.Step(200);
        Assert.Equal(
        [
            $"{switchOn}: blend EaseIn 1", $"{switchOn}: camera on at 11", $"{switchOn}: hud focus on", $"{switchOn}: control off",
            $"{startHook}: start hook",
            $"{endBlend}: blend HardOut 1.5",
            $"{switchOff}: camera off at 0",
            $"{endHook}: end hook", $"{endHook}: hud focus off", $"{endHook}: control on",
        ], OrderWithinFrames(s.Events));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AManualEndHoldsTheShotUntilFocusEnd(bool disableAtEnd)
    {
        using var s = new CameraFocusScene(f =>
        {
            f.EndManually = true;
            f.FocusTimer = 1f;
            f.EndEventDelay = 0.5f;
            f.DisableAtEnd = disableAtEnd;
        });
        s.Focus.Focus();
        s.Step(600);
        // Past timer + 0.1 s by far: still live, still without control, no end hook.
        Assert.True(s.ShotCamera.SceneObject.ActiveSelf);
        Assert.Same(s.ShotCamera, s.Brain.ActiveVirtualCamera);
        Assert.False(s.Input.CanControl);
        Assert.DoesNotContain(s.Events, e => e.EndsWith("end hook"));

        // Takes effect at once, without a step: the camera is off and its priority 0 on return.
        // Only the end hook waits, for EndEventDelay.
        s.Focus.FocusEnd();
        Assert.False(s.ShotCamera.SceneObject.ActiveSelf);
        Assert.Equal(0, s.ShotCamera.Priority);
        // The 0.5 s delay is 32 frames counted from frame 600, so nothing may fire after 31 and
        // the hook comes at 632.
        s.Step(31);
        Assert.DoesNotContain(s.Events, e => e.EndsWith("end hook"));
        Assert.True(s.Focus.SceneObject.ActiveSelf);
        s.Step(1);
        Assert.Contains("632: end hook", s.Events);
        Assert.True(s.Input.CanControl);
        Assert.False(s.Hud.IsFocus);
        Assert.Equal(!disableAtEnd, s.Focus.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first row never takes control away; the second takes it and doesn't give it back. In
    /// both, HUD focus is on exactly when control is off.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheControlFlagsDecideWhoDrivesDuringAndAfter(bool offControls, bool onControls)
    {
        using var s = new CameraFocusScene(f =>
        {
            f.OffControls = offControls;
            f.OnControls = onControls;
            f.FocusTimer = 1f;
        });
        s.Focus.Focus();
        s.Step(10);
        Assert.Equal(!offControls, s.Input.CanControl);
        Assert.Equal(offControls, s.Hud.IsFocus);
        s.Step(200);
        Assert.Contains(s.Events, e => e.EndsWith("end hook"));
        Assert.False(s.ShotCamera.SceneObject.ActiveSelf);
        Assert.Equal(onControls, s.Input.CanControl);
        Assert.Equal(!onControls, s.Hud.IsFocus);
        // Checks that nothing changes control later, long after the end hook at frame 74.
        s.Step(100);
        Assert.Equal(onControls, s.Input.CanControl);
    }

    [Fact]
    public void APauseFreezesTheShot()
    {
        using var s = new CameraFocusScene(f =>
        {
            f.FocusTimer = 1f;
            f.BlendModeEnd = new BlendDefinition(BlendStyle.Linear, 3f);
        });
        s.Focus.Focus();
        // Stops halfway through the 1 s focus time, after the start hook at frame 2 and before the
        // end blend due at frame 66.
        s.Step(32);
        int before = s.Events.Count;
        // With the time scale at 0 the waits make no progress though frames keep counting, so 66,
        // 73 and 74 become 1066, 1073 and 1074.
        s.Manager.TimeScale(0f);
        s.Step(1000);
        Assert.Equal(before, s.Events.Count);
        Assert.True(s.ShotCamera.SceneObject.ActiveSelf);
        s.Manager.TimeScale(1f);
        s.Step(100);
        // Unpaused, the shot resumes where it stood: 1000 frames later than it would have.
        Assert.Equal(["1066: blend Linear 3", "1073: camera off at 0", "1074: end hook", "1074: hud focus off", "1074: control on"], OrderWithinFrames(s.Events.Skip(before).ToList()));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheShotCanFollowOrAimAtThePlayer(bool follow, bool lookAt)
    {
        using var s = new CameraFocusScene(f =>
        {
            f.FollowPlayer = follow;
            f.LookAtPlayer = lookAt;
        });
        s.Focus.Focus();
        // The camera comes on in frame 1, so its targets are set by now. A target whose flag is
        // off must stay null.
        s.Step(2);
        Assert.Same(follow ? s.Player.Transform : null, s.ShotCamera.Follow);
        Assert.Same(lookAt ? s.Player.Transform : null, s.ShotCamera.LookAt);
    }

    [Fact]
    public void DeactivatingTheShotStopsItWhereItIs()
    {
        using var s = new CameraFocusScene(f => f.FocusTimer = 1f);
        s.Focus.Focus();
        s.Step(10);
        // Deactivation cancels the remaining steps and undoes nothing: the shot camera stays live
        // and control stays off, so whoever switches a shot off early must restore both.
        s.Focus.SceneObject.SetActive(false);
        s.Step(200);
        Assert.True(s.ShotCamera.SceneObject.ActiveSelf);
        Assert.False(s.Input.CanControl);
        Assert.DoesNotContain(s.Events, e => e.EndsWith("end hook"));
    }

    // Hooks are journalled as they fire, state changes at the end of their frame: sort by frame only.
    private static List<string> OrderWithinFrames(List<string> events)
        => events.Select((e, i) => (e, i)).OrderBy(x => int.Parse(x.e[..x.e.IndexOf(':')])).ThenBy(x => Rank(x.e)).ThenBy(x => x.i).Select(x => x.e).ToList();

    /// <summary>
    /// Fixes the order inside a frame as blend, camera, hook, HUD, control, whatever order they
    /// were recorded in. Expected lists must be written that way, and they can't show which of two
    /// changes in one frame came first. The words are matched by text, so a new event needs one of
    /// them or it sorts with control.
    /// </summary>
    private static int Rank(string e) => e.Contains("blend") ? 0 : e.Contains("camera") ? 1 : e.Contains("hook") ? 2 : e.Contains("hud") ? 3 : 4;
}
