using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Mission;

/// <summary>Switches the city environment on when the scene is created.</summary>
public class CityActivator : Behaviour
{
    public SceneObject? Env;

    protected override void Awake() => Env?.SetActive(true);
}
