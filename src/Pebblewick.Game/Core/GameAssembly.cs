namespace Pebblewick.Game.Core;

/// <summary>Marker for the game's own component assembly.</summary>
public static class GameAssembly
{
    public const string Name = "Pebblewick.Game";
}
