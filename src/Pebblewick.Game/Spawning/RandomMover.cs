using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Spawning;

/// <summary>
/// A stand-in unit for watching the spawn modes: puts itself at a random spot and takes itself
/// away again after a random time.
/// </summary>
public class RandomMover : Behaviour
{
    /// <summary>Seconds until the unit removes itself; drawn from 1 to 10 when 0.</summary>
    public float killTime;
    private SpawnAI? ai;

    public const float SpotRange = 10f;
    public const float MinKillTime = 1f;
    public const float MaxKillTime = 10f;

    protected override void Start()
    {
        ai = GetComponent<SpawnAI>();
        Set();
    }

    public void KillUnit() => ai?.Remove();

    /// <summary>What a pool would call on a reused unit: place it again.</summary>
    public void OnSpawned() => Set();

    private void Set()
    {
        float x = World.Random.Range(0f, SpotRange);
        float y = World.Random.Range(0f, SpotRange);
        // Within the unit's parent, so each spawner's movers keep to their own square.
        Transform.LocalPosition = new Vector3(x, y, 0f);
        if (killTime == 0f) killTime = World.Random.Range(MinKillTime, MaxKillTime);
        Invoke(KillUnit, killTime);
    }
}
