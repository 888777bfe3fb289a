using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Enemies;

/// <summary>Keeps its object turned full at the game manager's look-at point.</summary>
public class GunLookAt : Behaviour
{
    protected override void Update() => TurretAim.Turn(Transform, GameManager.Instance?.lookAtPos);
}
