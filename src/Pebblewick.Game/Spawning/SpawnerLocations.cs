using System.Collections;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Spawning;

/// <summary>
/// The living enemies of one fight. Every death is reported through <see cref="Remain"/>;
/// the report that empties the list fires <see cref="OnDiedAll"/> 2 seconds later, provided
/// no waves are still to come. Also carries the fight's roaming radius and its focus shot,
/// and hands the spawner on the same object its spawn points in turn.
/// </summary>
public class SpawnerLocations : Behaviour
{
    public List<Transform> SpawnLocations = new();
    public Transform? AIParent;
    /// <summary>Radius, in world units, that the fight's soldiers roam in around the player.</summary>
    public int TargetArea = 10;
    /// <summary>Waves still to come; <see cref="OnDiedAll"/> fires only while this is 0 or less.</summary>
    public int SpawnWaves;
    public CameraFocus? AIDiedfocus;
    public List<SceneObject> AISpawnList = new();
    public EventHook OnDiedAll = new();
    private int LocationIndex;
    private Spawner? _spawner;
    private AIReferenceAssign? _cars;
    private bool _looked;

    /// <summary>Seconds between the list emptying and <see cref="OnDiedAll"/>.</summary>
    public const float AllDeadDelay = 2f;

    /// <summary>Moves the spawner's spawn point on to the next point, from the first again after the last.</summary>
    public void changeSpawnLocations()
    {
        LookUp();
        if (LocationIndex >= SpawnLocations.Count) LocationIndex = 0;
        if (LocationIndex < SpawnLocations.Count && _spawner != null) _spawner.spawnLocation = SpawnLocations[LocationIndex];
        LocationIndex++;
    }

    /// <summary>Reports the death of <paramref name="obj"/>.</summary>
    public void Remain(SceneObject obj)
    {
        World.Log.Info("All Enemy Dead 1");
        StartRoutine(Remaining(obj));
    }

    private IEnumerator Remaining(SceneObject obj)
    {
        AISpawnList.Remove(obj);
        LookUp();
        if (_cars != null) AIReferenceAssign.CarsLeft--;
        if (AISpawnList.Count > 0) yield break;
        World.Log.Info("All Enemy Dead");
        yield return WaitForSeconds.Of(AllDeadDelay);
        if (SpawnWaves > 0) yield break;
        World.Log.Info("All Enemy Dead invoke");
        OnDiedAll.Invoke();
    }

    private void LookUp()
    {
        if (_looked) return;
        _looked = true;
        _spawner = GetComponent<Spawner>();
        _cars = GetComponent<AIReferenceAssign>();
    }
}
