/*
 * Builds one world for the path manager tests: a navigation mesh, optional player and objective, a
 * follower with a trail, and a manager wired to them. The constructor lays out the mesh and
 * installs it as the active one before any object exists, then runs one frame. Tests then move
 * objects, call the manager and advance time in frames of Dt. The manager and the fixture hold the
 * same material, so the fixture can read back the opacity the manager writes.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Navigation;
using Pebblewick.Engine.Rendering;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Tests.Mission;

/// <summary>
/// Ground at height 0 with a wall across the way north, a ramp up to a deck at height 1, and an
/// island of ground nobody can walk to; the player south of the wall, the objective on the deck,
/// and a path manager with a follower and its trail.
/// </summary>
public sealed class GuidanceFixture : IDisposable
{
    public const float Dt = 0.01f;
    public static readonly Vector3 PlayerStart = new(0f, 0f, 0f);
    public static readonly Vector3 DeckTarget = new(2f, 1f, 24f);
    public static readonly Vector3 IslandTarget = new(60f, 0f, 0f);

    public GuidanceFixture(bool player = true, bool target = true)
    {
        World = new GameWorld(6);
        World.Log.AddSink(Capture);
        var b = new NavMeshBuilder { AgentRadius = 0.4f };
        b.AddGroundRect(new Vector2(-15f, -10f), new Vector2(15f, 16f), 0f);
        b.AddRamp(new Vector3(0f, 0f, 16f), new Vector3(0f, 1f, 20f), 6f);
        b.AddGroundRect(new Vector2(-15f, 20f), new Vector2(15f, 30f), 1f);
        // The wall cuts the straight line from the start at z 0 to the deck at z 24, so a route
        // has to bend; tests count on at least three corners.
        b.AddBox(new Vector3(-2f, 1f, 6f), new Vector3(16f, 2f, 1f));
        // Ground ends at x 15 and the island begins at x 55, with nothing walkable between them.
        b.AddGroundRect(new Vector2(55f, -5f), new Vector2(65f, 5f), 0f);
        // The active mesh is static, so the static QueryCorners asks the same mesh the manager
        // uses.
        NavMesh.Active = b.Build();

        if (player)
        {
            Player = new SceneObject(World, "Player", null) { Tag = Tags.Player };
            Player.Transform.Position = PlayerStart;
        }
        if (target)
        {
            Target = new SceneObject(World, "Objective", null);
            Target.Transform.Position = DeckTarget;
            Target.AddComponent<PathTarget>();
        }
        Follower = new SceneObject(World, "Follower", null);
        Follower.SetActive(false);
        Trail = new SceneObject(World, "Trail", Follower.Transform).AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        Material = new Material("Route", Color.White);
        Paths = new SceneObject(World, "PathManager", null).AddComponent<PathManager>(m =>
        {
            m.pathOffset = 0.2f;
            m.pathWidth = 0.6f;
            m.pathMaterial = Material;
            m.followObject = Follower;
            m.GradientColor = Gradient.Constant(new Color(1f, 0.6f, 0.1f));
        });
        Step();
    }

    public GameWorld World { get; }
    /// <summary>
    /// Property initialisers run before the constructor body, so the sink already exists when the
    /// log receives it.
    /// </summary>
    public CaptureSink Capture { get; } = new();
    public SceneObject? Player { get; }
    public SceneObject? Target { get; }
    public SceneObject Follower { get; }
    public ParticleSystem Trail { get; }
    public Material Material { get; }
    public PathManager Paths { get; }

    /// <summary>
    /// NaN means the property was never written, which no expected opacity can equal by accident.
    /// </summary>
    public float Alpha => Material.GetFloat(PathManager.AlphaProperty, float.NaN);

    /// <summary>The navigation query's own corners between two points.</summary>
    public static Vector3[] QueryCorners(Vector3 from, Vector3 to)
    {
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        return path.Corners.ToArray();
    }

    public void Step(int frames = 1) => World.StepFrames(frames, Dt);

    public void Dispose() => World.Dispose();
}
