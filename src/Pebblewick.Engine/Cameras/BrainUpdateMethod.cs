namespace Pebblewick.Engine.Cameras;

/// <summary>When the brain moves the cameras. The numbers are stored in scene data.</summary>
public enum BrainUpdateMethod
{
    /// <summary>In every physics step, after the bodies moved (smooth behind a physics-driven player).</summary>
    FixedUpdate = 0,
    /// <summary>Once per frame after every late update.</summary>
    LateUpdate = 1,
    /// <summary>The brain picks per frame; here it follows the frame like <see cref="LateUpdate"/>, which suits cameras animated by cutscenes.</summary>
    SmartUpdate = 2,
}
