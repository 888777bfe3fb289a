using System.Collections;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Enemies;

/// <summary>
/// One vehicle fight: releases its waiting vehicles one after another (the first 2 seconds
/// after <see cref="SpawnCars"/>, then one every 10 seconds) and, from 2 seconds after the
/// shared count of vehicles to beat reaches 0, fires <see cref="OnDiedAll"/>.
/// </summary>
public class AIReferenceAssign : Behaviour
{
    public const float FirstDelay = 2f;
    public const float NextDelay = 10f;
    public const float AllDeadDelay = 2f;

    private static readonly WorldSlot<AIReferenceAssign> _instance = new();
    private static readonly WorldStatic<int> s_carsLeft = new(0);

    /// <summary>The fight's vehicles in release order, inactive until released.</summary>
    public SceneObject[] CarAI = [];
    /// <summary>How many vehicles of <see cref="CarAI"/> to release.</summary>
    public int indexer;
    /// <summary>Position in <see cref="CarAI"/> of the next vehicle to release.</summary>
    public int carOnIndex;
    /// <summary>Vehicles to beat, copied into <see cref="CarsLeft"/> at creation.</summary>
    public int carsLeftP;
    public EventHook OnDiedAll = new();
    private WaitForSeconds? _allDeadWait;

    /// <summary>Vehicles still to beat, shared by everything that counts them.</summary>
    public static int CarsLeft
    {
        get => s_carsLeft.Value;
        set => s_carsLeft.Value = value;
    }

    public static AIReferenceAssign? instance => _instance.Stored;

    protected override void Awake()
    {
        CarsLeft = carsLeftP;
        if (_instance.Stored == null) _instance.Stored = this;
        _allDeadWait = new WaitForSeconds(AllDeadDelay);
    }

    public void SpawnCars()
    {
        carOnIndex = 0;
        StartRoutine(Release(FirstDelay));
    }

    protected override void Update()
    {
        if (CarsLeft == 0) StartRoutine(AllDead());
    }

    private IEnumerator Release(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (carOnIndex >= indexer || carOnIndex >= CarAI.Length) yield break;
        CarAI[carOnIndex]?.SetActive(true);
        StartRoutine(Release(NextDelay));
        carOnIndex++;
    }

    private IEnumerator AllDead()
    {
        yield return _allDeadWait;
        OnDiedAll.Invoke();
    }
}
