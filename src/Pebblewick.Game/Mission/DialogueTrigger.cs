using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Mission;

/// <summary>Starts its conversation when a hook calls <see cref="TriggerDialogue"/>.</summary>
public class DialogueTrigger : Behaviour
{
    /// <summary>The player speaks when the conversation names no speaker.</summary>
    public bool isPlayer;
    public Dialogues dialogues = new();

    protected override void Start()
    {
        if (isPlayer && dialogues.Human == null) dialogues.Human = GameManager.Instance?.Player?.GetComponent<HumanoidBehavior>();
        // The conversation camera stays off until a conversation shows it.
        if (dialogues.Focus != null && !dialogues.Focus.IsDestroyed) dialogues.Focus.SceneObject.SetActive(false);
    }

    public void TriggerDialogue() => DialogueManager.Instance?.StartDialogue(dialogues);
}
