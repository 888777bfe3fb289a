using System.Numerics;

namespace Pebblewick.Engine.Core;

/// <summary>
/// A named recipe that builds a scene object tree. Copying it runs the recipe on a new root
/// that stays asleep until the recipe is done, so every component wakes fully set up.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>A copy at the recipe's own pose, in the active scene.</summary>
    public SceneObject Instantiate() => Create(null, null, null, false);

    /// <summary>A copy at a world pose.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation) => Create(position, rotation, null, true);

    /// <summary>A copy at a world pose under a parent.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform parent) => Create(position, rotation, parent, true);

    /// <summary>A copy under a parent, keeping the recipe's pose as its local pose.</summary>
    public SceneObject Instantiate(Transform parent) => Create(null, null, parent, false);

    private SceneObject Create(Vector3? position, Quaternion? rotation, Transform? parent, bool worldPose)
    {
        var world = GameWorld.Current;
        var root = new SceneObject(world, Name, null, constructing: true);
        try
        {
            _build(root);
        }
        catch (Exception e)
        {
            world.Log.Error($"Template '{Name}' failed to build: {e}");
        }
        if (parent != null) root.Transform.SetParent(parent, false);
        if (worldPose) root.Transform.SetPositionAndRotation(position!.Value, rotation!.Value);
        root.Constructing = false;
        root.RefreshActive();
        return root;
    }
}
