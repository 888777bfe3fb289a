using System.Numerics;

namespace Pebblewick.Engine.UI;

/// <summary>The primary pointer as the host or input layer last reported it: screen pixels, origin top-left, y down.</summary>
public readonly record struct UIPointer(Vector2 Position, bool Down);

/// <summary>Keyboard or gamepad menu moves given to the UI in one frame (edges, not held states).</summary>
[Flags]
public enum UINavigation
{
    None = 0,
    Up = 1 << 0,
    Down = 1 << 1,
    Left = 1 << 2,
    Right = 1 << 3,
    Submit = 1 << 4,
}
