using System.Collections;
using System.Globalization;
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;

namespace Pebblewick.Game.Spawning;

/// <summary>
/// Puts enemies into the scene from one template, one at a time, in one of five modes (see
/// <see cref="SpawnModes"/>). Shares its object with the fight's <see cref="SpawnerLocations"/>,
/// which hands out the spawn points and adopts every unit. Its public operations are hook
/// targets for scene data; the count of present units only falls through them.
/// </summary>
public class Spawner : Behaviour
{
    public UnitLevels unitLevel = UnitLevels.Easy;
    /// <summary>One template per level; each template's root carries a <see cref="SpawnAI"/>.</summary>
    public Template?[] unitList = new Template?[4];
    /// <summary>Units per wave, units in all (<see cref="SpawnModes.Once"/>) or units to keep present (<see cref="SpawnModes.Normal"/>).</summary>
    public int totalUnits = 10;
    private int numberOfUnits;
    private int totalSpawnedUnits;
    public int spawnID;
    private bool waveSpawn = true;
    /// <summary>Master switch; a run ends when it finds it clear.</summary>
    public bool spawn = true;
    public SpawnModes spawnType = SpawnModes.Normal;
    /// <summary>Seconds between waves in the timed modes.</summary>
    public float waveTimer = 30f;
    private float lastWaveSpawnTime;
    /// <summary>Number of the last wave: waves run from 0 to this, so one more than it says.</summary>
    public int totalWaves = 5;
    private int numWaves;
    private bool checkEnemyLevel;
    /// <summary>Seconds waited before each single spawn.</summary>
    public float timeBetweenSpawns = 0.5f;
    /// <summary>Where the next unit goes; the spawn locations move it before every spawn.</summary>
    public Transform? spawnLocation;
    private SpawnerLocations? Locations;

    public const string RoutineName = nameof(DoSpawn);

    /// <summary>Units of this spawner still counted as present (may go below 0).</summary>
    public int NumberOfUnits => numberOfUnits;
    public int TotalSpawnedUnits => totalSpawnedUnits;
    public int NumWaves => numWaves;

    private float Now => (float)World.Clock.Time;

    private Template? SelectedTemplate
    {
        get
        {
            int i = (int)unitLevel;
            return i >= 0 && i < unitList.Length ? unitList[i] : null;
        }
    }

    /// <summary>Seconds until the next wave of a timed mode; 0 when none is being waited for.</summary>
    public float TimeTillWave
    {
        get
        {
            if (numWaves >= totalWaves) return 0f;
            if (spawnType == SpawnModes.TimeSplitWave && waveSpawn) return 0f;
            if (numberOfUnits > 0) return 0f;
            return MathF.Max(0f, lastWaveSpawnTime + waveTimer - Now);
        }
    }

    /// <summary>Waves still to start (-1 once the last one is over).</summary>
    public int WavesLeft => totalWaves - numWaves;

    protected override void Start()
    {
        spawnLocation ??= Transform;
        Locations = GetComponent<SpawnerLocations>();
        var template = SelectedTemplate;
        if (template != null) InstanceManager.ReadyPreSpawn(template, totalUnits);
        StartRoutine(RoutineName);
    }

    public void StartSpawn() => EnableViaTrigger();

    public void EnableViaTrigger()
    {
        spawn = true;
        StartRoutine(RoutineName);
    }

    public void EnableSpawner(int sID)
    {
        if (sID != spawnID) return;
        spawn = true;
        var template = SelectedTemplate;
        if (template != null) InstanceManager.ReadyPreSpawn(template, totalUnits);
        StartRoutine(RoutineName);
    }

    public void DisableSpawner(int sID)
    {
        if (sID != spawnID) return;
        spawn = false;
        StopRoutine(RoutineName);
    }

    public void RemoveUnit() => numberOfUnits--;

    public void RemoveUnit(int sID)
    {
        if (sID == spawnID) numberOfUnits--;
    }

    /// <summary>Starts the waves over; the count of present units and the master switch stay.</summary>
    public void Reset()
    {
        waveSpawn = false;
        numWaves = 0;
        checkEnemyLevel = true;
        totalSpawnedUnits = 0;
        lastWaveSpawnTime = Now;
    }

