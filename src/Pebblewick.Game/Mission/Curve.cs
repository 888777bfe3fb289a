using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Mission;

/// <summary>A list of points kept with scene data; nothing in the game reads it.</summary>
public class Curve : Behaviour
{
    public List<Vector3> points = new();
}
