namespace Pebblewick.Game.Enemies;

/// <summary>What a patrolling soldier is doing.</summary>
public enum State
{
    /// <summary>No movement rule of its own; only scene data sets it.</summary>
    stand = 0,
    patrol = 1,
    /// <summary>Chasing the player.</summary>
    shoot = 2,
    /// <summary>Gun raised at the player.</summary>
    fire = 3,
}
