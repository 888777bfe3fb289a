namespace Pebblewick.Engine.Animation;

public enum AnimationUpdateMode
{
    /// <summary>Once per frame with scaled time, after routines.</summary>
    Normal,
    /// <summary>In each fixed step, after the fixed updates.</summary>
    Fixed,
    /// <summary>Once per frame with unscaled time (menus while the game is paused).</summary>
    UnscaledTime,
}
