namespace Pebblewick.Engine.Core;

/// <summary>
/// The engine's systems' <see cref="WorldSystem.Order"/> values in one table, so the order
/// inside each phase is read here rather than pieced together from each system. Orders are
/// unique: the world refuses a second system with an order already taken.
/// </summary>
public static class SystemOrder
{
    /// <summary>Timelines drive animation parameters and bindings before animation evaluates.</summary>
    public const int Timeline = -200;

    /// <summary>Input is polled first, so every later phase sees this frame's devices.</summary>
    public const int Input = -150;

    /// <summary>The physics step runs before the other systems' fixed steps, so they see its poses and contacts.</summary>
    public const int Physics = -100;

    /// <summary>After physics in the fixed step (fixed-mode animation), after timelines after routines.</summary>
    public const int Animation = -90;

    /// <summary>Agents move after physics and animation in the fixed step.</summary>
    public const int Navigation = 40;

    public const int Tweens = 50;

    public const int Particles = 60;

    /// <summary>Lays the canvas out after tweens, which run in the same phase.</summary>
    public const int UI = 100;

    /// <summary>Voices follow the placed listener and sources.</summary>
    public const int Audio = 200;

    public const int Preferences = 500;

    public const int Rendering = 600;

    /// <summary>Cameras come last in every phase they take part in: after the physics step, after late updates.</summary>
    public const int Cameras = 1000;
}
