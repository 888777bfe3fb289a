/*
 * Measures one 60 Hz world step while AI cars pursue a target that circles the central building.
 * Setup lays out the same buildings as colliders and as navigation obstacles, installs the mesh,
 * places the cars and runs 600 frames. Frame moves the target before stepping the world, and the
 * distance it has travelled carries over between calls, so the chase goes on through the
 * measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Navigation;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Vehicles;

namespace Pebblewick.Bench.Vehicles;

/// <summary>
/// Steady frames of AI cars chasing a target round the middle of a three by three block
/// city (static box buildings, a navigation mesh of the streets): per car four wheel rays,
/// three probes, a path plan every half second, and the physics step.
/// </summary>
[MemoryDiagnoser]
public class CarChaseFrameBench
{
    private GameWorld _world = null!;
    private SceneObject _target = null!;
    private float _travelled;

    [Params(1, 8)]
    public int Cars;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(1);
        var ground = new SceneObject(_world, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var nav = new NavMeshBuilder();
        nav.AddGroundRect(new Vector2(-120f, -120f), new Vector2(120f, 120f));
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
            {
                var b = new SceneObject(_world, "Building");
                b.Transform.Position = new Vector3(i * 44f, 6f, j * 44f);
                b.AddComponent<BoxCollider>().Size = new Vector3(30f, 12f, 30f);
                // Must match the collider above, or planned paths would disagree with the walls
                // the cars hit.
                nav.AddBox(new Vector3(i * 44f, 6f, j * 44f), new Vector3(30f, 12f, 30f));
            }
        _world.GetSystem<NavigationSystem>().SetMesh(nav.Build());
        _target = new SceneObject(_world, "Target");
        for (int i = 0; i < Cars; i++)
        {
            var o = new SceneObject(_world, "Car" + i);
            // Rows of four, 6 apart: car 5 starts at x 60, z -28. The second row's sides reach z
            // -28.95, just short of the building faces at -29.
            o.Transform.SetPositionAndRotation(new Vector3(66f - 6f * (i % 4), 0.9f, -22f - 6f * (i / 4)), Mathx.Euler(0f, -90f, 0f));
            o.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 0.9f, 4.2f);
            o.AddComponent<RigidBody>().Mass = 1200f;
            o.AddComponent<CarController>();
            var ai = o.AddComponent<CarAIDriver>();
            ai.ChaseTarget = _target.Transform;
            ai.SetMode(1);
        }
        for (int i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        // The target covers 7 units a second, so a 176-unit lap takes about 25 s.
        _travelled += 7f / 60f;
        _target.Transform.Position = OnLoop(_travelled);
        _world.Step(1f / 60f);
    }

    private static Vector3 OnLoop(float s)
    {
        // The loop runs along the middle of the streets, which span 15 to 29 from the centre. The
        // side must stay twice r for the legs to join at the corners. For s = 70, leg is 1 and t
        // is 26, giving x 22, z -4.
        const float r = 22f, side = 44f;
        s = Mathx.Repeat(s, 4f * side);
        int leg = (int)(s / side);
        float t = s - leg * side;
        return leg switch
        {
            0 => new Vector3(-r + t, 0.5f, r),
            1 => new Vector3(r, 0.5f, r - t),
            2 => new Vector3(r - t, 0.5f, -r),
            _ => new Vector3(-r, 0.5f, -r + t),
        };
    }
}
