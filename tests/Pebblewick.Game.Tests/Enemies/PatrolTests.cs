/*
 * Steps a simulated world with one patrolling soldier and checks how it moves between waypoints, a
 * chase and firing. The tests build a world, a circuit and a soldier, place the player by writing
 * its position, run steps, and then read the controller's target, state and cursor, the gun and
 * the captured log. Where the patrol must start undisturbed, the player is parked far away and
 * only later brought close. Visits turns changes of target into an ordered list of names, which
 * the circuit test compares with the expected round.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Enemies;

namespace Pebblewick.Game.Tests.Enemies;

public class PatrolTests
{
    /// <summary>
    /// About 70.7 units from the origin, around which the circuits are laid, so the patrol starts
    /// without the player near it.
    /// </summary>
    private static readonly Vector3 Far = new(50f, 0f, 50f);

    /// <summary>Runs until <paramref name="seconds"/> and lists the waypoints in the order they became the target.</summary>
    private static List<string> Visits(EnemyWorld w, AIController ai, float seconds, List<float>? arrivals = null)
    {
        var seen = new List<string>();
        Transform? last = null;
        for (float t = 0f; t < seconds; t += EnemyWorld.Dt)
        {
            w.Step();
            // Only a change of target counts as a visit, so a soldier that stays on one marker
            // adds a single entry.
            if (ai.target == last || ai.target == null) continue;
            // The target has already moved on here, so this is the gap to the marker just left.
            // The first target has no predecessor, which makes arrivals one shorter than the
            // returned list.
            if (last != null && arrivals != null) arrivals.Add(EnemyWorld.Flat(ai.Transform.Position, last.Position));
            last = ai.target;
            seen.Add(last.SceneObject.Name);
        }
        return seen;
    }

    [Fact]
    public void ACircuitIsWalkedInOrderAndEachMarkerIsReached()
    {
        using var w = new EnemyWorld(playerAt: Far);
        var circuit = w.Circuit(new Vector3(0f, 0f, 4f), new Vector3(4f, 0f, 4f), new Vector3(4f, 0f, 0f));
        var (ai, _, _) = w.Patroller(Vector3.Zero, circuit);
        var arrivals = new List<float>();
        var seen = Visits(w, ai, 40f, arrivals);
        // Five visits to three markers force the list past the end of the circuit, so the wrap
        // back to A is covered.
        Assert.True(seen.Count >= 5, string.Join(",", seen));
        // The remainder wraps the letter: index 2 expects WaypointC, index 3 WaypointA again and
        // index 4 WaypointB.
        for (int i = 0; i < seen.Count; i++) Assert.Equal("Waypoint" + (char)('A' + i % 3), seen[i]);
        foreach (var d in arrivals) Assert.True(d < 0.35f, $"left a marker {d} short");
    }

    [Fact]
    public void ACircuitOfOneMarkerKeepsTheSoldierOnIt()
    {
        using var w = new EnemyWorld(playerAt: Far);
        var circuit = w.Circuit(new Vector3(3f, 0f, 3f));
        var (ai, _, _) = w.Patroller(Vector3.Zero, circuit);
        w.StepSeconds(15f);
        Assert.Equal("WaypointA", ai.target!.SceneObject.Name);
        Assert.True(EnemyWorld.Flat(ai.Transform.Position, circuit.wayPoints[0].Position) < 0.35f);
    }

    /// <summary>Heading for B with the cursor on C, the soldier detects the player and loses it: it walks to A next.</summary>
    [Fact]
    public void AChaseThatEndsSkipsTheNextMarker()
    {
        using var w = new EnemyWorld(playerAt: Far);
        var circuit = w.Circuit(new Vector3(0f, 0f, 6f), new Vector3(6f, 0f, 6f), new Vector3(6f, 0f, 0f));
        var (ai, detection, gun) = w.Patroller(Vector3.Zero, circuit);
        // Halfway from A to B, so the way back to A is a walk and not an arrival on the spot.
        for (int f = 0; f < 1500 && !(ai.target?.SceneObject.Name == "WaypointB" && ai.Transform.Position.X > 3f); f++) w.Step();
        // Also catches a loop that used up its 1500 steps without getting halfway to B.
        Assert.Equal("WaypointB", ai.target?.SceneObject.Name);
        // The cursor names the slot after the current target: 2 while B, slot 1, is walked to, and
        // 1 below once A, slot 0, is the target.
        Assert.Equal(2, ai.Cursor);
        w.Player.Transform.Position = ai.Transform.Position + new Vector3(3f, 0f, 0f);
        w.Step(2);
        Assert.NotEqual(State.patrol, ai.state);
        Assert.Same(w.Player.Transform, ai.target);
        w.StepSeconds(1f);
        // The chase has to last while the player stays near, so the return to patrol below comes
        // from losing it.
        Assert.NotEqual(State.patrol, ai.state);
        w.Player.Transform.Position = Far;
        w.Step(3);
        Assert.Equal(State.patrol, ai.state);
        Assert.Equal("WaypointA", ai.target!.SceneObject.Name);
        Assert.Equal(1, ai.Cursor);
        Assert.False(gun.fireing);
    }

    /// <summary>
    /// The chase ends 5 from the player with the gun raised once; inside 6 every physics step logs
    /// "CloseEnough", farther out "goingAfterPlayer"; losing the player lowers the gun.
    /// </summary>
    [Fact]
    public void AChaseStopsFiveFromThePlayerAndRaisesTheGunOnce()
    {
        // 14 units from the soldier's start and inside the radius of 16 passed below, so the chase
        // begins without moving the player.
        using var w = new EnemyWorld(playerAt: new Vector3(0f, 0f, 14f));
        var circuit = w.Circuit(new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f));
        var (ai, detection, gun) = w.Patroller(Vector3.Zero, circuit, radius: 16f);
        var anim = ai.GetComponent<AnimationController>()!;
        int far = 0, close = 0;
        for (int f = 0; f < 600; f++)
        {
            // The log only grows, so the counts before and after one step give the messages of
            // that step alone.
            int farBefore = w.Capture.Count("goingAfterPlayer"), closeBefore = w.Capture.Count("CloseEnough");
            // Distance and target are read before the step, because the soldier moves during it.
            float d = Vector3.Distance(ai.Transform.Position, w.Player.Transform.Position);
            bool chasing = ai.target == w.Player.Transform;
            w.Step();
            int dFar = w.Capture.Count("goingAfterPlayer") - farBefore, dClose = w.Capture.Count("CloseEnough") - closeBefore;
            if (!chasing) continue;
            Assert.Equal(1, dFar + dClose);
            // Distances from 5.9 to 6.1 are left open: the soldier moves within the step, so
            // either message may be right there.
            if (d < 5.9f) Assert.Equal(1, dClose);
            if (d > 6.1f) Assert.Equal(1, dFar);
            far += dFar;
            close += dClose;
        }
        // Proves that both branches really ran; without it the checks in the loop could pass by
        // being skipped.
        Assert.True(far > 10 && close > 10, $"far {far} close {close}");
        Assert.True(ai.state == State.fire, $"{ai.state} at {Vector3.Distance(ai.Transform.Position, w.Player.Transform.Position)} rem {ai.Agent!.RemainingDistance} v {ai.Agent.Velocity} path {ai.Agent.HasPath} {ai.Agent.PathStatus} pend {ai.Agent.PathPending}");
        Assert.InRange(EnemyWorld.Flat(ai.Transform.Position, w.Player.Transform.Position), 4.5f, 5.5f);
        // Counted over the whole run, so the many steps spent close to the player must not raise
        // the gun again.
        Assert.Equal(1, w.Capture.Count("stancesss"));
        Assert.True(gun.fireing);
        Assert.Equal("Aim", anim.GetCurrentStateName(1));
        w.Player.Transform.Position = new Vector3(0f, 0f, 50f);
        w.Step(3);
        Assert.Equal(State.patrol, ai.state);
        // Three steps may leave the animator with the trigger waiting, in the blend to Hold or
        // already there, and each of these is accepted.
        Assert.True(anim.IsTriggerSet("aimEnd") || anim.GetNextStateInfo(1).IsName("Hold") || anim.GetCurrentStateName(1) == "Hold");
        Assert.False(gun.fireing);
    }

    /// <summary>Anything on the mask in the sphere sends the soldier after the player, once, however long it stays.</summary>
    [Fact]
    public void AnyColliderOnTheMaskStartsOneChaseOfThePlayer()
    {
        using var w = new EnemyWorld(playerAt: Far);
        var circuit = w.Circuit(new Vector3(0f, 0f, 3f));
        var (ai, detection, _) = w.Patroller(Vector3.Zero, circuit);
        var crate = new SceneObject("Crate") { Layer = Engine.Core.Layers.Props };
        crate.Transform.Position = new Vector3(2f, 0.5f, 0f);
        crate.AddComponent<Engine.Physics.BoxCollider>(b => b.Size = Vector3.One);
        w.Step(2);
        Assert.True(detection.IsDetecting);
        Assert.Same(w.Player.Transform, ai.target);
        // Overwriting the state by hand makes a second chase visible: if the crate, still in the
        // sphere, started one, stand would be replaced within the second.
        ai.state = State.stand;
        w.StepSeconds(1f);
        Assert.Equal(State.stand, ai.state);
    }
}
