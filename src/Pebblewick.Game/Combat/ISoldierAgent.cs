namespace Pebblewick.Game.Combat;

/// <summary>
/// What a soldier's health needs of the soldier's navigation: stop it at death (which also
/// switches its body collider off) and set the radius it roams in around the player.
/// </summary>
public interface ISoldierAgent
{
    void StopAgent();

    void SetTargetArea(float radius);
}
