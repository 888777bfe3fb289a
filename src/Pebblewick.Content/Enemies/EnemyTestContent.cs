namespace Pebblewick.Content.Enemies;

/// <summary>Which enemies a test scene places.</summary>
[Flags]
public enum EnemyTestContent
{
    Roamers = 1,
    Patrol = 2,
    Turrets = 4,
    Wave = 8,
    All = Roamers | Patrol | Turrets | Wave,
}
