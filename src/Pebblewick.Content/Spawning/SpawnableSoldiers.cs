using Pebblewick.Content.Enemies;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.Spawning;

/// <summary>
/// The level's soldiers as a spawner copies them: the same recipes a level places, with the
/// spawner's link on the root and the count-out on death.
/// </summary>
public static class SpawnableSoldiers
{
    public static readonly Template Roamer = SpawnerKit.Spawnable(SoldierTemplates.RoamerName, SoldierTemplates.BuildRoamer);
    public static readonly Template Patroller = SpawnerKit.Spawnable(SoldierTemplates.PatrollerName, SoldierTemplates.BuildPatroller);
}
