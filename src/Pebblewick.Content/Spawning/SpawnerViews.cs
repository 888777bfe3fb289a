using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Content.Spawning;

/// <summary>
/// Development key for the scene's spawners: F4 shows their readouts one at a time, in the
/// order the spawners were built, then none again.
/// </summary>
public sealed class SpawnerViews : Behaviour
{
    public const int Key = KeyCode.F4;

    public List<SpawnViewer> Viewers = new();
    /// <summary>Position in <see cref="Viewers"/> of the readout on screen; -1 for none.</summary>
    public int Shown = -1;

    /// <summary>The key's object for a scene; its spawners join it as they are built.</summary>
    public static SpawnerViews Create() => new SceneObject("Spawner views").AddComponent<SpawnerViews>();

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key)) return;
        Shown = Shown + 1 >= Viewers.Count ? -1 : Shown + 1;
        Apply();
    }

    private void Apply()
    {
        for (int i = 0; i < Viewers.Count; i++)
            if (!Viewers[i].IsDestroyed) Viewers[i].Enabled = i == Shown;
    }
}
