using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Mission;

/// <summary>Kept for scene wiring; the guidance follower is driven by the path manager.</summary>
public class PathFollow : Behaviour
{
}
