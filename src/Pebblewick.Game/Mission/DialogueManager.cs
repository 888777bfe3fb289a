using System.Collections;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tweens;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Mission;

/// <summary>
/// Runs conversations: the box slides in, the conversation's camera frames the speaker, the
/// HUD fades and the player loses control; each sentence is typed a letter per frame and may
/// start an action and fire a hook; after the last sentence one more continue blends the
/// camera back, closes the box, gives control back and fires the end hook.
/// </summary>
public class DialogueManager : Behaviour
{
    public const string OpenTweenId = "IsOpen";
    public const string CloseTweenId = "IsClose";
    /// <summary>Priority of the conversation camera while it is live (above the orbit camera and focus shots).</summary>
    public const int FocusPriority = 20;

    private static readonly WorldSlot<DialogueManager> s_instance = new();

    public bool InitFromGameManager = true;
    public Text? nameText;
    public Text? dialogueText;
    /// <summary>The box; its "IsOpen" tweens slide it in and its "IsClose" tweens slide it out.</summary>
    public SceneObject? DialogueBox;
    private Queue<Dialogue> AllDialogues = new();
    private bool isDialoging;
    private VirtualCamera? Focus;
    private UIManager? UI;
    private float filedOfView;
    private bool defaultState;
    private HumanoidBehavior? m_Character;
    private Dialogues? currentDialogue;
    private BlendDefinition BlendModeStart = new(BlendStyle.EaseInOut, 2f);
    private BlendDefinition BlendModeEnd = new(BlendStyle.EaseInOut, 2f);

    /// <summary>The stored dialogue manager, or else the first one in the loaded scenes.</summary>
    public static DialogueManager? Instance => s_instance.GetOrFind();

    /// <summary>A conversation is on screen.</summary>
    public bool IsDialoging => isDialoging;

    /// <summary>The conversation on screen (or the last one shown).</summary>
    public Dialogues? CurrentDialogue => currentDialogue;

    /// <summary>Sentences still to show after the current one.</summary>
    public int SentencesLeft => AllDialogues.Count;

    protected override void Awake()
    {
        if (s_instance.Stored == null) s_instance.Stored = this;
        if (InitFromGameManager) GameManager.JoinInitBroadcast(Init);
    }

    protected override void Start()
    {
        if (!InitFromGameManager) Init();
    }

    public void Init()
    {
        AllDialogues = new Queue<Dialogue>();
        UI = UIManager.Instance;
        if (DialogueBox != null) Tweening.Restart(DialogueBox, CloseTweenId);
    }

    public void StartDialogue(Dialogues dialogue)
    {
        if (dialogue.Focus == null || dialogue.Focus.IsDestroyed)
        {
            World.Log.Error("There is No Focus For Dialogue", SceneObject);
            return;
        }
        BlendModeStart = dialogue.BlendModeStart;
        BlendModeEnd = dialogue.BlendModeEnd;
        m_Character = dialogue.Human;
        currentDialogue = dialogue;
        Focus = dialogue.Focus;
        filedOfView = dialogue.FiledOfview;
        defaultState = dialogue.AtEndDefaultState;

        Dialoging(true);
        if (nameText != null) nameText.Value = m_Character != null ? m_Character.CharacterName : "";
        AllDialogues.Clear();
        var sentences = dialogue.dialogue;
        for (int i = 0; i < sentences.Length; i++) AllDialogues.Enqueue(sentences[i]);
        CameraManager.Instance?.BlendModeChange(BlendModeStart);
        DisplayNextSentence();
    }

    private void Dialoging(bool on)
    {
        isDialoging = on;
        var cam = Focus;
        if (cam != null && !cam.IsDestroyed)
        {
            cam.FieldOfView = filedOfView;
            cam.SceneObject.SetActive(on);
            cam.Priority = on ? FocusPriority : 0;
        }
        UI?.Focus(on);
        if (DialogueBox != null) Tweening.Restart(DialogueBox, on ? OpenTweenId : CloseTweenId);
    }

    /// <summary>Shows the next sentence, or ends the conversation when none is left.</summary>
    public void DisplayNextSentence()
    {
        // A continue press while no conversation is open (the box still sliding out) would end
        // the last one a second time and fire its end hook again.
        if (!isDialoging) return;
        if (AllDialogues.Count == 0)
        {
            if (defaultState && m_Character != null && !m_Character.IsDestroyed) m_Character.SetDefaultState();
            EndDialogue();
            return;
        }
        StopAllRoutines();
        var next = AllDialogues.Dequeue();
        if (SceneObject.ActiveInHierarchy) StartRoutine(TypeSentence(next.sentences ?? ""));
        if (next.Actions != null && !next.Actions.IsDestroyed) next.Actions.SetAction();
        next.TriggerEvents.Invoke();
    }

    /// <summary>Types the sentence a UTF-16 unit per frame; frames, not game time, so it types on while paused.</summary>
    private IEnumerator TypeSentence(string sentence)
    {
        if (dialogueText != null) dialogueText.Value = "";
        for (int i = 1; i <= sentence.Length; i++)
        {
            if (dialogueText != null) dialogueText.Value = sentence.Substring(0, i);
            yield return null;
        }
    }

    public void EndDialogue()
    {
        CameraManager.Instance?.BlendModeChange(BlendModeEnd);
        Dialoging(false);
        currentDialogue?.DialogueEndEvent.Invoke();
    }
}
