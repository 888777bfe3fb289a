using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Mission;

/// <summary>Hands a task text from a hook to the scene's info panel.</summary>
public class InfoController : Behaviour
{
    public void SetInfoText(string text) => Info.instance?.DialogFromTaskStart(text);
}
