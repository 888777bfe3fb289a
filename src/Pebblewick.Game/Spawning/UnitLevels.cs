namespace Pebblewick.Game.Spawning;

/// <summary>A spawner's unit level: only an index into its template list.</summary>
public enum UnitLevels
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
    Boss = 3,
}
