namespace Pebblewick.Game.Core;

/// <summary>A component ticked every physics step by the game manager.</summary>
public interface IFixedUpdateOptimizer
{
    void AddFixedUpdate();
    void RemoveFixedUpdate();
    void FixedTickUpdate();
}
