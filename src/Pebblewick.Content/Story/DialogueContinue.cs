using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Story;

/// <summary>
/// The player's means of advancing a conversation: a click or tap on the box, Enter, Space or
/// the pad's A (the Submit and Jump controls). Several of them arrive together from one press
/// (Enter is both Submit and a menu Submit on the focused box), so one frame advances once.
/// Paused, it waits.
/// </summary>
public sealed class DialogueContinue : Behaviour
{
    public DialogueManager? Manager;
    /// <summary>The box as a button: clicked or submitted, it continues.</summary>
    public Button? Box;
    /// <summary>The continue chip, shown while a conversation is open.</summary>
    public SceneObject? Chip;
    /// <summary>The chip's key label, naming the control of the device in use.</summary>
    public Text? KeyLabel;

    private int _lastFrame = -1;
    private int _openedFrame = -1;
    private bool _open;
    private InputDevice _device = (InputDevice)(-1);
    private Action? _click;

    protected override void Start()
    {
        if (Box != null) Box.OnClick.AddListener(_click ??= Continue);
        Chip?.SetActive(false);
    }

    protected override void Update()
    {
        var m = Manager;
        bool open = m != null && m.IsDialoging;
        if (open != _open)
        {
            _open = open;
            Chip?.SetActive(open);
            if (open) _openedFrame = World.Clock.FrameCount;
        }
        if (!open) return;
        ShowDevice();
        // While it plays the box keeps the menu focus, so Enter or the pad's A never lands on a
        // HUD button; paused, the pause panel has it.
        if (Box != null && World.Clock.TimeScale != 0f) World.GetSystem<UISystem>().Focused = Box;
        // The press that started the conversation (an action button, a menu) is not a continue.
        if (World.Clock.FrameCount == _openedFrame) return;
        if (Input.GetButtonDown(InputNames.Submit) || Input.GetButtonDown(InputNames.Jump)
            || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return) || Input.GetMouseButtonDown(0))
            Continue();
    }

    /// <summary>Shows the next sentence, once per frame, and not while the game is paused.</summary>
    public void Continue()
    {
        var m = Manager;
        int frame = World.Clock.FrameCount;
        if (m == null || !m.IsDialoging || frame == _lastFrame || World.Clock.TimeScale == 0f) return;
        if (frame == _openedFrame) return;
        _lastFrame = frame;
        m.DisplayNextSentence();
    }

    private void ShowDevice()
    {
        var device = World.GetSystem<InputSystem>().ActiveDevice;
        if (device == _device || KeyLabel == null) return;
        _device = device;
        KeyLabel.Value = DeviceControls.Continue.For(device);
    }
}
