/*
 * Checks the components that react when a body enters or leaves a trigger volume: tag filtering,
 * conditional events, turning to face an arrival and carrying it along. Most tests add the
 * component to the volume of a TriggersScene and attach journal notes before any body moves. Enter
 * and Leave then teleport a body and step two frames, so the journal's order is the order in which
 * hooks ran. The final test calls its component directly and needs neither volume nor step.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Tests.Core;

public class TriggersVolumeTests
{
    /// <summary>Each matching entry of the tag list fires once per arrival; others fire nothing.</summary>
    [Theory]
    [InlineData(new[] { "Player" }, "Player", 1)]
    [InlineData(new[] { "Player", "Player" }, "Player", 2)]
    [InlineData(new[] { "Player" }, "Enemy", 0)]
    [InlineData(new[] { "Enemy", "Player" }, "Player", 1)]
    [InlineData(new string[0], "Player", 0)]
    public void TagsDecideHowOftenEnterAndExitFire(string[] tags, string arrivingTag, int times)
    {
        using var s = new TriggersScene();
        var t = s.Volume.AddComponent<TriggerEvents>(c => c.TriggerTags = new List<string>(tags));
        t.OnTriggerEnterEvent.AddListener(s.Note("enter"));
        t.OnTriggerExitEvent.AddListener(s.Note("exit"));
        var body = s.Body("Arrival", arrivingTag);
        // The body is still parked outside. Anything that fired in these frames would stay in the
        // journal and break the first comparison.
        s.World.StepFrames(3, TriggersScene.Dt);

        s.Enter(body);
        // Ten further frames inside the volume would reveal a hook that repeats while a body
        // merely stays there.
        s.World.StepFrames(10, TriggersScene.Dt);
        Assert.Equal(Enumerable.Repeat("enter", times), s.Journal);
        s.Leave(body);
        Assert.Equal(Enumerable.Repeat("enter", times).Concat(Enumerable.Repeat("exit", times)), s.Journal);
    }

    [Fact]
    public void TheDefaultVolumeListensForThePlayerAndCountsEveryArrival()
    {
        using var s = new TriggersScene();
        var t = s.Volume.AddComponent<TriggerEvents>();
        Assert.Equal(["Player"], t.TriggerTags);
        t.OnTriggerEnterEvent.AddListener(s.Note("enter"));
        var a = s.Body("A", Tags.Player);
        // The three bodies are parked at z = 20, -20 and 40, all outside the volume and clear of
        // one another.
        var b = s.Body("B", Tags.Player, z: -20f);
        var enemy = s.Body("Enemy", "Enemy", z: 40f);
        s.Enter(a);
        s.Enter(enemy);
        // A is still inside when B arrives, so the second entry shows that each arrival counts,
        // not just the change from empty to occupied.
        s.Enter(b);
        Assert.Equal(["enter", "enter"], s.Journal);
    }

    [Fact]
    public void ConditionalsFireAfterTheirHookPerMatchAndAreSkippedOnceDestroyed()
    {
        using var s = new TriggersScene();
        var t = s.Volume.AddComponent<TriggerEvents>(c => c.TriggerTags = ["Player", "Player"]);
        t.OnTriggerEnterEvent.AddListener(s.Note("enter"));
        t.OnTriggerExitEvent.AddListener(s.Note("exit"));
        var onEnter = new SceneObject(s.World, "OnEnter").AddComponent<ConditionalTriggerEvents>();
        onEnter.OnTriggerEvent.AddListener(s.Note("enter-cond"));
        var onExit = new SceneObject(s.World, "OnExit").AddComponent<ConditionalTriggerEvents>();
        onExit.OnTriggerEvent.AddListener(s.Note("exit-cond"));
        t.AddOnEnterConditionalEvent(onEnter);
        t.AddOnExitConditionalEvent(onExit);
        var player = s.Body("Player", Tags.Player);

        s.Enter(player);
        s.Leave(player);
        // The tag is listed twice, so each arrival gives two matches. Every match runs the hook
        // and then its conditional, rather than both hooks first.
        Assert.Equal(["enter", "enter-cond", "enter", "enter-cond", "exit", "exit-cond", "exit", "exit-cond"], s.Journal);

        // Detached on enter, destroyed on exit: both are skipped, the hooks still fire.
        s.Journal.Clear();
        t.RemoveOnEnterConditionalEvent();
        SceneObject.Destroy(onExit.SceneObject);
        // One step passes after Destroy, before the next arrival, so the exit conditional is
        // already gone when the volume would call it.
        s.World.Step(TriggersScene.Dt);
        s.Enter(player);
        s.Leave(player);
        Assert.Equal(["enter", "enter", "exit", "exit"], s.Journal);
        Assert.DoesNotContain(s.Capture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void LookersTakeTheHeadingFromTheVolumeToTheArrival()
    {
        using var s = new TriggersScene();
        // The volume is turned by 30 degrees so that a heading measured in its local axes would
        // differ from the expected world heading.
        s.Volume.Transform.Rotation = Mathx.Euler(0f, 30f, 0f);
        var guard = new SceneObject(s.World, "Guard");
        // Far to the side: facing the arrival from here would be a different heading.
        guard.Transform.Position = new Vector3(10f, 0f, -30f);
        var volume = s.Volume.AddComponent<LookAtTrigger>(l => l.Looker = [guard.Transform]);
        // The angle is read while the hook runs, so "enter 90" proves the guard was turned before
        // the listeners were called.
        volume.OnTriggerEnterEvent.AddListener(() => s.Journal.Add($"enter {guard.Transform.EulerAngles.Y:F0}"));
        var player = s.Body("Player", Tags.Player);
        s.World.StepFrames(3, TriggersScene.Dt);

        // Arrives at the volume's +X side (as seen from its centre) while slightly above it.
        player.Transform.Position = s.Volume.Transform.Position + new Vector3(1.5f, 0.5f, 0f);
        // The arrival lies along +X from the volume's centre, a heading of 90 degrees. Seen from
        // the guard it would be about 3 degrees (1.5 m across, 30 m ahead). The extra 0.5 m of
        // height must not tilt the guard, hence the check on X.
        s.World.StepFrames(2, TriggersScene.Dt);
        Assert.Equal(["enter 90"], s.Journal);
        Assert.Equal(90f, guard.Transform.EulerAngles.Y, 1);
        Assert.Equal(0f, guard.Transform.EulerAngles.X, 1);
    }

    [Fact]
    public void LookAtWithoutATargetLeavesTheLookerAlone()
    {
        using var s = new TriggersScene();
        var volume = s.Volume.AddComponent<LookAtTrigger>();
        var looker = new SceneObject(s.World, "Looker").Transform;
        looker.Rotation = Mathx.Euler(0f, 45f, 0f);
        volume.LookAt(null, looker);
        Assert.Equal(45f, looker.EulerAngles.Y, 3);
    }

    [Fact]
    public void AnArrivalIsCarriedByTheVolumeAndLetGoWhereItStands()
    {
        using var s = new TriggersScene();
        var carrier = s.Volume.AddComponent<MakeChildEvent>();
        carrier.OnTriggerEnterEvent.AddListener(s.Note("enter"));
        carrier.OnTriggerExitEvent.AddListener(s.Note("exit"));
        var player = s.Body("Player", Tags.Player);
        var enemy = s.Body("Enemy", "Enemy", z: -20f);
        s.Enter(enemy);
        Assert.Null(enemy.Transform.Parent);

        s.Enter(player);
        Assert.Same(s.Volume.Transform, player.Transform.Parent);
        Assert.Equal(["enter"], s.Journal);
        // Ten moves of 0.1 m take the volume from z = 0 to z = 1, and the player has to follow
        // without being moved itself.
        for (int i = 0; i < 10; i++)
        {
            s.Volume.Transform.Position += new Vector3(0f, 0f, 0.1f);
            s.World.Step(TriggersScene.Dt);
        }
        Assert.Equal(1f, player.Transform.Position.Z, 3);

        // This is 15 m from the volume's centre along X, so the exit is seen. The player must keep
        // this world position when it is unparented.
        player.Transform.Position = new Vector3(-5f, 1f, 1f);
        s.World.StepFrames(2, TriggersScene.Dt);
        Assert.Equal(["enter", "exit"], s.Journal);
        Assert.Null(player.Transform.Parent);
        Assert.Equal(new Vector3(-5f, 1f, 1f), player.Transform.Position);
        // A player that was still attached would be dragged to z = 6 here.
        s.Volume.Transform.Position += new Vector3(0f, 0f, 5f);
        s.World.Step(TriggersScene.Dt);
        Assert.Equal(1f, player.Transform.Position.Z, 3);
    }

    [Fact]
    public void AlignSnapsItsObjectOntoTheMarker()
    {
        using var s = new TriggersScene();
        var marker = new SceneObject(s.World, "Marker").Transform;
        marker.SetPositionAndRotation(new Vector3(3f, 0f, -7f), Mathx.Euler(0f, -90f, 0f));
        var player = new SceneObject(s.World, "Player").AddComponent<Align>();
        player.AlignTransform(marker);
        Assert.Equal(marker.Position, player.Transform.Position);
        // The rotations are compared by the angle between them, which allows for rounding and for
        // two quaternions of opposite sign describing the same rotation.
        Assert.True(Mathx.Angle(marker.Rotation, player.Transform.Rotation) < 0.01f);
    }
}
