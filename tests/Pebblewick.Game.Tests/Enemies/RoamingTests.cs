using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Enemies;

namespace Pebblewick.Game.Tests.Enemies;

public class RoamingTests
{
    [Theory]
    [InlineData(10f)]
    [InlineData(4f)]
    public void EveryRoamingPointLiesOutsideTheAreaAndWithinTwiceItsReach(float area)
    {
        using var w = new EnemyWorld(seed: 21);
        var (roamer, _) = w.Roamer(new Vector3(15f, 0f, 0f), area);
        w.Step();
        for (int i = 0; i < 400; i++)
        {
            var p = roamer.RandomNavmeshLocation();
            float d = Vector3.Distance(p, w.Player.Transform.Position);
            Assert.InRange(d, area, 2f * (area + 2f) + 0.01f);
        }
    }

    /// <summary>Points drawn while the soldiers really roam stay outside the area of the player of that moment.</summary>
    [Fact]
    public void RoamingSoldiersNeverAimForAPointInsideTheArea()
    {
        using var w = new EnemyWorld(seed: 5);
        var roamers = new List<AIControllerNew>();
        for (int i = 0; i < 4; i++) roamers.Add(w.Roamer(new Vector3(-12f + 8f * i, 0f, 14f)).Roamer);
        var last = new Vector3[roamers.Count];
        int moves = 0;
        for (int f = 0; f < 500; f++)
        {
            if (f == 250) w.Player.Transform.Position = new Vector3(6f, 0f, -4f);
            w.Step();
            for (int i = 0; i < roamers.Count; i++)
            {
                var t = roamers[i].target!.Position;
                if (t == last[i]) continue;
                last[i] = t;
                moves++;
                Assert.True(Vector3.Distance(t, w.Player.Transform.Position) >= 10f, $"point {t} inside the area");
            }
        }
        Assert.True(moves > 8);
    }

