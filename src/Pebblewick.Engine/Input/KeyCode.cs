namespace Pebblewick.Engine.Input;

/// <summary>
/// Integer key codes. Printable keys use their ASCII value (letters lower case, so E is 101,
/// Q is 113, T is 116); keys without a character and the mouse buttons sit above 255.
/// </summary>
public static class KeyCode
{
    public const int None = 0;
    public const int Backspace = 8;
    public const int Tab = 9;
    public const int Return = 13;
    public const int Escape = 27;
    public const int Space = 32;
    public const int Quote = 39;
    public const int Comma = 44;
    public const int Minus = 45;
    public const int Period = 46;
    public const int Slash = 47;

    public const int Alpha0 = 48;
    public const int Alpha1 = 49;
    public const int Alpha2 = 50;
    public const int Alpha3 = 51;
    public const int Alpha4 = 52;
    public const int Alpha5 = 53;
    public const int Alpha6 = 54;
    public const int Alpha7 = 55;
    public const int Alpha8 = 56;
    public const int Alpha9 = 57;

    public const int Semicolon = 59;
    public const int EqualsSign = 61;
    public const int LeftBracket = 91;
    public const int Backslash = 92;
    public const int RightBracket = 93;
    public const int BackQuote = 96;

    public const int A = 97;
    public const int B = 98;
    public const int C = 99;
    public const int D = 100;
    public const int E = 101;
    public const int F = 102;
    public const int G = 103;
    public const int H = 104;
    public const int I = 105;
    public const int J = 106;
    public const int K = 107;
    public const int L = 108;
    public const int M = 109;
    public const int N = 110;
    public const int O = 111;
    public const int P = 112;
    public const int Q = 113;
    public const int R = 114;
    public const int S = 115;
    public const int T = 116;
    public const int U = 117;
    public const int V = 118;
    public const int W = 119;
    public const int X = 120;
    public const int Y = 121;
    public const int Z = 122;

    public const int Delete = 127;

    public const int UpArrow = 273;
    public const int DownArrow = 274;
    public const int RightArrow = 275;
    public const int LeftArrow = 276;
    public const int Insert = 277;
    public const int Home = 278;
    public const int End = 279;
    public const int PageUp = 280;
    public const int PageDown = 281;

    public const int F1 = 282;
    public const int F2 = 283;
    public const int F3 = 284;
    public const int F4 = 285;
    public const int F5 = 286;
    public const int F6 = 287;
    public const int F7 = 288;
    public const int F8 = 289;
    public const int F9 = 290;
    public const int F10 = 291;
    public const int F11 = 292;
    public const int F12 = 293;

    public const int RightShift = 303;
    public const int LeftShift = 304;
    public const int RightControl = 305;
    public const int LeftControl = 306;
    public const int RightAlt = 307;
    public const int LeftAlt = 308;

    /// <summary>Mouse buttons are keys too: left, right, middle.</summary>
    public const int Mouse0 = 323;
    public const int Mouse1 = 324;
    public const int Mouse2 = 325;

    /// <summary>Gamepad buttons 0..19 (JoystickButton0 + n).</summary>
    public const int JoystickButton0 = 330;

    /// <summary>Codes are stored in a table of this size; larger codes read as never pressed.</summary>
    public const int Count = 512;

    /// <summary>The code of a letter or digit character ('E' and 'e' both give 101).</summary>
    public static int FromChar(char c)
    {
        if (c is >= 'A' and <= 'Z') return c + 32;
        return c < Count ? c : None;
    }
}
