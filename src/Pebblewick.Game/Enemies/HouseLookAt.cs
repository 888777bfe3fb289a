using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Enemies;

/// <summary>Keeps its object turned full at the object that was tagged "Player" when it started.</summary>
public class HouseLookAt : Behaviour
{
    private Transform? Target;

    protected override void Start() => Target = World.FindWithTag(Tags.Player)?.Transform;

    protected override void Update() => TurretAim.Turn(Transform, Target);
}
