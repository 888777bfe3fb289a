using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Spawning;

/// <summary>
/// Where spawned units are made and taken away. A pool could sit behind this; for now every
/// spawn is a fresh copy and every despawn a destroy.
/// </summary>
public static class InstanceManager
{
    /// <summary>The pool a pooling version would use.</summary>
    public static readonly string poolName = "SpawnedEnemy";

    /// <summary>A new copy of <paramref name="template"/> at a world pose, at the scene root.</summary>
    public static Transform Spawn(Template template, Vector3 position, Quaternion rotation)
        => template.Instantiate(position, rotation).Transform;

    /// <summary>Takes the unit out of the scene before the next frame.</summary>
    public static void Despawn(Transform instance) => SceneObject.Destroy(instance.SceneObject);

    /// <summary>Would fill a pool with <paramref name="count"/> copies; nothing to prepare without one.</summary>
    public static void ReadyPreSpawn(Template template, int count) { }
}
