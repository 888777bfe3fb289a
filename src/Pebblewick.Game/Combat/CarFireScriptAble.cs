namespace Pebblewick.Game.Combat;

/// <summary>A weapon profile with the gun only: the blast key does nothing.</summary>
public class CarFireScriptAble : FireScriptAble
{
    public override void BlastFire(RobotFire Fire)
    {
    }
}
