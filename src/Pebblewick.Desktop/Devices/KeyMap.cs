/*
 * Translates raylib key numbers into engine key codes through an array indexed by the raylib
 * number. The array is filled once, when the class is first used, and a list of the translated
 * keys is then derived from it. Per-frame polling walks that list and looks up each key's engine
 * code, so a new key needs only a new entry in the table.
 */
using Pebblewick.Engine.Input;
using Raylib_cs;

namespace Pebblewick.Desktop.Devices;

/// <summary>Raylib key numbers to the engine's key codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay declared above Mapped: static initializers run in textual order, and BuildMapped
    /// reads this array.
    /// </summary>
    private static readonly int[] s_toEngine = Build();

    /// <summary>Raylib keys that have an engine key code.</summary>
    public static readonly KeyboardKey[] Mapped = BuildMapped();

    /// <summary>
    /// The cast to uint turns a negative number into a huge one, so one comparison rejects both
    /// ends of the range.
    /// </summary>
    public static int ToEngine(KeyboardKey key) => (uint)key < s_toEngine.Length ? s_toEngine[(int)key] : KeyCode.None;

    private static int[] Build()
    {
        // Raylib key numbers are used directly as indexes, so each one written below must be under
        // 400; a larger one would throw while the class initializes.
        var map = new int[400];
        // Relies on both sides numbering the letters consecutively: C is 2 past A, so it gets
        // KeyCode.A + 2. The digit and F-key loops work the same way.
        for (int k = (int)KeyboardKey.A; k <= (int)KeyboardKey.Z; k++) map[k] = KeyCode.A + (k - (int)KeyboardKey.A);
        for (int k = (int)KeyboardKey.Zero; k <= (int)KeyboardKey.Nine; k++) map[k] = KeyCode.Alpha0 + (k - (int)KeyboardKey.Zero);
        // These keys keep their number: raylib's Comma, 44, is stored as 44.
        foreach (var k in new[] { KeyboardKey.Space, KeyboardKey.Apostrophe, KeyboardKey.Comma, KeyboardKey.Minus, KeyboardKey.Period, KeyboardKey.Slash,
                                  KeyboardKey.Semicolon, KeyboardKey.Equal, KeyboardKey.LeftBracket, KeyboardKey.Backslash, KeyboardKey.RightBracket, KeyboardKey.Grave })
            map[(int)k] = (int)k;
        map[(int)KeyboardKey.Escape] = KeyCode.Escape;
        map[(int)KeyboardKey.Enter] = KeyCode.Return;
        map[(int)KeyboardKey.KpEnter] = KeyCode.Return;
        map[(int)KeyboardKey.Tab] = KeyCode.Tab;
        map[(int)KeyboardKey.Backspace] = KeyCode.Backspace;
        map[(int)KeyboardKey.Insert] = KeyCode.Insert;
        map[(int)KeyboardKey.Delete] = KeyCode.Delete;
        map[(int)KeyboardKey.Right] = KeyCode.RightArrow;
        map[(int)KeyboardKey.Left] = KeyCode.LeftArrow;
        map[(int)KeyboardKey.Down] = KeyCode.DownArrow;
        map[(int)KeyboardKey.Up] = KeyCode.UpArrow;
        map[(int)KeyboardKey.PageUp] = KeyCode.PageUp;
        map[(int)KeyboardKey.PageDown] = KeyCode.PageDown;
        map[(int)KeyboardKey.Home] = KeyCode.Home;
        map[(int)KeyboardKey.End] = KeyCode.End;
        for (int k = (int)KeyboardKey.F1; k <= (int)KeyboardKey.F12; k++) map[k] = KeyCode.F1 + (k - (int)KeyboardKey.F1);
        map[(int)KeyboardKey.LeftShift] = KeyCode.LeftShift;
        map[(int)KeyboardKey.RightShift] = KeyCode.RightShift;
        map[(int)KeyboardKey.LeftControl] = KeyCode.LeftControl;
        map[(int)KeyboardKey.RightControl] = KeyCode.RightControl;
        map[(int)KeyboardKey.LeftAlt] = KeyCode.LeftAlt;
        map[(int)KeyboardKey.RightAlt] = KeyCode.RightAlt;
        return map;
    }

    private static KeyboardKey[] BuildMapped()
    {
        var list = new List<KeyboardKey>();
        // F12 is left out of the list although ToEngine still translates it, so code that walks
        // Mapped doesn't see it.
        for (int k = 0; k < s_toEngine.Length; k++)
            if (s_toEngine[k] != KeyCode.None && k != (int)KeyboardKey.F12) list.Add((KeyboardKey)k);
        return list.ToArray();
    }
}
