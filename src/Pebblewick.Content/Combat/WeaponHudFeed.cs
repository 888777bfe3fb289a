using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Combat;

/// <summary>Shows the robot gun's heat and the blast's charge on the HUD's meters, numbers included.</summary>
public sealed class WeaponHudFeed : Behaviour
{
    public playerFire? Gun;
    public HudMeter? Heat;
    public HudMeter? Charge;

    protected override void LateUpdate()
    {
        if (Gun == null || !Gun.IsActiveAndEnabled) return;
        if (Heat != null) Heat.Value = Gun.Heat;
        if (Charge != null) Charge.Value = Gun.Charge;
    }
}
