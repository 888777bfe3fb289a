namespace Pebblewick.Engine.Input;

/// <summary>The kind of device the player is using, so prompts can name its controls.</summary>
public enum InputDevice
{
    KeyboardMouse,
    Gamepad,
    Touch,
}