    private bool QuotaMet => totalSpawnedUnits / (numWaves + 1) == totalUnits;

    private IEnumerator DoSpawn()
    {
        while (spawn)
        {
            switch (spawnType)
            {
                case SpawnModes.Normal:
                    if (numberOfUnits < totalUnits)
                    {
                        yield return WaitForSeconds.Of(timeBetweenSpawns);
                        SpawnUnit();
                    }
                    break;
                case SpawnModes.Once:
                    if (totalSpawnedUnits < totalUnits)
                    {
                        yield return WaitForSeconds.Of(timeBetweenSpawns);
                        SpawnUnit();
                    }
                    else spawn = false;
                    break;
                case SpawnModes.Wave:
                    if (numWaves > totalWaves) spawn = false;
                    else if (waveSpawn)
                    {
                        yield return WaitForSeconds.Of(timeBetweenSpawns);
                        SpawnUnit();
                        checkEnemyLevel = true;
                        if (QuotaMet) waveSpawn = false;
                        ClearCheck();
                    }
                    else ClearCheck();
                    break;
                case SpawnModes.TimedWave:
                    if (numWaves > totalWaves) spawn = false;
                    else if (waveSpawn)
                    {
                        yield return WaitForSeconds.Of(timeBetweenSpawns);
                        SpawnUnit();
                        if (QuotaMet) waveSpawn = false;
                    }
                    else
                    {
                        waveSpawn = true;
                        numWaves++;
                        numberOfUnits = 0;
                        lastWaveSpawnTime = Now;
                        yield return WaitForSeconds.Of(waveTimer);
                        if (Locations != null)
                        {
                            Locations.SpawnWaves--;
                            World.Log.Info(Locations.SpawnWaves.ToString(CultureInfo.InvariantCulture));
                        }
                    }
                    break;
                case SpawnModes.TimeSplitWave:
                    if (numWaves > totalWaves) spawn = false;
                    else if (waveSpawn)
                    {
                        yield return WaitForSeconds.Of(timeBetweenSpawns);
                        SpawnUnit();
                        if (QuotaMet)
                        {
                            waveSpawn = false;
                            checkEnemyLevel = true;
                        }
                    }
                    else if (checkEnemyLevel && numberOfUnits <= 0)
                    {
                        checkEnemyLevel = false;
                        numWaves++;
                        numberOfUnits = 0;
                        lastWaveSpawnTime = Now;
                        yield return WaitForSeconds.Of(waveTimer);
                        waveSpawn = true;
                    }
                    break;
                default:
                    spawn = false;
                    break;
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>The wave is cleared once no unit of it is counted as present.</summary>
    private void ClearCheck()
    {
        if (!checkEnemyLevel || numberOfUnits > 0) return;
        checkEnemyLevel = false;
        numberOfUnits = 0;
        waveSpawn = true;
        numWaves++;
    }

    private void SpawnUnit()
    {
        Locations?.changeSpawnLocations();
        var template = SelectedTemplate;
        if (template == null)
        {
            World.Log.Error("Error trying to spawn unit of level " + unitLevel.ToString() + " on spawner " + spawnID.ToString(CultureInfo.InvariantCulture) + " - No unit set", SceneObject);
            spawn = false;
            return;
        }
        var unit = InstanceManager.Spawn(template, (spawnLocation ?? Transform).Position, Quaternion.Identity);
        unit.SceneObject.GetComponent<SpawnAI>()?.SetOwner(this);
        AddSpawnEnemyIntoList(unit.SceneObject);
        numberOfUnits++;
        totalSpawnedUnits++;
    }

    private void AddSpawnEnemyIntoList(SceneObject unit)
    {
        if (Locations == null) return;
        var health = unit.GetComponent<Health>();
        if (health != null) health.counter = Locations;
        Locations.AISpawnList.Add(unit);
        if (Locations.AIParent != null) unit.Transform.SetParent(Locations.AIParent, true);
        var cam = Locations.AIDiedfocus?.VirtualCameraFocus;
        if (cam != null)
        {
            var first = Locations.AISpawnList[0].Transform;
            cam.Follow = first;
            cam.LookAt = first;
        }
    }
}
