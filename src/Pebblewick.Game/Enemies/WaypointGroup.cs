using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Enemies;

/// <summary>A patrol circuit: markers visited in list order, wrapping round to the first.</summary>
public class WaypointGroup : Behaviour
{
    public List<Transform> wayPoints = new();
}
