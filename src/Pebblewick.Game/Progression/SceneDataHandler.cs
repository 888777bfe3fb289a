using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Progression;

/// <summary>A list of scene names that lives for the whole run: the first one claims the slot and is kept, later ones remove themselves.</summary>
public class SceneDataHandler : Behaviour
{
    private static readonly WorldSlot<SceneDataHandler> _Instance = new();

    public SceneData[] scenesData = [];

    public static SceneDataHandler? Instance => _Instance.GetOrFind();

    protected override void Awake()
    {
        var stored = _Instance.Stored;
        if (stored != null && stored != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _Instance.Stored = this;
        SceneObject.KeepAcrossScenes(SceneObject);
    }
}
