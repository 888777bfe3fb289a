/*
 * Holds the player's coin count in a plain field, unchecked here.
 */
namespace Pebblewick.Game.Progression;

public sealed class PlayerData
{
    public int PlayerCoins;
}
