using Pebblewick.Engine.Input;

namespace Pebblewick.Content.Story;

/// <summary>What the prompts call the controls on each device, as the default bindings and the touch layout have them.</summary>
public static class DeviceControls
{
    /// <summary>A prompt's text for each device.</summary>
    public sealed record Texts(string Keyboard, string Gamepad, string Touch)
    {
        public string For(InputDevice device) => device switch
        {
            InputDevice.Gamepad => Gamepad,
            InputDevice.Touch => Touch,
            _ => Keyboard,
        };
    }

    public static readonly Texts Move = new(
        "Move: W A S D    Look: Mouse    Run: Shift    Jump: Space",
        "Move: Left stick    Look: Right stick    Run: L3    Jump: (A)",
        "Move: drag the stick    Look: swipe    Run, Jump: buttons on the right");

    public static readonly Texts Action = new(
        "At the beacon, press  Enter  or click ACTION to light it",
        "At the beacon, press  (A)  to light it",
        "At the beacon, tap  ACTION  to light it");

    public static readonly Texts Continue = new("Enter / Space", "(A)", "Tap");
}
