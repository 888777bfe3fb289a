using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Navigation;

/// <summary>Queries on the navigation mesh of the current world.</summary>
public static class NavMesh
{
    /// <summary>The area mask that admits every area.</summary>
    public const int AllAreas = -1;

    private static NavigationSystem System => GameWorld.Current.GetSystem<NavigationSystem>();

    /// <summary>The current world's active mesh.</summary>
    public static NavMeshData? Active
    {
        get => System.Mesh;
        set => System.SetMesh(value);
    }

    /// <summary>The point of the mesh nearest to <paramref name="source"/> within <paramref name="maxDistance"/>, over the areas in <paramref name="areaMask"/>.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        var mesh = System.Mesh;
        if (mesh == null)
        {
            hit = default;
            hit.Triangle = -1;
            return false;
        }
        return mesh.SamplePosition(source, maxDistance, areaMask, out hit);
    }

    /// <summary>Plans a path and writes its corners into <paramref name="path"/>; false when either end is off the mesh.</summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavPath path)
    {
        var q = System.Query;
        if (q == null)
        {
            path.ClearCorners();
            return false;
        }
        return q.CalculatePath(source, target, areaMask, path);
    }

    /// <summary>A random point of the mesh within <paramref name="radius"/> of <paramref name="center"/> on the XZ plane, drawn from the world's random source.</summary>
    public static bool RandomPoint(Vector3 center, float radius, int areaMask, out NavMeshHit hit)
    {
        var world = GameWorld.Current;
        var q = world.GetSystem<NavigationSystem>().Query;
        if (q == null)
        {
            hit = default;
            hit.Triangle = -1;
            return false;
        }
        return q.RandomPoint(center, radius, areaMask, world.Random, out hit);
    }
}
