namespace Pebblewick.Game.Progression;

public sealed class WeaponCategoriesData
{
    public WeaponSelectionData?[] Weapon;

    /// <summary>A category of <paramref name="size"/> empty weapon slots.</summary>
    public WeaponCategoriesData(int size) => Weapon = new WeaponSelectionData[size];
}