    /// <summary>
    /// A walking soldier whose way is turned to lead through the player gives that way up in the
    /// very step its velocity first points within 15 degrees of the player; a way across keeps.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWayStraightAtThePlayerIsGivenUpAtOnce(bool headOn)
    {
        using var w = new EnemyWorld(seed: 8);
        var (roamer, _) = w.Roamer(new Vector3(0f, 0f, -20f), area: 30f);
        var marker = new SceneObject("Marker").Transform;
        // Let it get walking first, so only the heading rule can move the marker.
        w.StepSeconds(1.5f);
        Assert.True(roamer.Agent!.Velocity.LengthSquared() > 0.01f);
        var soldier = roamer.Transform.Position;
        var toPlayer = Vector3.Normalize(w.Player.Transform.Position - soldier);
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toPlayer));
        var velocity = roamer.Agent.Velocity;
        // Across is taken on the side the soldier already walks, so it never swings through the player's way.
        if (Vector3.Dot(across, velocity) < 0f) across = -across;
        marker.Position = headOn ? w.Player.Transform.Position + toPlayer * 6f : soldier + across * 12f;
        var placed = marker.Position;
        roamer.SetTarget(marker);
        bool moved = false;
        for (int f = 0; f < 60 && !moved; f++)
        {
            var v = roamer.Agent.Velocity;
            var at = roamer.Transform.Position;
            float angle = AIControllerNew.Angle(w.Player.Transform.Position - at, v);
            w.Step();
            moved = marker.Position != placed;
            if (headOn && angle < AIControllerNew.HeadOnDegrees) Assert.True(moved, $"way at {angle}° kept");
            if (moved) Assert.True(angle < AIControllerNew.HeadOnDegrees, $"given up at {angle}°");
        }
        Assert.Equal(headOn, moved);
    }

    [Fact]
    public void AStandingSoldierDrawsAPointEveryStep()
    {
        using var w = new EnemyWorld();
        var (roamer, _) = w.Roamer(new Vector3(0f, 0f, -15f));
        w.Step();
        roamer.MovementSpeed = 0f;
        w.StepSeconds(0.5f);
        int before = roamer.PointsDrawn;
        w.Step(10);
        Assert.True(roamer.PointsDrawn - before >= 10);
    }

    /// <summary>No mesh near the player and the origin outside the area: the origin is the point. A mesh all inside the area: the draws end.</summary>
    [Theory]
    [InlineData(200f, true)]
    [InlineData(0f, false)]
    public void WithoutAMeshPointOutsideTheAreaTheDrawsStillEnd(float playerXZ, bool origin)
    {
        const float meshMin = -3f, meshMax = 3f;
        using var w = new EnemyWorld(playerAt: new Vector3(playerXZ, 0f, playerXZ), mesh: (new Vector2(meshMin), new Vector2(meshMax)));
        var (roamer, _) = w.Roamer(new Vector3(playerXZ + 1f, 0f, playerXZ), area: 10f);
        w.Step();
        var p = roamer.RandomNavmeshLocation();
        if (origin) Assert.Equal(Vector3.Zero, p);
        else
        {
            Assert.InRange(p.X, meshMin - 0.01f, meshMax + 0.01f);
            Assert.InRange(p.Z, meshMin - 0.01f, meshMax + 0.01f);
        }
    }

    [Fact]
    public void APlayerThatRunsOffGetsANewPointNextStep()
    {
        using var w = new EnemyWorld();
        var (roamer, _) = w.Roamer(new Vector3(0f, 0f, -15f));
        w.StepSeconds(1f);
        w.Player.Transform.Position = new Vector3(40f, 0f, 40f);
        var before = roamer.target!.Position;
        Assert.True(Vector3.Distance(before, w.Player.Transform.Position) > roamer.m_TargetArea + 2f);
        w.Step();
        Assert.True(Vector3.Distance(roamer.target.Position, w.Player.Transform.Position) <= 2f * (roamer.m_TargetArea + 2f) + 0.01f);
    }

    /// <summary>After the stop at death the agent holds while the body plays anything but "Grounded"; the collider is off; the marker goes with the soldier.</summary>
    [Fact]
    public void StopAgentHoldsTheSoldierAndItsMarkerGoesWithIt()
    {
        using var w = new EnemyWorld();
        var (roamer, _) = w.Roamer(new Vector3(0f, 0f, -15f));
        w.StepSeconds(1f);
        var anim = roamer.GetComponent<AnimationController>()!;
        anim.SetTrigger("dead");
        roamer.StopAgent();
        w.StepSeconds(0.5f);
        Assert.Equal("Dead", anim.GetCurrentStateName(0));
        Assert.True(roamer.Agent!.IsStopped);
        Assert.False(roamer.GetComponent<CapsuleCollider>()!.Enabled);
        var marker = roamer.target!.SceneObject;
        SceneObject.Destroy(roamer.SceneObject);
        w.Step();
        Assert.True(marker.IsDestroyed);
    }

    /// <summary>A wall the mesh does not know of stops the soldier: after a second without headway it takes a new point.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASoldierHeldByAPropTheMeshDoesNotKnowTakesANewPoint(bool wall)
    {
        using var w = new EnemyWorld(seed: 8);
        var (roamer, _) = w.Roamer(new Vector3(0f, 0f, -20f), area: 30f);
        var marker = new SceneObject("Marker").Transform;
        w.StepSeconds(1.5f);
        var soldier = roamer.Transform.Position;
        var toPlayer = Vector3.Normalize(w.Player.Transform.Position - soldier);
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toPlayer));
        if (Vector3.Dot(across, roamer.Agent!.Velocity) < 0f) across = -across;
        marker.Position = soldier + across * 10f;
        var placed = marker.Position;
        roamer.SetTarget(marker);
        if (wall)
        {
            var post = new SceneObject("Post") { Layer = Engine.Core.Layers.Props };
            post.Transform.Position = soldier + across * 1.2f + Vector3.UnitY;
            post.AddComponent<BoxCollider>(b => b.Size = new Vector3(6f, 2f, 0.4f));
            post.Transform.Rotation = Mathx.LookRotation(across, Vector3.UnitY);
        }
        w.StepSeconds(2.5f);
        Assert.Equal(wall, marker.Position != placed);
    }
}
