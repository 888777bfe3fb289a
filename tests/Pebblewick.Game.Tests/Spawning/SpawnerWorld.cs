using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Spawning;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Tests.Spawning;

/// <summary>
/// A headless spawner: a fight object with three spawn points A, B, C, its spawn locations and
/// its spawner, fed by a bare unit template that notes the time of every copy. Frames are 0.02 s.
/// </summary>
public sealed class SpawnerWorld : IDisposable
{
    public const float Dt = 0.02f;

    public SpawnerWorld(Action<Spawner>? tune = null, bool buildSpawner = true)
    {
        Harness = new TestWorld(frameSeconds: Dt);
        Unit = new Template("Unit", o =>
        {
            o.AddComponent<SpawnAI>();
            SpawnTimes.Add(World.Clock.Time);
        });
        var fight = new SceneObject(World, "Fight");
        Locations = fight.AddComponent<SpawnerLocations>();
        Points = new Transform[3];
        for (int i = 0; i < Points.Length; i++)
        {
            var p = new SceneObject(World, "Point" + (char)('A' + i), fight.Transform);
            p.Transform.Position = new Vector3(10f * (i + 1), 0f, -5f * i);
            Points[i] = p.Transform;
            Locations.SpawnLocations.Add(p.Transform);
        }
        if (!buildSpawner) return;
        Spawner = fight.AddComponent<Spawner>(s =>
        {
            s.unitList[0] = Unit;
            tune?.Invoke(s);
        });
    }

    public TestWorld Harness { get; }
    public GameWorld World => Harness.World;
    public CaptureSink Capture => Harness.Capture;
    public Template Unit { get; }
    public SpawnerLocations Locations { get; }
    public Transform[] Points { get; }
    public Spawner Spawner { get; private set; } = null!;
    public List<double> SpawnTimes { get; } = new();

    public int Spawned => SpawnTimes.Count;

    /// <summary>Spawned units not yet taken away.</summary>
    public List<SceneObject> Live()
    {
        var list = new List<SceneObject>();
        foreach (var o in Locations.AISpawnList) if (!o.IsDestroyed) list.Add(o);
        return list;
    }

    /// <summary>Every live unit takes itself away, as a bound hook would have it do.</summary>
    public void RemoveAll()
    {
        foreach (var o in Live()) o.GetComponent<SpawnAI>()!.Remove();
    }

    public void Step(int frames = 1) => Harness.StepFrames(frames);

    public void StepSeconds(float seconds) => Harness.StepSeconds(seconds);

    /// <summary>Steps until a unit has been spawned and then none for <paramref name="quiet"/> seconds; gives up after <paramref name="limit"/>.</summary>
    public void StepUntilQuiet(float quiet = 1.5f, float limit = 60f)
    {
        double start = World.Clock.Time;
        int before = Spawned;
        while (World.Clock.Time - start < limit)
        {
            Step();
            if (Spawned > before && World.Clock.Time - SpawnTimes[^1] >= quiet) return;
        }
    }

    public void Dispose() => World.Dispose();
}
