namespace Pebblewick.Game.Progression;

/// <summary>Selected weapon per category and the unlock flags of every weapon.</summary>
public sealed class WeaponData
{
    public const int DefaultCategoryCount = 2;
    public const int DefaultWeaponsPerCategory = 5;

    public int CurrentLightWeapon;
    public int CurrentHeavyWeapon;
    public int CurrentRangedWeapon;
    public WeaponCategoriesData?[] m_Weapons;

    /// <summary>Two categories of five weapons, the first of each unlocked.</summary>
    public WeaponData()
    {
        m_Weapons = new WeaponCategoriesData[DefaultCategoryCount];
        for (int c = 0; c < m_Weapons.Length; c++)
        {
            var category = new WeaponCategoriesData(DefaultWeaponsPerCategory);
            for (int w = 0; w < category.Weapon.Length; w++) category.Weapon[w] = new WeaponSelectionData(w == 0);
            m_Weapons[c] = category;
        }
    }
}
