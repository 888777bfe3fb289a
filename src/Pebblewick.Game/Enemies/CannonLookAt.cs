using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Enemies;

/// <summary>Keeps a cannon part turned full at its target.</summary>
public class CannonLookAt : Behaviour
{
    /// <summary>The part that turns.</summary>
    public Transform? Cannon;
    /// <summary>What it aims at.</summary>
    public Transform? TargetPosition;

    protected override void Update()
    {
        if (Cannon == null || Cannon.SceneObject.IsDestroyed) return;
        TurretAim.Turn(Cannon, TargetPosition);
    }
}
