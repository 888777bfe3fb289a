using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.UI;

namespace Pebblewick.Content.Story;

/// <summary>
/// A tutorial prompt: while shown it names the controls of the device the player is using
/// (switching as soon as the player picks up another), and it goes away by itself after a
/// while of play.
/// </summary>
public sealed class TutorialPrompt : Behaviour
{
    public DeviceControls.Texts? Texts;
    public Text? Label;
    /// <summary>Seconds of game time the prompt stays; 0 keeps it until something hides it.</summary>
    public float ShowSeconds = 8f;

    private InputDevice _device = (InputDevice)(-1);
    private Action? _hide;

    protected override void OnEnable()
    {
        _device = (InputDevice)(-1);
        Refresh();
        if (ShowSeconds > 0f) Invoke(_hide ??= Hide, ShowSeconds);
    }

    protected override void Update() => Refresh();

    public void Hide() => SceneObject.SetActive(false);

    private void Refresh()
    {
        var device = World.GetSystem<InputSystem>().ActiveDevice;
        if (device == _device || Texts == null || Label == null) return;
        _device = device;
        Label.Value = Texts.For(device);
    }
}
