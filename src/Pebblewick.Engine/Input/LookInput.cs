using System.Numerics;

namespace Pebblewick.Engine.Input;

/// <summary>
/// Turns look devices into the look units the "Mouse X" and "Mouse Y" axes carry (one unit is
/// one degree of camera heading), as movement since the last frame: a mouse or a drag by the
/// distance moved, a stick by its rate over the frame's time. Either way the same hand motion
/// turns the same whatever the frame rate.
/// </summary>
public static class LookInput
{
    /// <summary>Look units for a pointer movement in pixels (y down on screen, up in the result).</summary>
    public static Vector2 FromPointer(Vector2 pixels, float degreesPerPixel, float sensitivity)
        => new(pixels.X * degreesPerPixel * sensitivity, -pixels.Y * degreesPerPixel * sensitivity);

    /// <summary>Look units for a stick deflection (y up, length up to 1) held for <paramref name="deltaTime"/> seconds.</summary>
    public static Vector2 FromStick(Vector2 stick, float degreesPerSecond, float deltaTime)
        => deltaTime > 0f ? stick * (degreesPerSecond * deltaTime) : Vector2.Zero;
}
