using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Mission;

/// <summary>Marks the object that is the guidance line's destination.</summary>
public class PathTarget : Behaviour
{
}
