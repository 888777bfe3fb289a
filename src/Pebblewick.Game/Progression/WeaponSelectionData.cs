/*
 * Pairs a weapon's name with its unlock flag, set at construction.
 */
namespace Pebblewick.Game.Progression;

public sealed class WeaponSelectionData
{
    public string? Name = "Weapon";
    public bool unlock;

    public WeaponSelectionData(bool unlock) => this.unlock = unlock;
}
