using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Spawning;

/// <summary>On the root of every spawnable template: remembers the spawner, so the unit can take itself out of its count.</summary>
public class SpawnAI : Behaviour
{
    private Spawner? mOwner;

    /// <summary>The spawner that made this unit, if any (so a unit that must stay for its death can still be counted out).</summary>
    public Spawner? Owner => mOwner;

    /// <summary>Counts the unit out of its spawner and despawns it.</summary>
    public virtual void Remove()
    {
        mOwner?.RemoveUnit();
        InstanceManager.Despawn(Transform);
    }

    public virtual void SetOwner(Spawner owner) => mOwner = owner;
}
