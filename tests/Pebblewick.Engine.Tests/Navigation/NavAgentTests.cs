/*
 * Runs a NavAgent inside a small GameWorld and checks how it walks, arrives, stops, warps, avoids
 * other agents and copes with unreachable or missing ground. Most tests call Make to get a world
 * with one agent on a NavFixtures mesh, set a Destination, step the world and then read the
 * agent's state. Setting a destination only queues the planning: the path appears after a fixed
 * step, so a test has to step before it looks at the path. Each GameWorld is held in a using
 * variable so that it is disposed when its test or loop pass ends.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Navigation;

namespace Pebblewick.Engine.Tests.Navigation;

/// <summary>Sets its agent's destination every fixed step, as the patrol AI does, and records the arrival test.</summary>
public sealed class DestinationSetter : Behaviour
{
    public NavAgent Agent = null!;
    public Vector3 Target;
    public bool Arrived;
    /// <summary>
    /// Counts the fixed steps on which a path was still pending straight after the destination was
    /// set again.
    /// </summary>
    public int PendingSteps;

    protected internal override void FixedUpdate()
    {
        // The assignment comes before the reads, so the flags below show what a script sees in the
        // same step it re-issues its target.
        Agent.Destination = Target;
        if (Agent.PathPending) PendingSteps++;
        // Overwritten on each step, so after a run it holds the verdict of the last fixed step and
        // not a latch. An agent that has dropped its path counts as standing still, and the
        // Complete test keeps a partial path, which also ends in a standstill, from passing as an
        // arrival.
        Arrived = !Agent.PathPending
            && Agent.RemainingDistance <= Agent.StoppingDistance
            && (!Agent.HasPath || Agent.Velocity.LengthSquared() == 0f)
            && Agent.PathStatus == NavPathStatus.Complete;
    }
}

public class NavAgentTests
{
    /// <summary>
    /// Builds a world, gives it the mesh and places one agent at the given point. The caller owns
    /// the returned world and must dispose it. The SceneObject is not handed a world, so the world
    /// is created first, and the position is set before the NavAgent is added so that the agent
    /// starts from there.
    /// </summary>
    private static (GameWorld World, NavAgent Agent) Make(NavMeshData mesh, Vector3 at, float stopping = 0f)
    {
        var w = new GameWorld(1);
        w.GetSystem<NavigationSystem>().SetMesh(mesh);
        var o = new SceneObject("walker");
        o.Transform.Position = at;
        var agent = o.AddComponent<NavAgent>();
        agent.StoppingDistance = stopping;
        return (w, agent);
    }

    /// <summary>
    /// An agent that was never given a destination fails this test, because its RemainingDistance
    /// is positive infinity. The velocity term holds the result back until the agent has come to
    /// rest, not merely come within the stopping distance.
    /// </summary>
    private static bool ArrivalTest(NavAgent a) =>
        !a.PathPending && a.RemainingDistance <= a.StoppingDistance && a.Velocity.LengthSquared() == 0f;

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_walks_round_the_box_and_arrives(float stopping)
    {
        var (w, agent) = Make(NavFixtures.GroundWithBox(), new Vector3(-10, 0, 1), stopping);
        using var _ = w;
        var target = new Vector3(10, 0, 1);
        agent.Destination = target;
        float t = 0f;
        // The 20 s limit ends the loop if the agent gets stuck; the assertion after the loop then
        // reports its state.
        while (!ArrivalTest(agent) && t < 20f)
        {
            w.Step(1f / 60f);
            t += 1f / 60f;
            var p = agent.Transform.Position;
            // The grown box reaches 2.5 m from the origin and the path hugs its corners, so the
            // check uses 2.4 m to leave 0.1 m for steering and rounding.
            Assert.False(MathF.Abs(p.X) < 2.4f && MathF.Abs(p.Z) < 2.4f, $"agent entered the box at {p}");
        }
        Assert.True(ArrivalTest(agent), $"not arrived after {t} s: remaining {agent.RemainingDistance} v={agent.Velocity} d={agent.DesiredVelocity} c={agent.Corners.Length}");
        // Arrival drops the path but leaves its status at Complete, so HasPath alone can't tell an
        // agent that arrived from one that was never sent.
        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        float d = Vector3.Distance(agent.Transform.Position, target);
        // The agent must halt at the stopping distance and not merely inside it: with 1.5 it ends
        // between 1.45 and 1.55 m from the target.
        Assert.InRange(d, stopping - 0.05f, stopping + 0.05f);
        // About 20.3 m at 3.5 m/s with braking: well under 20 s, and not faster than top speed allows.
        Assert.InRange(t, (20.3f - stopping) / agent.Speed, 10f);

        // It stays arrived.
        w.StepSeconds(1f);
        Assert.True(ArrivalTest(agent));
        Assert.InRange(Vector3.Distance(agent.Transform.Position, target), stopping - 0.05f, stopping + 0.05f);
    }

    [Fact]
    public void Agent_walks_straight_along_a_shared_triangle_edge()
    {
        // Start, end and the portal between the two triangles all on one line: the degenerate funnel.
        var mesh = NavFixtures.OpenGround();
        // Takes each link of the mesh in turn, with LinkA and LinkB as the ends of its shared
        // edge, and walks along that edge in a fresh world.
        for (int k = 0; k < mesh.LinkTo.Length; k++)
        {
            var (w, agent) = Make(mesh, Vector3.Zero);
            using var _ = w;
            var a = mesh.LinkA[k];
            var b = mesh.LinkB[k];
            // Fractions 0.2 and 0.6 keep both ends on the edge but away from its vertices, so the
            // walk covers 0.4 of the edge length.
            var from = Vector3.Lerp(a, b, 0.2f);
            var to = Vector3.Lerp(a, b, 0.6f);
            Assert.True(agent.Warp(from));
            agent.Destination = to;
            float straight = Vector3.Distance(from, to);
            float worst = 0f;
            // 60 * 20 steps of 1/60 s give the agent 20 s of simulated time.
            for (int i = 0; i < 60 * 20 && !ArrivalTest(agent); i++)
            {
                w.Step(1f / 60f);
                // A pending path reports an infinite remaining distance, which would stick in the
                // maximum, so those steps are left out.
                if (!agent.PathPending) worst = MathF.Max(worst, agent.RemainingDistance);
            }
            Assert.True(ArrivalTest(agent));
            // On a straight walk the remaining distance can only shrink. A rise above the starting
            // length would mean that the path took a detour through some other corner.
            Assert.True(worst <= straight + 1e-3f, $"remaining distance rose to {worst} on a {straight} m walk");
        }
    }

    [Fact]
    public void Path_is_pending_until_the_next_fixed_step()
    {
        var (w, agent) = Make(NavFixtures.OpenGround(), new Vector3(0, 0, 0));
        using var _ = w;
        Assert.True(agent.IsOnNavMesh);
        // With no destination the distance is infinity and not zero, so an idle agent can't look
        // like one that has arrived.
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        agent.Destination = new Vector3(6, 0, 8);
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        // One step both plans the path and makes the first move, which is why the velocity is
        // already above zero below.
        w.Step(0.02f);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The target is sqrt(36 + 64) = 10 m away, and the first step takes a little off that.
        Assert.InRange(agent.RemainingDistance, 9.5f, 10f);
        Assert.True(agent.Velocity.LengthSquared() > 0f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Destination_set_every_fixed_step_still_arrives(float stopping)
    {
        // The way round the wall's east end is about 43.8 m, or some 12.5 s at 3.5 m/s, so the 20
        // s run leaves time to brake and settle.
        var (w, agent) = Make(NavFixtures.GroundWithWall(), new Vector3(-10, 0, -5), stopping);
        using var _ = w;
        var setter = agent.SceneObject.AddComponent<DestinationSetter>();
        setter.Agent = agent;
        setter.Target = new Vector3(-10, 0, 5);
        w.StepSeconds(20f);
        // Still true on the last fixed step, although the same target has just been set again:
        // repeating a reached destination must not restart the walk.
        Assert.True(setter.Arrived);
        Assert.True(Vector3.Distance(agent.Transform.Position, setter.Target) <= stopping + 0.05f);
        // Only the first request waits for planning; later ones bend the same path.
        Assert.Equal(1, setter.PendingSteps);
    }

    [Fact]
    public void Stopped_agent_reports_zero_velocity_and_holds_still()
    {
        var (w, agent) = Make(NavFixtures.OpenGround(), new Vector3(-10, 0, 0));
        using var _ = w;
        agent.Destination = new Vector3(10, 0, 0);
        w.StepSeconds(1f);
        Assert.True(agent.Velocity.LengthSquared() > 1f);
        agent.IsStopped = true;
        // Read before another step runs: setting IsStopped clears the reported velocity at once,
        // with no braking phase.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var held = agent.Transform.Position;
        w.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(held, agent.Transform.Position);
        // Stopping only pauses the walk. The path survives, so clearing the flag resumes it
        // without a new destination.
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        w.StepSeconds(0.5f);
        Assert.True(agent.Transform.Position.X > held.X + 0.5f);
    }

    [Fact]
    public void Warp_moves_the_agent_onto_the_mesh_and_fails_off_it()
    {
        var (w, agent) = Make(NavFixtures.OpenGround(), new Vector3(0, 0, 0));
        using var _ = w;
        // The requested point is 0.3 m above the ground, and the warp puts the agent on the
        // surface at y = 0.
        Assert.True(agent.Warp(new Vector3(5, 0.3f, -7)));
        Assert.Equal(new Vector3(5, 0, -7), agent.Transform.Position);
        Assert.Equal(agent.Transform.Position, agent.NextPosition);
        Assert.True(agent.IsOnNavMesh);
        // A warp to a point with no mesh near it returns false and leaves the agent where it was.
        Assert.False(agent.Warp(new Vector3(100, 0, 100)));
        Assert.Equal(new Vector3(5, 0, -7), agent.Transform.Position);

        // A warp mid-walk keeps the destination and plans from the new spot.
        agent.Destination = new Vector3(-15, 0, 0);
        w.StepSeconds(0.5f);
        agent.Warp(new Vector3(15, 0, 0));
        // The warp itself makes the path pending again; no new destination was set.
        Assert.True(agent.PathPending);
        w.Step(0.02f);
        // From x = 15 to x = -15 is 30 m, less the first step. The old path would have given about
        // 15 m or less.
        Assert.InRange(agent.RemainingDistance, 29f, 30f);
    }

    [Fact]
    public void With_position_updates_off_the_transform_stays_and_the_simulation_walks()
    {
        var (w, agent) = Make(NavFixtures.OpenGround(), new Vector3(0, 0, 0));
        using var _ = w;
        // The simulated position then shows only in NextPosition, and a caller that moves the
        // object itself can read it from there.
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        var rotation = agent.Transform.Rotation;
        agent.Destination = new Vector3(0, 0, 10);
        w.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.Equal(rotation, agent.Transform.Rotation);
        Assert.True(agent.NextPosition.Z > 1.5f);
        Assert.True(agent.Velocity.Z > 0f);
    }

    [Fact]
    public void Agent_turns_its_transform_toward_its_velocity()
    {
        var (w, agent) = Make(NavFixtures.OpenGround(), new Vector3(0, 0, 0));
        using var _ = w;
        agent.AngularSpeed = 720f;
        agent.Destination = new Vector3(10, 0, 0);
        w.StepSeconds(1f);
        var fwd = agent.Transform.Forward;
        // A forward X above 0.99 means that the object faces within about 8 degrees of the +X
        // walking direction.
        Assert.True(fwd.X > 0.99f, $"{fwd}");
    }

    [Fact]
    public void Agent_crosses_the_bridge_over_the_gap()
    {
        var (w, agent) = Make(NavFixtures.BanksWithBridge(), new Vector3(-6, 0, -25));
        using var _ = w;
        agent.Destination = new Vector3(6, 0, 25);
        float topY = 0f;
        for (int i = 0; i < 60 * 30 && !ArrivalTest(agent); i++)
        {
            w.Step(1f / 60f);
            var p = agent.Transform.Position;
            topY = MathF.Max(topY, p.Y);
            // Between z = -5 and 5 the deck is the only surface, and it spans x from -2 to 2.
            // Leaving those bounds would mean walking on air across the gap.
            if (MathF.Abs(p.Z) < 4.9f) Assert.InRange(p.X, -2.01f, 2.01f);
        }
        Assert.True(ArrivalTest(agent));
        // Reaching 4 m proves that the agent's height followed the ramps up to the deck; the
        // comparison is rounded to one decimal.
        Assert.Equal(4f, topY, 1);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(6, 0, 25)) < 0.05f);
    }

    [Fact]
    public void Unreachable_destination_ends_partial_at_the_nearest_reachable_point()
    {
        var (w, agent) = Make(NavFixtures.TwoIslands(), new Vector3(-15, 0, 0));
        using var _ = w;
        agent.Destination = new Vector3(15, 0, 0);
        // The near island ends 10 m from the start, about 3 s of walking, so the agent has long
        // come to rest when it is checked.
        w.StepSeconds(8f);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.False(agent.PathPending);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The near island's edge lies at x = -5, the closest the agent can get to the target at x
        // = 15.
        Assert.Equal(-5f, agent.Transform.Position.X, 1);
    }

    [Fact]
    public void Agent_follows_the_object_that_carries_it()
    {
        // The soldier pattern: the agent rides on a child, and the body it is re-seated on moves by other means.
        using var w = new GameWorld(1);
        w.GetSystem<NavigationSystem>().SetMesh(NavFixtures.OpenGround());
        var body = new SceneObject("body");
        var child = new SceneObject("agent");
        child.Transform.SetParent(body.Transform, false);
        var agent = child.AddComponent<NavAgent>();
        agent.UpdateRotation = false;
        agent.Destination = new Vector3(0, 0, 10);
        w.Step(0.02f);
        body.Transform.Position = new Vector3(3, 0, 0);
        // Setting the child's own position is what re-seats the agent: the next step must take the
        // transform as its new start and not pull it back to the simulated spot.
        agent.Transform.Position = body.Transform.Position;
        w.Step(0.02f);
        Assert.Equal(3f, agent.NextPosition.X, 2);
        // From (3, 0, 0) to (0, 0, 10) is sqrt(109), about 10.44 m, so the path was measured from
        // the new place; the 0.2 m allows for the step just walked.
        Assert.InRange(agent.RemainingDistance, MathF.Sqrt(9 + 100) - 0.2f, MathF.Sqrt(9 + 100));
    }

    [Fact]
    public void Agents_on_one_spot_are_pushed_apart()
    {
        using var w = new GameWorld(1);
        w.GetSystem<NavigationSystem>().SetMesh(NavFixtures.OpenGround());
        var a = new SceneObject("a").AddComponent<NavAgent>();
        var b = new SceneObject("b").AddComponent<NavAgent>();
        // Both agents get the same start and the same goal, so nothing but avoidance between them
        // can make their positions differ.
        a.Warp(new Vector3(-10, 0, 0));
        b.Warp(new Vector3(-10, 0, 0));
        a.Destination = new Vector3(10, 0, 0);
        b.Destination = new Vector3(10, 0, 0);
        w.StepSeconds(1f);
        Assert.True(Vector3.Distance(a.NextPosition, b.NextPosition) > 0.5f);
    }

    [Fact]
    public void Agent_off_the_mesh_refuses_a_destination()
    {
        var (w, agent) = Make(NavFixtures.OpenGround(), new Vector3(0, 20, 0));
        using var _ = w;
        var log = new CaptureSink();
        // The sink is attached after the agent is made, so it records only what is logged from
        // here on.
        w.Log.AddSink(log);
        Assert.False(agent.IsOnNavMesh);
        // The call returns false and nothing becomes pending, yet the agent keeps the target, as
        // the last part of the test relies on.
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.False(agent.PathPending);
        w.StepSeconds(0.5f);
        // An agent without ground under it is neither dropped nor snapped to the mesh; its
        // transform stays exactly as set.
        Assert.Equal(new Vector3(0, 20, 0), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Once it is put on the ground it walks to the destination it was given.
        agent.Transform.Position = new Vector3(0, 0.5f, 0);
        w.StepSeconds(6f);
        // Covers the refused destination as well as the later walk: neither may write to the log.
        Assert.Empty(log.Entries);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 5)) < 0.05f, $"{agent.Transform.Position} {agent.NextPosition} {agent.PathStatus} {agent.HasPath} {agent.RemainingDistance} v={agent.Velocity} d={agent.DesiredVelocity} c={agent.Corners.Length}");
    }

    [Fact]
    public void Reset_path_stands_the_agent()
    {
        var (w, agent) = Make(NavFixtures.OpenGround(), new Vector3(0, 0, 0));
        using var _ = w;
        agent.Destination = new Vector3(0, 0, 10);
        w.StepSeconds(0.5f);
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        var p = agent.Transform.Position;
        w.StepSeconds(0.5f);
        // Exact equality, because the agent must stand where it was when the path was cleared,
        // without coasting on its old speed.
        Assert.Equal(p, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Facade_answers_on_the_current_world_mesh()
    {
        using var w = new GameWorld(3);
        var path = new NavPath();
        // The world has no mesh yet. The facade must answer false here instead of throwing.
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));
        NavMesh.Active = NavFixtures.OpenGround();
        Assert.True(NavMesh.SamplePosition(new Vector3(1, 0.5f, 1), out var hit, 1f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(1, 0, 1), hit.Position);
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavMesh.AllAreas, path));
        // Two corners, the start and the end, mean a straight line with no turns.
        Assert.Equal(2, path.CornerCount);
        Assert.True(NavMesh.RandomPoint(Vector3.Zero, 5f, NavMesh.AllAreas, out var r));
        Assert.True(r.Position.Length() <= 5f);
    }

    [Fact]
    public void Walking_agents_allocate_nothing_per_step()
    {
        using var w = new GameWorld(5);
        var nav = w.GetSystem<NavigationSystem>();
        nav.SetMesh(NavFixtures.GroundWithWall());
        var agents = new NavAgent[8];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = new SceneObject("a" + i).AddComponent<NavAgent>();
            agents[i].Warp(new Vector3(-15 + i, 0, -8));
            agents[i].Destination = new Vector3(-15 + i, 0, 8);
        }
        // Lets the first plans and other one-off work finish before the measuring starts.
        w.StepFrames(5);
        using var before = AllocationWindow.Start();
        for (int i = 0; i < 200; i++)
        {
            if (i == 100) agents[0].Destination = new Vector3(15, 0, 15); // a re-plan on the way
            // Steps the navigation system directly, so allocations by the rest of the world's step
            // are not counted.
            nav.FixedStep();
        }
        Assert.Equal(0, before.Bytes);
        // Agent 3 started at z = -8, so it must have moved at least 2 m. Without this check,
        // agents standing idle would also pass the zero-byte test.
        Assert.True(agents[3].NextPosition.Z > -6f, "the agents walked");
    }
}
