namespace Pebblewick.Game.Progression;

/// <summary>One entry of the persistent scene list.</summary>
public sealed class SceneData
{
    public string SceneName = "";
}
