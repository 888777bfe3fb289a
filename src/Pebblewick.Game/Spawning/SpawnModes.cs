namespace Pebblewick.Game.Spawning;

/// <summary>How a <see cref="Spawner"/> releases its units.</summary>
public enum SpawnModes
{
    /// <summary>Keep a number of units present.</summary>
    Normal = 0,
    /// <summary>Spawn a fixed number, then stop.</summary>
    Once = 1,
    /// <summary>Waves, each as soon as the previous one is cleared.</summary>
    Wave = 2,
    /// <summary>Waves on a timer, cleared or not.</summary>
    TimedWave = 3,
    /// <summary>Waves on a timer that starts when the previous one is cleared.</summary>
    TimeSplitWave = 4,
}
