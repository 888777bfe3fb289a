/*
 * Walks navigation agents across open ground on crossing paths and checks that they keep their
 * distance and still reach their goals. Each test creates a world and gives its NavigationSystem a
 * mesh before adding agents. Agent places one and sends it off, and Run steps the world while
 * measuring the closest approach. Distances are reported as a fraction of the two agents' summed
 * radii, so one threshold fits agents of different sizes.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Navigation;

namespace Pebblewick.Engine.Tests.Navigation;

/// <summary>Agents that meet on their way keep their radii apart and still arrive.</summary>
public class AgentAvoidanceTests
{
    /// <summary>
    /// The radius is set while the component is being added. Warp comes before Destination so that
    /// the path is planned from the intended start. No world is passed, so the caller must have
    /// created one already.
    /// </summary>
    private static NavAgent Agent(string name, Vector3 at, Vector3 to, float radius = 0.5f)
    {
        var a = new SceneObject(name).AddComponent<NavAgent>(x => x.Radius = radius);
        a.Warp(at);
        a.Destination = to;
        return a;
    }

    /// <summary>
    /// Ignores height, since spacing between agents is judged on the ground plane.
    /// </summary>
    private static float DistanceXZ(NavAgent a, NavAgent b)
    {
        var d = a.NextPosition - b.NextPosition;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    /// <summary>Steps until every agent has arrived (or the time runs out), returning the closest any two came.</summary>
    private static float Run(GameWorld w, NavAgent[] agents, float seconds, out bool allArrived)
    {
        // Starts at infinity so the first pair measured replaces it; with a single agent it would
        // be returned unchanged.
        float closest = float.PositiveInfinity;
        int frames = (int)(seconds * 60f);
        allArrived = false;
        for (int f = 0; f < frames; f++)
        {
            w.Step(1f / 60f);
            // Each pair is compared once. A ratio of 1 means the circles just touch: at radii 0.3
            // and 0.8, a distance of 1.1.
            for (int i = 0; i < agents.Length; i++)
                for (int j = i + 1; j < agents.Length; j++)
                    closest = MathF.Min(closest, DistanceXZ(agents[i], agents[j]) / (agents[i].Radius + agents[j].Radius));
            allArrived = true;
            // Checking PathPending keeps an agent whose path is not ready yet from counting as
            // arrived. An agent without a destination counts as arrived from the start.
            foreach (var a in agents)
                if (a.HasPath || a.PathPending) allArrived = false;
            if (allArrived) break;
        }
        return closest;
    }

    /// <summary>Head-on along one line, also slightly off it and with unequal radii and speeds.</summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f, 3.5f)]
    [InlineData(0.2f, 0.5f, 0.5f, 3.5f)]
    [InlineData(0f, 0.3f, 0.8f, 3.5f)]
    [InlineData(0f, 0.5f, 0.5f, 6f)]
    public void TwoAgentsHeadOnPassEachOtherWithoutTouching(float offset, float radiusA, float radiusB, float speed)
    {
        using var w = new GameWorld(1);
        w.GetSystem<NavigationSystem>().SetMesh(NavFixtures.OpenGround());
        var a = Agent("a", new Vector3(-8f, 0f, 0f), new Vector3(8f, 0f, offset), radiusA);
        var b = Agent("b", new Vector3(8f, 0f, offset), new Vector3(-8f, 0f, 0f), radiusB);
        a.Speed = b.Speed = speed;
        float closest = Run(w, [a, b], 15f, out bool arrived);
        Assert.True(closest >= 0.95f, $"came within {closest:0.00} of their summed radii");
        Assert.True(arrived, "did not both arrive");
        // Having no path left does not prove the goal was reached, so the final position is
        // checked as well.
        Assert.True(Vector3.Distance(a.NextPosition, new Vector3(8f, 0f, offset)) < 0.1f);
    }

    [Fact]
    public void FourAgentsCrossingThroughTheMiddleKeepApart()
    {
        using var w = new GameWorld(1);
        w.GetSystem<NavigationSystem>().SetMesh(NavFixtures.OpenGround());
        // All four routes cross at the origin and are equally long, so without avoidance the
        // agents would meet there together.
        var agents = new[]
        {
            Agent("w", new Vector3(-7f, 0f, 0f), new Vector3(7f, 0f, 0f)),
            Agent("e", new Vector3(7f, 0f, 0f), new Vector3(-7f, 0f, 0f)),
            Agent("s", new Vector3(0f, 0f, -7f), new Vector3(0f, 0f, 7f)),
            Agent("n", new Vector3(0f, 0f, 7f), new Vector3(0f, 0f, -7f)),
        };
        float closest = Run(w, agents, 20f, out bool arrived);
        Assert.True(closest >= 0.9f, $"came within {closest:0.00} of their summed radii");
        Assert.True(arrived, "not all arrived");
    }

    [Fact]
    public void AWalkerGoesRoundAnAgentStandingInItsWay()
    {
        using var w = new GameWorld(1);
        w.GetSystem<NavigationSystem>().SetMesh(NavFixtures.OpenGround());
        var standing = new SceneObject("guard").AddComponent<NavAgent>();
        standing.Warp(Vector3.Zero);
        var walker = Agent("walker", new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f));
        float closest = Run(w, [walker, standing], 15f, out bool arrived);
        Assert.True(closest >= 0.95f, $"came within {closest:0.00} of their summed radii");
        Assert.True(arrived);
        // The walker has to make the whole detour; the standing agent may not give way.
        Assert.True(standing.NextPosition.Length() < 0.05f, "the standing agent was shoved aside");
    }

    [Fact]
    public void AvoidanceAllocatesNothingPerStep()
    {
        using var w = new GameWorld(1);
        w.GetSystem<NavigationSystem>().SetMesh(NavFixtures.OpenGround());
        var agents = new NavAgent[12];
        for (int i = 0; i < agents.Length; i++)
        {
            // Spreads twelve agents 30 degrees apart on a circle of radius 8, each heading for the
            // opposite side, so all routes cross in the middle.
            float a = i * MathF.Tau / agents.Length;
            var p = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 8f;
            agents[i] = Agent("a" + i, p, -p);
        }
        // Planning the paths and growing any buffers should be over before the measurement starts,
        // so that only the steady cost per step is counted.
        w.StepFrames(30);
        using var before = AllocationWindow.Start();
        w.StepFrames(120);
        Assert.Equal(0, before.Bytes);
    }
}
