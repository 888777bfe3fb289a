using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;

namespace Pebblewick.Content.Combat;

/// <summary>While a blast charges, the camera's radial blur swells with the charge, so the screen itself tells how near the shot is.</summary>
public sealed class ChargeBlur : Behaviour
{
    public RadialBlur? Blur;
    /// <summary>Every body's weapon; the one on the shown body is read.</summary>
    public RobotFire[] Weapons = [];
    /// <summary>Blur amount at a full charge (an impact's blur is 0.5).</summary>
    public float FullAmount = 0.18f;

    protected override void Update()
    {
        if (Blur == null) return;
        for (int i = 0; i < Weapons.Length; i++)
        {
            var gun = Weapons[i];
            if (gun == null || !gun.IsActiveAndEnabled || !gun.BlastbtnPress) continue;
            // The blur fades itself each frame; topping it up keeps it at the charge's level.
            float want = FullAmount * gun.BlastReadiness;
            if (Blur.blurAMount < want) Blur.blurAMount = want;
            return;
        }
    }
}
