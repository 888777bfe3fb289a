/*
 * Checks how the activity manager picks, starts, restarts, completes and fails levels, and how it
 * unlocks the next one. Tests build an ActivityFixture, list activities through Manage and step
 * frames; the stored "Activity" preference selects the level, both on the first frame and whenever
 * NextActivity is called. Outcomes are read from the object states, the hook journal, the captured
 * log and the clock's time scale, which drops to 0 when a level completes or fails.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Tests.Mission;

public sealed class ActivityManagerTests
{
    [Theory]
    [InlineData(null, "Level0")]
    [InlineData(0, "Level0")]
    [InlineData(1, "Level1a")]
    [InlineData(2, "Level2")]
    public void TheFirstEntryWithTheStoredLevelIndexStartsAndNoOther(int? stored, string expected)
    {
        using var f = new ActivityFixture();
        // The null row leaves the key unset, which must select level 0 just as a stored 0 does.
        if (stored is int s) Prefs.SetInt("Activity", s);
        f.BuildCore();
        var a0 = f.Activity("Level0");
        var a1 = f.Activity("Level1a");
        var a1b = f.Activity("Level1b");
        var a2 = f.Activity("Level2");
        f.Manage((0, a0), (1, a1), (1, a1b), (2, a2));
        // Creation alone must leave the activities off; the manager makes its choice during the
        // first step.
        Assert.All(new[] { a0, a1, a1b, a2 }, a => Assert.False(a.SceneObject.ActiveSelf));

        f.Step();
        var running = new[] { a0, a1, a1b, a2 }.Where(a => a.SceneObject.ActiveSelf).Select(a => a.SceneObject.Name);
        Assert.Equal([expected], running);
        Assert.Equal(expected, f.Activities.CurrentActivity!.SceneObject.Name);
        // The log is checked too, so a Level1b that was started and switched off again within the
        // frame would still be caught.
        Assert.Equal([expected + " Activity Start"], f.Info.Where(m => m.EndsWith(" Activity Start")));
    }

    /// <summary>
    /// With levels 0 and 1 listed, the rows are one past the end, far past it, and negative.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(99)]
    [InlineData(-5)]
    public void NoMatchingEntryStartsTheFirstLevelWithAWarning(int stored)
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var a0 = f.Activity("Level0");
        var a1 = f.Activity("Level1");
        f.Manage((0, a0), (1, a1));
        f.Step();
        Assert.True(a0.SceneObject.ActiveSelf);
        // Drops the log of the first start, so the single warning and start line below belong to
        // the restart.
        f.Capture.Clear();

        // As after Next on the last built level, or a stale value from another version.
        Prefs.SetInt("Activity", stored);
        // NextActivity doesn't count up by itself; it starts whichever level is stored at that
        // moment.
        f.Activities.NextActivity();
        f.Step(3);
        Assert.True(a0.SceneObject.ActiveSelf);
        Assert.False(a1.SceneObject.ActiveSelf);
        Assert.Same(a0, f.Activities.CurrentActivity);
        var warning = Assert.Single(f.Capture.MessagesAt(LogLevel.Warning));
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warning);
        Assert.Contains("Level0", warning);
        Assert.Equal(["Level0 Activity Start"], f.Info.Where(m => m.EndsWith(" Activity Start")));
        // The level being played is the one stored, so Next goes on from it.
        Assert.Equal(0, Prefs.GetInt("Activity"));
    }

    [Fact]
    public void AnEmptyLevelListStartsNothing()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        f.Manage();
        // Set before the first step. With no entry to fall back on, the stored 3 must survive
        // instead of being reset to 0.
        Prefs.SetInt("Activity", 3);
        f.Step(2);
        Assert.Null(f.Activities.CurrentActivity);
        Assert.Equal(3, Prefs.GetInt("Activity"));
    }

    [Fact]
    public void ZeroDelayFiresOnInitOnTheFrameAfterActivationOnceThePlayerIsPlaced()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var a = f.Activity("Level0", start: new Vector3(4f, 0f, -3f));
        f.Manage((0, a));
        // The listener sets this after its asserts, so it stays -1, and the later comparison
        // fails, if the hook never fires or one of its asserts throws.
        int placedFrame = -1;
        a.OnInit.AddListener(() =>
        {
            // By the time OnInit fires the player stands on the marker, facing along it.
            Assert.Equal(new Vector3(4f, 0f, -3f), f.Player.Transform.Position);
            Assert.Equal(1f, f.Player.Transform.Forward.X, 4);
            Assert.Contains("Level0 Activity Start", f.Info);
            placedFrame = f.World.Clock.FrameCount;
        });

        f.Step();
        int activationFrame = f.World.Clock.FrameCount;
        Assert.Contains("Level0 Activity Start", f.Info);
        Assert.Empty(f.Journal);
        f.Step();
        Assert.Equal([$"Level0 init @{activationFrame + 1}"], f.Journal);
        Assert.Equal(activationFrame + 1, placedFrame);
        // Many more frames must not fire OnInit a second time.
        f.Step(30);
        Assert.Single(f.Journal);
    }

    [Fact]
    public void NextActivityWhileRunningRestartsItAndDropsThePendingInit()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var a = f.Activity("Level0", x => x.OnInitDelayTimer = 1f, start: new Vector3(2f, 0f, 2f));
        f.Manage((0, a));
        f.Step();
        f.StepSeconds(0.5f);
        // Moves the player off the marker, so being back on it straight after NextActivity, with
        // no step between, proves the restart placed it again.
        f.Player.Transform.Position = new Vector3(50f, 0f, 50f);

        f.Activities.NextActivity();
        Assert.Equal(new Vector3(2f, 0f, 2f), f.Player.Transform.Position);
        Assert.Equal(2, f.Capture.Count("Level0 Activity Start"));
        // This is 1.4 s after the first start but only 0.9 s after the restart. The first 1 s
        // timer would have fired by now, so an empty journal shows it was dropped; at 1.1 s the
        // new one has fired.
        f.StepSeconds(0.9f);
        Assert.Empty(f.Journal);
        f.StepSeconds(0.2f);
        Assert.Single(f.Journal);
        f.StepSeconds(2f);
        Assert.Single(f.Journal);
    }

    [Fact]
    public void DelayedCompletionWaitsTwoSecondsOfUnpausedGameTime()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var a = f.Activity("Level0");
        f.Manage((0, a));
        f.Step(2);
        // The first OnInit has already fired by now, so the completing hook is bound and the init
        // requested again by hand. That starts the delay from inside the hook on a known frame.
        a.OnInit.Bind(a, () => a.ActivityComplete(2f));
        a.OnActivityInit();
        f.Step(); // OnInit fires: the two seconds start here
        double called = f.World.Clock.Time;

        // Unpaused time adds up to 1 + 0.9 = 1.9 s at the second check and 2.1 s at the third; the
        // 3 s spent paused must not count.
        f.StepSeconds(1f);
        f.UI.gamePause();
        f.StepSeconds(3f);
        Assert.False(f.UI.MissionCompletePanel!.ActiveSelf);
        f.UI.resumeGame();
        f.StepSeconds(0.9f);
        Assert.False(f.UI.MissionCompletePanel.ActiveSelf);
        f.StepSeconds(0.2f);
        Assert.True(f.UI.MissionCompletePanel.ActiveSelf);
        // Completion sets the time scale to 0, which stops the clock, so the difference is the
        // moment of completion. Had the clock run during the pause, it would be about 5 s.
        Assert.InRange(f.World.Clock.Time - called, 2f, 2.1f);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.Contains("Level0 complete", f.Journal);
    }

    [Fact]
    public void SwitchingAnActivityOffDropsItsPendingCompletion()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var a0 = f.Activity("Level0");
        var a1 = f.Activity("Level1");
        f.Manage((0, a0), (1, a1));
        f.Step(2);
        // Due at 1 s, but Level0 is switched off at 0.5 s. The test then runs 2 s more, well past
        // the due time, and Level1 must still be running at normal speed.
        a0.ActivityComplete(1f);
        f.StepSeconds(0.5f);
        Prefs.SetInt("Activity", 1);
        f.Activities.NextActivity();
        f.StepSeconds(2f);
        Assert.False(f.UI.MissionCompletePanel!.ActiveSelf);
        Assert.DoesNotContain("Level0 complete", f.Journal);
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void SkipCompletesWithTheRewardThenLogsCompletedBeforeSkip()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        // The name is Level3 though its level index is 0, which shows that log lines use the
        // object's name.
        var a = f.Activity("Level3", x => x.Cash = 250);
        f.Manage((0, a));
        f.Step(2);
        // Control is on beforehand, so finding it off after the skip is a real change.
        Assert.True(f.Input.CanControl);

        f.UI.skip();
        Assert.True(f.UI.MissionCompletePanel!.ActiveSelf);
        Assert.Equal("X250", f.UI.MissionRewardTxt!.Value);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.False(f.Input.CanControl);
        Assert.True(f.UI.IsFocus);
        Assert.Equal(["Level3 complete"], f.Journal.Where(j => !j.Contains("init")));
        var lines = f.Info.Where(m => m.StartsWith("Level3 ")).ToList();
        Assert.Equal(["Level3 Activity Start", "Level3 Activity Completed", "Level3 Skip"], lines);
    }

    [Fact]
    public void DefaultRewardReadsX100AndFailureShowsItsPanelWithoutACompletionLine()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var a = f.Activity("Level0");
        f.Manage((0, a));
        f.Step(2);
        a.ActivityComplete();
        Assert.Equal("X100", f.UI.MissionRewardTxt!.Value);
        Assert.DoesNotContain("Level0 Skip", f.Info);

        // Leaves only what the failure logs, so the final check proves it writes exactly one line
        // and no completion line.
        f.Capture.Clear();
        f.Activities.CurrentActivityFailed();
        Assert.True(f.UI.MissionFailedPanel!.ActiveSelf);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.Contains("Level0 failed", f.Journal);
        Assert.Equal(["Level0 failed"], f.Info);
    }

    [Fact]
    public void CompletionBeforeAnyActivityStartedIsReportedNotThrown()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        // No level list (as in free roam): nothing was started.
        f.Manage();
        f.Step();
        f.Activities.CurrentActivityComplete();
        f.Activities.CurrentActivityFailed();
        Assert.False(f.UI.MissionCompletePanel!.ActiveSelf);
        // One warning per call, for the completion and for the failure. Neither may show a panel
        // or stop the clock.
        Assert.Equal(2, f.Capture.MessagesAt(LogLevel.Warning).Count(m => m.Contains("No activity")));
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    /// <summary>
    /// The unlock value rises by one only if it equals the stored level: 2 and 2 give 3, while
    /// replaying level 1 or holding level 3 leaves 2 alone. Both keys count as 0 when unset, so the
    /// last two rows give 1.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(1, 2, 2)]
    [InlineData(3, 2, 2)]
    [InlineData(null, null, 1)]
    [InlineData(0, null, 1)]
    public void NexActivityUnlockRaisesOnlyWhenTheLevelPlayedIsTheHighestUnlocked(int? activity, int? unlock, int expected)
    {
        using var f = new ActivityFixture();
        if (activity is int a) Prefs.SetInt("Activity", a);
        if (unlock is int u) Prefs.SetInt("UnlockLevel", u);
        f.BuildCore();
        // An empty list is enough, as unlocking works from the two stored numbers and needs no
        // running activity.
        f.Manage();
        f.Activities.NexActivityUnlock();
        Assert.Equal(expected, Prefs.GetInt("UnlockLevel"));
        // Once raised, the level played is no longer the highest unlocked: a second call changes nothing.
        f.Activities.NexActivityUnlock();
        Assert.Equal(expected, Prefs.GetInt("UnlockLevel"));
    }

    [Fact]
    public void OnlyTheFirstManagerTakesTheSlotAndTheSlotIsNeverSearched()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var first = f.Manage();
        // The second manager neither replaces the first nor is destroyed as a duplicate.
        var second = new SceneObject(f.World, "Second").AddComponent<ActivityManager>();
        Assert.Same(first, ActivityManager.Instance);
        SceneObject.Destroy(first.SceneObject);
        f.Step();
        // Once its holder is gone the slot stays empty; it isn't handed to the surviving manager.
        Assert.Null(ActivityManager.Instance);
        Assert.False(second.IsDestroyed);
    }
}
