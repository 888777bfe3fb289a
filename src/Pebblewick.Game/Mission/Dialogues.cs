using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Mission;

/// <summary>One conversation: who speaks, the sentences in order, the camera that frames it and its blends, and the end hook.</summary>
public sealed class Dialogues
{
    /// <summary>The speaker; its name is shown in the box.</summary>
    public HumanoidBehavior? Human;
    /// <summary>When the sentences run out, return the speaker to its default action.</summary>
    public bool AtEndDefaultState = true;
    public Dialogue[] dialogue = [];
    public EventHook DialogueEndEvent = new();
    /// <summary>The camera that frames the conversation. Required.</summary>
    public VirtualCamera? Focus;
    /// <summary>Field of view given to <see cref="Focus"/> for the conversation, degrees.</summary>
    public float FiledOfview = 22f;
    public BlendDefinition BlendModeStart = new(BlendStyle.EaseInOut, 2f);
    public BlendDefinition BlendModeEnd = new(BlendStyle.EaseInOut, 2f);
}
