/*
 * Tests trigger enter and exit events by stepping a physics world and comparing the strings that
 * TriggerLog components collect, written as owner, event and other object. Setup hands back a
 * scene with the player standing outside the volume, and the caller must dispose that scene. The
 * tests then teleport, disable, destroy or carry objects, step, and mostly compare a whole log, so
 * an extra, missing or misplaced call fails. Carrier and ThrowingTrigger are handlers that disturb
 * the scene from inside the callback.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Engine.Tests.Physics;

/// <summary>Re-parents whatever enters under the volume, as a carrying platform does.</summary>
public sealed class Carrier : Component
{
    protected internal override void OnTriggerEnter(Collider other)
    {
        // The body's transform is taken first, so a collider on a child object carries its whole
        // body along. A collider without a body falls back to its own transform.
        var t = other.AttachedRigidbody?.Transform ?? other.Transform;
        t.SetParent(Transform, true);
    }
}

/// <summary>
/// The exception's type and message both reappear in the log line that the last test of
/// TriggerTests looks for.
/// </summary>
public sealed class ThrowingTrigger : Component
{
    protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("bad handler");
}

public class TriggerTests
{
    /// <summary>
    /// A test that steps once by this after a change demands that the events arrive within that
    /// single step.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>A 4 m trigger volume at x = 10 on the ground, and a floating player body at the origin.</summary>
    private static (PhysicsScene S, TriggerLog Volume, TriggerLog Player, RigidBody Body) Setup()
    {
        var s = new PhysicsScene();
        s.Ground();
        // Centre and size give a box from x 8 to 12, y 0 to 2 and z -2 to 2; the positions in the
        // tests are chosen against these faces.
        var vol = s.Box("Volume", new Vector3(10f, 1f, 0f), new Vector3(4f, 2f, 4f), Layers.Trigger, trigger: true);
        var volLog = vol.AddComponent<TriggerLog>();
        var (p, rb, _) = s.Capsule("Player", new Vector3(0f, 0f, 0f));
        p.Tag = Tags.Player;
        var pLog = p.AddComponent<TriggerLog>();
        // The player settles 8 m from the nearest face, so both logs are still empty when a test
        // takes over.
        s.World.StepSeconds(0.2f);
        return (s, volLog, pLog, rb);
    }

    [Fact]
    public void EnterAndExitReachBothObjectsWithTheOtherCollider()
    {
        var (s, vol, player, rb) = Setup();
        using var _ = s;
        Assert.Empty(vol.Calls); // the volume touches the static ground: no body, no pair
        // Writing the transform teleports the body to 1 m inside the face at x = 8, without
        // passing through the space between.
        rb.Transform.Position = new Vector3(9f, 0f, 0f);
        s.World.Step(Dt);
        Assert.Equal(["Volume:Enter:Player"], vol.Calls);
        Assert.Equal(["Player:Enter:Volume"], player.Calls);
        // Staying inside adds no calls: Enter comes once per overlap, not once per step.
        s.World.StepSeconds(0.5f);
        Assert.Single(vol.Calls);

        // Walking out by velocity.
        rb.Velocity = new Vector3(0f, 0f, 10f);
        // 10 m/s for 0.4 s covers about 4 m, while the z face is only 2 m from the centre line,
        // which leaves room for the capsule's own width.
        s.World.StepSeconds(0.4f);
        Assert.Equal(["Volume:Enter:Player", "Volume:Exit:Player"], vol.Calls);
        Assert.Equal(["Player:Enter:Volume", "Player:Exit:Volume"], player.Calls);
    }

    [Fact]
    public void ChildTriggerReportsToItsObjectAndToTheBodysObject()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (p, rb, _) = s.Capsule("Player", new Vector3(0f, 0f, 0f));
        var pLog = p.AddComponent<TriggerLog>();
        var foot = new SceneObject("Foot", p.Transform);
        foot.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.8f); // ahead of the capsule
        var footCol = foot.AddComponent<SphereCollider>();
        // With its centre at 0.1 m, a radius of 0.15 m reaches 5 cm below the player's origin,
        // which is what puts the foot into the ground.
        footCol.Radius = 0.15f;
        footCol.IsTrigger = true;
        var footLog = foot.AddComponent<TriggerLog>();
        // Spans z 0.7 to 1.1. Once the player stands at x = 5 the foot is at z = 0.8, inside it,
        // while the capsule around z = 0 stays clear.
        var puddle = s.Box("Puddle", new Vector3(5f, 0f, 0.9f), new Vector3(0.4f, 0.1f, 0.4f), Layers.Water, trigger: true);
        var puddleLog = puddle.AddComponent<TriggerLog>();
        s.World.StepSeconds(0.5f);
        // The foot is inside the ground: a trigger of the body against a static collider counts;
        // the foot never pairs with the player's own capsule.
        Assert.Equal(["Foot:Enter:Ground"], footLog.Calls);
        Assert.Equal(["Player:Enter:Ground"], pLog.Calls);

        p.Transform.Position = new Vector3(5f, 0f, 0f);
        s.World.Step(Dt);
        // The puddle is told of the foot, the collider that touched it, and not of the body that
        // owns the foot.
        Assert.Equal(["Puddle:Enter:Foot"], puddleLog.Calls);
        Assert.Equal(["Foot:Enter:Ground", "Foot:Enter:Puddle"], footLog.Calls);
        Assert.Equal(["Player:Enter:Ground", "Player:Enter:Puddle"], pLog.Calls);
        // The foot has no body of its own and attaches to its parent's, which is why the player's
        // log receives the foot's events too.
        Assert.Same(rb, footCol.AttachedRigidbody);
    }

    [Fact]
    public void DisablingAColliderInsideSendsExitAndEnablingEntersAgain()
    {
        var (s, vol, player, rb) = Setup();
        using var _ = s;
        var cap = rb.GetComponent<CapsuleCollider>()!;
        // Without gravity the body hangs at y = 0.5 and cannot fall out of place while its only
        // collider is off.
        rb.UseGravity = false;
        rb.Transform.Position = new Vector3(10f, 0.5f, 0f);
        s.World.Step(Dt);
        cap.Enabled = false;
        s.World.Step(Dt);
        Assert.Equal(["Volume:Enter:Player", "Volume:Exit:Player"], vol.Calls);
        Assert.Equal(["Player:Enter:Volume", "Player:Exit:Volume"], player.Calls);
        // Nothing has moved since the Exit, so enabling the collider must be enough to bring a new
        // Enter.
        cap.Enabled = true;
        s.World.Step(Dt);
        Assert.Equal(["Volume:Enter:Player", "Volume:Exit:Player", "Volume:Enter:Player"], vol.Calls);

        // Switching the volume's own collider off works the same from the other side.
        vol.GetComponent<BoxCollider>()!.Enabled = false;
        s.World.Step(Dt);
        Assert.Equal("Player:Exit:Volume", player.Calls[^1]);
        Assert.Equal("Volume:Exit:Player", vol.Calls[^1]);
    }

    [Fact]
    public void DestroyingOrDeactivatingAnObjectInsideSendsExitToTheOtherSide()
    {
        var (s, vol, player, rb) = Setup();
        using var _ = s;
        var other = s.Sphere("Crate", new Vector3(11f, 1f, 0f), 0.3f);
        // A pair needs a body on one side, so the crate gets one; kinematic keeps it floating at y
        // = 1. At x = 11 it is inside the volume and clear of the player at x = 9.
        other.AddComponent<RigidBody>().IsKinematic = true;
        rb.Transform.Position = new Vector3(9f, 0f, 0f);
        s.World.Step(Dt);
        Assert.Equal(["Volume:Enter:Player", "Volume:Enter:Crate"], vol.Calls);

        SceneObject.Destroy(rb.SceneObject);
        s.World.Step(Dt); // destroyed at the end of this frame
        // The destruction takes effect at the end of the step above, so this is the first step
        // that runs without the player.
        s.World.Step(Dt);
        other.SetActive(false);
        s.World.Step(Dt);
        Assert.Equal(["Volume:Enter:Player", "Volume:Enter:Crate", "Volume:Exit:Player", "Volume:Exit:Crate"], vol.Calls);
        Assert.Equal(["Player:Enter:Volume"], player.Calls); // the destroyed side hears nothing more
        // Exceptions in handlers are logged rather than thrown, so a failed call on the destroyed
        // object would show up only here.
        Assert.Equal(0, s.Capture.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void SleepingBodiesKeepTheirContactsAndStillSeeVolumesComeAndGo()
    {
        var (s, vol, player, rb) = Setup();
        using var _ = s;
        rb.Transform.Position = new Vector3(10f, 0f, 0f);
        // Four seconds at rest let the body fall asleep inside the volume. Falling asleep must not
        // count as leaving, so the log still holds the one Enter.
        s.World.StepSeconds(4f);
        Assert.True(rb.IsSleeping, "the resting body falls asleep");
        Assert.Equal(["Volume:Enter:Player"], vol.Calls);

        // The volume moves away from and back onto the sleeping body.
        vol.Transform.Position = new Vector3(30f, 1f, 0f);
        s.World.Step(Dt);
        // The body sleeps on while the volume leaves, so the Exit has to come from the volume's
        // movement alone.
        Assert.True(rb.IsSleeping);
        vol.Transform.Position = new Vector3(10f, 1f, 0f);
        s.World.Step(Dt);
        Assert.Equal(["Volume:Enter:Player", "Volume:Exit:Player", "Volume:Enter:Player"], vol.Calls);
        Assert.Equal(["Player:Enter:Volume", "Player:Exit:Volume", "Player:Enter:Volume"], player.Calls);
    }

    [Fact]
    public void AnObjectCarriedByReparentingStaysInsideUntilItLeaves()
    {
        var (s, vol, player, rb) = Setup();
        using var _ = s;
        vol.SceneObject.AddComponent<Carrier>();
        // Kinematic, so neither gravity nor contacts move the body and its position follows the
        // parent's transform.
        rb.IsKinematic = true;
        rb.Transform.Position = new Vector3(10f, 0.5f, 0f);
        s.World.Step(Dt);
        Assert.Same(vol.Transform, rb.Transform.Parent);

        // The volume moves and carries the player along: still inside, no exit.
        for (int i = 0; i < 20; i++)
        {
            // Twenty moves of 0.5 m make 10 m. The volume reaches only 2 m behind its centre, so a
            // player left at z = 0 would be outside after a few steps and log an Exit.
            vol.Transform.Position += new Vector3(0f, 0f, 0.5f);
            s.World.Step(Dt);
        }
        Assert.Equal(10f, rb.Position.Z, 0.01f);
        Assert.Equal(["Volume:Enter:Player"], vol.Calls);

        // Detached, the volume moves on without it.
        rb.Transform.SetParent(null, true);
        // The volume jumps to z = 20 and now spans 18 to 22, while the detached player stays at z
        // = 10.
        vol.Transform.Position += new Vector3(0f, 0f, 10f);
        s.World.Step(Dt);
        Assert.Equal(["Volume:Enter:Player", "Volume:Exit:Player"], vol.Calls);
        Assert.Equal(["Player:Enter:Volume", "Player:Exit:Volume"], player.Calls);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        var (s, vol, player, rb) = Setup();
        using var _ = s;
        // Setup already put one TriggerLog on the volume and another follows below, so the
        // throwing handler sits between two that must both run.
        vol.SceneObject.AddComponent<ThrowingTrigger>();
        vol.SceneObject.AddComponent<TriggerLog>();
        rb.Transform.Position = new Vector3(10f, 0f, 0f);
        s.World.Step(Dt);
        Assert.Equal(["Volume:Enter:Player"], vol.Calls);
        Assert.Equal(["Volume:Enter:Player"], vol.SceneObject.GetComponents<TriggerLog>()[1].Calls);
        Assert.Equal(["Player:Enter:Volume"], player.Calls);
        Assert.Contains(s.Capture.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("OnTriggerEnter of ThrowingTrigger on 'Volume' threw InvalidOperationException: bad handler"));
    }
}
