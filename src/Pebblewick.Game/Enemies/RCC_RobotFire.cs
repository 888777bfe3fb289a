using Pebblewick.Game.Combat;

namespace Pebblewick.Game.Enemies;

/// <summary>
/// The robot gunner on an enemy vehicle's roof: the robot's firing clock, but its unconscious
/// phase is only a pause; the vehicle can be hurt at any time.
/// </summary>
public class RCC_RobotFire : PlasmaGunner
{
    private CarHealth? RoboHealth;

    protected override float BodyHealth => RoboHealth?.health ?? 1f;

    protected override void Awake() => RoboHealth = GetComponent<CarHealth>();

    protected override void Charging() => World.Log.Info("RCC RObo Fire");
}
