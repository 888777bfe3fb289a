namespace Pebblewick.Game.Core;

/// <summary>A component ticked every frame by the game manager instead of its own update call.</summary>
public interface IUpdateOptimizer
{
    void AddUpdate();
    void RemoveUpdate();
    void TickUpdate();
}
