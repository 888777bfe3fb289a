using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Game.Tests.Core;

/// <summary>
/// A world with a 4 m trigger volume at x = 10 and kinematic bodies that can be walked into it;
/// a journal collects what the hooks under test did.
/// </summary>
public sealed class TriggersScene : IDisposable
{
    public const float Dt = 0.02f;

    public TriggersScene()
    {
        Harness = new TestWorld(3, Dt);
        Volume = new SceneObject(World, "Volume") { Layer = Layers.Trigger };
        Volume.Transform.Position = new Vector3(10f, 1f, 0f);
        var box = Volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 2f, 4f);
        box.IsTrigger = true;
    }

    public TestWorld Harness { get; }
    public GameWorld World => Harness.World;
    public CaptureSink Capture => Harness.Capture;
    public SceneObject Volume { get; }
    public List<string> Journal { get; } = new();

    /// <summary>A hook listener that writes <paramref name="entry"/> to the journal.</summary>
    public Action Note(string entry) => () => Journal.Add(entry);

    /// <summary>A kinematic 1 m sphere body with a tag, parked well outside the volume.</summary>
    public SceneObject Body(string name, string tag, float z = 20f)
    {
        var o = new SceneObject(World, name) { Tag = tag };
        o.Transform.Position = new Vector3(10f, 1f, z);
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        o.AddComponent<RigidBody>().IsKinematic = true;
        return o;
    }

    public void Enter(SceneObject body)
    {
        body.Transform.Position = Volume.Transform.Position;
        World.StepFrames(2, Dt);
    }

    public void Leave(SceneObject body)
    {
        body.Transform.Position = Volume.Transform.Position + new Vector3(0f, 0f, 20f);
        World.StepFrames(2, Dt);
    }

    public void Dispose() => Harness.Dispose();
}
