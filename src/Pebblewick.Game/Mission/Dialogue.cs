using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Mission;

/// <summary>One sentence of a conversation: its text, the action it starts and its hook.</summary>
public sealed class Dialogue
{
    public string sentences = "";
    /// <summary>Started when the sentence starts.</summary>
    public ActionTrigger? Actions;
    /// <summary>Fired when the sentence starts.</summary>
    public EventHook TriggerEvents = new();

    public Dialogue() { }

    public Dialogue(string sentence, ActionTrigger? action = null)
    {
        sentences = sentence;
        Actions = action;
    }
}
