namespace Pebblewick.Engine.Input;

/// <summary>The axis and button names the game reads.</summary>
public static class InputNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    /// <summary>Per-frame pointer or drag delta, not clamped.</summary>
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string Jump = "Jump";
    public const string Run = "Run";
    public const string Fire = "Fire";
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
}
