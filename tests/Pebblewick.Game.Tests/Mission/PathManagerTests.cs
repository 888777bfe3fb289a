/*
 * Tests the guidance line from the player to the objective: its shape, its fade, its behaviour
 * when a query fails, and the follower that runs along it. FindPath looks up both ends, draws the
 * route and then refuses further calls until the fade is over, while the AssignPath forms draw
 * between given points. Each test gets its own fixture and advances it in frames of 0.01 s, so 100
 * steps are one second. Expected routes come from the navigation query itself, not from fixed
 * coordinates.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Tests.Mission;

public class PathManagerTests
{
    /// <summary>
    /// Compares by distance with a millimetre of tolerance, for positions that were summed over
    /// many frames or came back from a query.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not at {expected}");

    [Fact]
    public void FindPathDrawsTheNavigationRouteFromThePlayerLiftedByTheOffset()
    {
        using var f = new GuidanceFixture();
        // Asking the mesh separately gives the unlifted corners; the manager should return the
        // same ones raised by its pathOffset of 0.2.
        var query = GuidanceFixture.QueryCorners(GuidanceFixture.PlayerStart, GuidanceFixture.DeckTarget);
        Assert.True(query.Length >= 3, "the wall bends the route");
        f.Paths.FindPath();
        var line = f.Paths.Line!;
        Assert.Equal(PathManager.LineName, line.SceneObject.Name);
        Assert.Equal(query.Length, line.PositionCount);
        for (int i = 0; i < query.Length; i++)
        {
            Assert.Equal(query[i] + new Vector3(0f, 0.2f, 0f), line.GetPosition(i));
            Assert.Equal(query[i] + new Vector3(0f, 0.2f, 0f), f.Paths.Corners[i]);
        }
        // Corners on the ground at 0.2, the end on the deck at 1.2.
        Assert.Equal(0.2f, line.GetPosition(0).Y, 3);
        Assert.Equal(0.2f, line.GetPosition(1).Y, 3);
        Assert.Equal(1.2f, line.GetPosition(query.Length - 1).Y, 3);
        Assert.Equal(0.6f, line.StartWidth);
        Assert.Equal(0.6f, line.EndWidth);
        Assert.Same(f.Material, line.Material);
        Assert.Equal(LineAlignment.TransformZ, line.Alignment);
        Assert.False(line.CastShadows || line.ReceiveShadows);
        // Lying flat: the ribbon faces along its z axis, which is turned to the vertical.
        Assert.Equal(1f, MathF.Abs(line.Transform.Forward.Y), 3);
        Assert.Same(f.Player!.Transform, f.Paths.m_PlayerNode);
    }

    /// <summary>
    /// The line holds its opacity for 2.05 s, then is written eleven times from 0.5 down to 0, one
    /// write every 0.05 s. The last write falls at 2.05 + 10 × 0.05 = 2.55 s, and FindPath opens
    /// again at that point.
    /// </summary>
    [Fact]
    public void TheLineHoldsThenStepsDownToZeroAndFindPathReopensAfterTwoPointFiftyFiveSeconds()
    {
        using var f = new GuidanceFixture();
        f.Paths.FindPath();
        double start = f.World.Clock.Time;
        var steps = new List<(float Time, float Alpha)>();
        float last = f.Alpha;
        Assert.Equal(0.5f, last);
        // NaN marks that reopening has not been seen; it ends the loop once replaced, and fails
        // the range check if the 400 frames run out first.
        float reopened = float.NaN;
        for (int i = 0; i < 400 && float.IsNaN(reopened); i++)
        {
            f.Step();
            // A step that writes the same value again (0.5 after the hold) still shows as a step in time.
            if (f.Alpha != last || (steps.Count == 0 && f.World.Clock.Time - start >= 2.05f - 1e-3f))
            {
                steps.Add(((float)(f.World.Clock.Time - start), f.Alpha));
                last = f.Alpha;
            }
            // Checked after the opacity, so a final step written in the same frame as the
            // reopening is still recorded.
            if (f.Paths.CanFindPath) reopened = (float)(f.World.Clock.Time - start);
        }
        Assert.InRange(reopened, 2.54f, 2.57f);
        float[] expected = [0.5f, 0.45f, 0.4f, 0.35f, 0.3f, 0.25f, 0.2f, 0.15f, 0.1f, 0.05f, 0f];
        Assert.Equal(expected.Length, steps.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], steps[i].Alpha, 4);
            // Each 0.05 s wait ends on the first frame at or past it.
            Assert.InRange(steps[i].Time, 2.05f + 0.05f * i - 0.005f, 2.05f + 0.05f * i + 0.015f);
        }
        Assert.NotNull(f.Paths.Line); // the line stays, invisible, until the next draw
    }

    [Fact]
    public void FindPathTwiceWithinTheFadeDoesNothingAndAfterItDrawsAgain()
    {
        using var f = new GuidanceFixture();
        f.Paths.FindPath();
        var firstEnd = f.Paths.Line!.GetPosition(0);
        // The player moves away from the start, so a redraw would show in the line's first point.
        f.Player!.Transform.Position = new Vector3(8f, 0f, -4f);
        // One second into the fade the second call must be ignored, leaving the line where it was.
        f.Step(100);
        f.Paths.FindPath();
        Assert.Equal(firstEnd, f.Paths.Line!.GetPosition(0));
        f.Step(160); // 2.6 s after the first draw
        Assert.True(f.Paths.CanFindPath);
        f.Paths.FindPath();
        Near(new Vector3(8f, 0.2f, -4f), f.Paths.Line!.GetPosition(0));
        Assert.False(f.Paths.CanFindPath);
    }

    /// <summary>
    /// With nothing to fade, the ten waits of 0.05 s drop out, so reopening comes at the end of the
    /// hold, 2.05 s, instead of 2.55 s.
    /// </summary>
    [Fact]
    public void WithPathAlphaZeroTheHoldEndsWithOneMoreZeroAndFindPathReopensAtTwoPointZeroFive()
    {
        using var f = new GuidanceFixture();
        f.Paths.pathAlpha = 0f;
        f.Paths.FindPath();
        Assert.Equal(0f, f.Alpha);
        double start = f.World.Clock.Time;
        while (!f.Paths.CanFindPath) f.Step();
        Assert.InRange(f.World.Clock.Time - start, 2.04f, 2.07f);
        Assert.Equal(0f, f.Alpha);
    }

    /// <summary>
    /// A failed query keeps the last good corners. They must not be lifted again on each redraw: a
    /// ground corner at 0.2 would otherwise stand at 0.4 after one failure and 0.6 after two, which
    /// is why the failing call is made twice.
    /// </summary>
    [Fact]
    public void FailingQueriesAfterASuccessDrawTheSuccessfulRouteAgainAtTheSameHeight()
    {
        using var f = new GuidanceFixture();
        var air = new SceneObject(f.World, "Up in the air", null).Transform;
        // Nine metres up there is no walkable ground near enough, so a query starting here fails.
        air.Position = new Vector3(0f, 9f, 0f);
        var goal = f.Target!.Transform;
        f.Paths.AssignPath(f.Player!.Transform, goal);
        // The corners are copied, so the comparison does not depend on a list the manager may
        // refill.
        var good = f.Paths.Corners.ToArray();
        f.Paths.AssignPath(air, goal);
        Assert.Equal(good, f.Paths.Corners.ToArray());
        f.Paths.AssignPath(air, goal);
        Assert.Equal(good, f.Paths.Corners.ToArray());
        Assert.Equal(good.Length, f.Paths.Line!.PositionCount);
        Assert.Equal(good[^1], f.Paths.Line.GetPosition(good.Length - 1));
    }

    /// <summary>
    /// With no earlier route to fall back on, the line object is still created but holds zero
    /// points.
    /// </summary>
    [Fact]
    public void AQueryThatFailsBeforeAnySuccessDrawsALineWithoutPoints()
    {
        using var f = new GuidanceFixture();
        var air = new SceneObject(f.World, "Up in the air", null).Transform;
        air.Position = new Vector3(0f, 9f, 0f);
        f.Paths.AssignPath(air, f.Target!.Transform);
        Assert.Equal(0, f.Paths.Line!.PositionCount);
        Assert.Empty(f.Paths.Corners);
    }

    /// <summary>
    /// A partial route counts as a success: the line leads as far as the walkable ground goes and
    /// no error is logged.
    /// </summary>
    [Fact]
    public void AnUnreachableObjectiveGetsTheRouteToTheNearestReachablePoint()
    {
        using var f = new GuidanceFixture(target: false);
        var island = new SceneObject(f.World, "Island objective", null);
        island.Transform.Position = GuidanceFixture.IslandTarget;
        island.AddComponent<PathTarget>();
        f.Paths.FindPath();
        var corners = f.Paths.Corners;
        Assert.True(corners.Count >= 2);
        var end = corners[^1];
        // The ground's edge is at x 15 and the agent radius is 0.4, so the end is expected close
        // to 14.6.
        Assert.True(end.X < 16f, "the route stops at the edge of the walkable ground");
        Assert.True(end.X > 13f, "as near to the objective as the ground goes");
        Assert.Empty(f.Capture.MessagesAt(LogLevel.Error));
    }

    /// <summary>
    /// A missing end logs exactly one error and leaves FindPath open, so it can be called again at
    /// once, without waiting for a fade that never started.
    /// </summary>
    [Theory]
    [InlineData(false, true, PathManager.NoPlayerError)]
    [InlineData(true, false, PathManager.NoTargetError)]
    public void FindPathWithoutAPlayerOrATargetLogsAndDrawsNothing(bool player, bool target, string error)
    {
        using var f = new GuidanceFixture(player, target);
        f.Paths.FindPath();
        Assert.Equal([error], f.Capture.MessagesAt(LogLevel.Error));
        Assert.Equal(0, f.Paths.Line!.PositionCount);
        Assert.True(f.Paths.CanFindPath);
        Assert.False(f.Follower.ActiveSelf);
    }

    /// <summary>
    /// The form without parameters takes its ends from the two node fields, which must be set
    /// first, and it starts the fade and the trail. The form with two points only draws, so it
    /// leaves FindPath open.
    /// </summary>
    [Fact]
    public void TheParameterlessAssignPathBlocksFindPathAndPlaysTheTrailTheTwoPointFormDoesNot()
    {
        using var f = new GuidanceFixture();
        f.Paths.AssignPath(f.Player!.Transform, f.Target!.Transform);
        Assert.True(f.Paths.CanFindPath);
        Assert.False(f.Trail.IsPlaying);

        f.Paths.m_PlayerNode = f.Player.Transform;
        f.Paths.m_TargetNode = f.Target.Transform;
        f.Paths.AssignPath();
        Assert.False(f.Paths.CanFindPath);
        Assert.True(f.Trail.IsPlaying);
        // Three seconds cover the whole 2.55 s of hold and fade.
        f.Step(300);
        Assert.True(f.Paths.CanFindPath);
    }

    /// <summary>
    /// Deleting works in two stages: the line is disabled and forgotten within the call, while its
    /// object is gone by the next frame. A later draw has to create a new line.
    /// </summary>
    [Fact]
    public void DeletePathTakesTheLineOutOfThePictureAtOnce()
    {
        using var f = new GuidanceFixture();
        f.Paths.FindPath();
        var line = f.Paths.Line!;
        f.Paths.DeletePath();
        Assert.False(line.IsActiveAndEnabled);
        Assert.Null(f.Paths.Line);
        f.Step();
        Assert.True(line.SceneObject.IsDestroyed);
        f.Paths.AssignPath(f.Player!.Transform, f.Target!.Transform);
        Assert.NotNull(f.Paths.Line);
        Assert.True(f.Paths.Line!.PositionCount >= 3);
    }

    [Fact]
    public void TheFollowerRunsTheRouteCornerByCornerThenStopsTheTrailAndStays()
    {
        using var f = new GuidanceFixture();
        f.Paths.hasFollowTrail = true;
        f.Paths.followSpeed = 6f;
        f.Paths.FindPath();
        // Copied because the follower has the line redrawn while it runs.
        var corners = f.Paths.Corners.ToArray();
        // Placed on the first corner, it takes its first step at once, toward the second.
        Assert.True(Vector3.Distance(corners[0], f.Follower.Transform.Position) <= 6f * GuidanceFixture.Dt + 1e-4f);
        Assert.True(Vector3.Distance(corners[1], f.Follower.Transform.Position) < Vector3.Distance(corners[1], corners[0]));
        Assert.True(f.Follower.ActiveSelf);
        Assert.True(f.Trail.IsPlaying);

        // With the player standing still the route stays the same; the follower visits every corner in turn.
        int next = 1;
        // The limit of 3000 frames, or 30 s, ends the loop even if the trail never stops.
        for (int i = 0; i < 3000 && f.Trail.IsPlaying; i++)
        {
            f.Step();
            // The counter moves on only when the awaited corner is reached, so it equals the
            // corner count only if the corners were visited in order.
            if (next < corners.Length && Vector3.Distance(f.Follower.Transform.Position, corners[next]) < PathManager.CornerReach) next++;
        }
        Assert.Equal(corners.Length, next);
        Assert.False(f.Trail.IsPlaying);
        var restAt = f.Follower.Transform.Position;
        Assert.True(Vector3.Distance(restAt, corners[^1]) < PathManager.CornerReach);
        f.Step(50);
        // Exact equality: after arriving the follower must not drift at all, and it stays visible.
        Assert.Equal(restAt, f.Follower.Transform.Position);
        Assert.True(f.Follower.ActiveSelf);
        // The redraw coloured the line.
        Assert.Same(f.Paths.GradientColor, f.Paths.Line!.ColorGradient);
    }

    /// <summary>
    /// In 3 s the player covers 3 m and the follower up to 15 m. The follower must keep its own
    /// progress although each redraw starts the route at the player again.
    /// </summary>
    [Fact]
    public void TheFollowerRunsAheadOfAWalkingPlayerAlongTheRedrawnRoute()
    {
        using var f = new GuidanceFixture();
        f.Paths.hasFollowTrail = true;
        f.Paths.followSpeed = 5f;
        f.Paths.FindPath();
        var target = GuidanceFixture.DeckTarget;
        for (int i = 0; i < 300; i++)
        {
            // The player ambles east along the wall at 1 m/s; the line is redrawn from where they are.
            f.Player!.Transform.Position += new Vector3(0.01f, 0f, 0f);
            // The step comes after the move, so the last redraw has seen the player's final
            // position.
            f.Step();
        }
        var line = f.Paths.Line!;
        // The line starts at the player's present position, so the follower's redraw also runs
        // while FindPath itself is still closed.
        Near(f.Player!.Transform.Position + new Vector3(0f, 0.2f, 0f), line.GetPosition(0));
        float followerLeft = Vector3.Distance(f.Follower.Transform.Position, target);
        float playerLeft = Vector3.Distance(f.Player.Transform.Position, target);
        // The player ends about 24 m from the deck target, so the follower must have less than
        // about 19 m left.
        Assert.True(followerLeft < playerLeft - 5f, $"the follower is ahead ({followerLeft:F1} m to go against the player's {playerLeft:F1} m)");
    }

    [Fact]
    public void TheFollowersRedrawEveryFrameAllocatesNothing()
    {
        using var f = new GuidanceFixture();
        f.Paths.hasFollowTrail = true;
        // At 0.5 m/s the follower covers only 1.5 m in the 300 frames, so it is sure to be
        // running, and redrawing, throughout the measurement.
        f.Paths.followSpeed = 0.5f;
        f.Paths.FindPath();
        // A first second outside the measurement lets one-time allocations, such as growing
        // buffers, happen before counting starts.
        f.Step(100);
        using var before = AllocationWindow.Start();
        f.Step(200);
        // The count is read before the assertions, so nothing they allocate can be included.
        long allocated = before.Bytes;
        Assert.True(f.Trail.IsPlaying, "the follower was still running");
        Assert.Equal(0, allocated);
    }
}
