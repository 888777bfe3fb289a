/*
 * Gives the physics tests a world of their own and short builders for the objects in it.
 * PhysicsScene wraps one TestWorld from construction to Dispose, and its other properties read
 * through that harness. The builders hand no world to SceneObject, so a test creates its scene
 * first and its objects after. TriggerLog is added to an object to record trigger calls in the
 * order they arrive.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Engine.Tests.Physics;

/// <summary>Journal of trigger calls: "receiver:Enter:other" / "receiver:Exit:other".</summary>
public sealed class TriggerLog : Component
{
    public List<string> Calls = new();

    /// <summary>
    /// The receiver's name comes first and the other collider's second, so one pair seen from both
    /// sides gives two different entries.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Calls.Add($"{Name}:Enter:{other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Calls.Add($"{Name}:Exit:{other.Name}");
}

/// <summary>Builders for small physics scenes; each test owns its world.</summary>
public sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Harness = new TestWorld(1);
    }

    public TestWorld Harness { get; }
    public GameWorld World => Harness.World;
    public CaptureSink Capture => Harness.Capture;
    public PhysicsWorld Physics => World.GetSystem<PhysicsWorld>();

    public SceneObject Ground(float top = 0f, float size = 50f, int layer = Layers.Ground)
    {
        var g = new SceneObject("Ground") { Layer = layer };
        // The box is 1 thick, so its centre lies half a unit below the wanted surface: top 0 puts
        // it at -0.5, spanning -1 to 0.
        g.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return o;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius, int layer = Layers.Default, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return o;
    }

    /// <summary>A character-like body: a 2 m capsule of radius 0.5 standing on its feet at <paramref name="feet"/>.</summary>
    public (SceneObject Obj, RigidBody Body, CapsuleCollider Capsule) Capsule(string name, Vector3 feet, bool freezeRotation = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = feet;
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f;
        cap.Height = 2f;
        // Lifting the centre by half the height puts the lowest point at the object's origin, so
        // Transform.Position is where the feet are.
        cap.Center = new Vector3(0f, 1f, 0f);
        var rb = o.AddComponent<RigidBody>();
        if (freezeRotation) rb.Constraints = RigidBodyConstraints.FreezeRotation;
        return (o, rb, cap);
    }

    public void Dispose() => Harness.Dispose();
}
