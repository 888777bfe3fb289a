using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Content.Spawning;

/// <summary>
/// A fight fed by a spawner, as scene data: the spawn locations with their points and a parent
/// for the units, the spawner, and its readout, which the development key shows.
/// </summary>
public static class SpawnerKit
{
    /// <summary>Where a readout sits on screen (below the health bar) and its row width, pixels.</summary>
    public static readonly Vector2 ViewerAt = new(10f, 120f);
    public const float ViewerWidth = 300f;

    /// <param name="views">The scene's development key, which the spawner's readout joins.</param>
    public static Spawner Fight(string name, IReadOnlyList<Transform> points, Template?[] units, SpawnModes mode, SpawnerViews views, Action<Spawner>? tune = null)
    {
        var o = new SceneObject(name);
        var unitsParent = new SceneObject(name + " units", o.Transform);
        var locations = o.AddComponent<SpawnerLocations>(l =>
        {
            l.SpawnLocations.AddRange(points);
            l.AIParent = unitsParent.Transform;
        });
        var spawner = o.AddComponent<Spawner>(s =>
        {
            for (int i = 0; i < units.Length && i < s.unitList.Length; i++) s.unitList[i] = units[i];
            s.spawnType = mode;
            tune?.Invoke(s);
        });
        var viewer = o.AddComponent<SpawnViewer>(v =>
        {
            v.ScreenX = ViewerAt.X;
            v.ScreenY = ViewerAt.Y;
            v.Width = ViewerWidth;
        });
        viewer.Enabled = false;
        views.Viewers.Add(viewer);
        return spawner;
    }

    /// <summary>
    /// Makes a unit recipe spawnable: the root gets its <see cref="SpawnAI"/>, and a soldier is
    /// counted out of its spawner the moment it dies (its body stays for its report to the fight).
    /// </summary>
    public static Template Spawnable(string name, Action<SceneObject> build) => new(name, o =>
    {
        build(o);
        var ai = o.AddComponent<SpawnAI>();
        var health = o.GetComponent<Health>();
        health?.OnDie.Bind(ai, () => ai.Owner?.RemoveUnit());
    });
}
