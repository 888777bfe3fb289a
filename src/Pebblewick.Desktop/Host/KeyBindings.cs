using Pebblewick.Engine.Core;
using Raylib_cs;

namespace Pebblewick.Desktop.Host;

/// <summary>
/// Named actions and the inputs bound to them. A binding is a keyboard key name ("W",
/// "Space", "LeftShift"), "Mouse:Left" / "Mouse:Right" / "Mouse:Middle", or "Pad:" and a
/// gamepad button name ("Pad:RightFaceDown"). F12 belongs to the window library and is refused.
/// </summary>
public static class KeyBindings
{
    public const string MoveForward = "MoveForward", MoveBack = "MoveBack", MoveLeft = "MoveLeft", MoveRight = "MoveRight";
    public const string Fire = "Fire", Blast = "Blast", Jump = "Jump", Run = "Run", Pause = "Pause", Test = "Test";
    public const string Body1 = "Body1", Body2 = "Body2", Body3 = "Body3", Body4 = "Body4";

    public static Dictionary<string, string[]> Defaults() => new(StringComparer.Ordinal)
    {
        [MoveForward] = ["W", "Up"],
        [MoveBack] = ["S", "Down"],
        [MoveLeft] = ["A", "Left"],
        [MoveRight] = ["D", "Right"],
        [Fire] = ["Mouse:Left", "E", "Pad:RightTrigger2"],
        [Blast] = ["Mouse:Right", "Q", "Pad:LeftTrigger2"],
        [Jump] = ["Space", "Pad:RightFaceDown"],
        [Run] = ["LeftShift", "Pad:LeftThumb"],
        [Body1] = ["One", "Pad:LeftFaceUp"],
        [Body2] = ["Two", "Pad:LeftFaceRight"],
        [Body3] = ["Three", "Pad:LeftFaceDown"],
        [Body4] = ["Four", "Pad:LeftFaceLeft"],
        [Pause] = ["Escape", "Pad:MiddleRight"],
        [Test] = ["T"],
    };

    /// <summary>
    /// Known actions from <paramref name="stored"/> with their valid inputs; unknown actions
    /// dropped, missing ones defaulted. An input that names no key is reported; an action left
    /// with none of its inputs valid keeps its default binding rather than none.
    /// </summary>
    public static Dictionary<string, string[]> Merge(Dictionary<string, string[]>? stored, Log? log = null)
    {
        var result = Defaults();
        if (stored == null) return result;
        foreach (var (action, inputs) in stored)
        {
            if (!result.ContainsKey(action) || inputs == null) continue;
            var valid = Array.FindAll(inputs, IsValid);
            bool keepDefault = valid.Length == 0 && inputs.Length > 0;
            foreach (var input in inputs)
            {
                if (IsValid(input)) continue;
                log?.Warning(keepDefault
                    ? $"Settings: \"{input}\" bound to {action} is not a key, mouse or pad button name; {action} keeps its default ({string.Join(", ", result[action])})."
                    : $"Settings: \"{input}\" bound to {action} is not a key, mouse or pad button name; ignored.");
            }
            if (!keepDefault) result[action] = valid;
        }
        return result;
    }

    public static bool IsValid(string? input) => input != null && TryParse(input, out _);

    public enum Kind { Key, Mouse, Pad }

    public readonly record struct Binding(Kind Kind, int Code);

    public static bool TryParse(string input, out Binding binding)
    {
        binding = default;
        if (input.StartsWith("Mouse:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Enum.TryParse<MouseButton>(input[6..], true, out var mb) || !Enum.IsDefined(mb)) return false;
            binding = new Binding(Kind.Mouse, (int)mb);
            return true;
        }
        if (input.StartsWith("Pad:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Enum.TryParse<GamepadButton>(input[4..], true, out var gb) || !Enum.IsDefined(gb) || gb == GamepadButton.Unknown) return false;
            binding = new Binding(Kind.Pad, (int)gb);
            return true;
        }
        if (int.TryParse(input, out _)) return false;
        if (!Enum.TryParse<KeyboardKey>(input, true, out var key) || !Enum.IsDefined(key) || key is KeyboardKey.Null or KeyboardKey.F12) return false;
        binding = new Binding(Kind.Key, (int)key);
        return true;
    }
}
