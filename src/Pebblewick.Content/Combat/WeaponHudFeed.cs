using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Combat;

/// <summary>Shows the shown body's gun heat and blast readiness on the HUD's meters, numbers included.</summary>
public sealed class WeaponHudFeed : Behaviour
{
    /// <summary>Every body's weapon; the one on the shown body feeds the meters.</summary>
    public RobotFire[] Weapons = [];
    public HudMeter? Heat;
    public HudMeter? Charge;

    protected override void LateUpdate()
    {
        for (int i = 0; i < Weapons.Length; i++)
        {
            var gun = Weapons[i];
            if (gun == null || !gun.IsActiveAndEnabled) continue;
            if (Heat != null) Heat.Value = gun.Heat;
            if (Charge != null) Charge.Value = gun.BlastReadiness;
            return;
        }
    }
}
