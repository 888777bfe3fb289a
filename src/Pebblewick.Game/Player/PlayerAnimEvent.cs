using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Player;

/// <summary>Switches the airborne particles from animation events or scene hooks.</summary>
public class PlayerAnimEvent : Behaviour
{
    public List<SceneObject> AirBorneParticles = new();

    public void TurnOnFootParticles() => SetAll(true);

    public void TurnOffFootParticles() => SetAll(false);

    private void SetAll(bool value)
    {
        for (int i = 0; i < AirBorneParticles.Count; i++) AirBorneParticles[i]?.SetActive(value);
    }
}
