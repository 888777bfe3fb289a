using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Physics;

/// <summary>Base of every collider shape. (The physics world fills this in.)</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
}
