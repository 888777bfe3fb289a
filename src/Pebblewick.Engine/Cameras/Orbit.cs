namespace Pebblewick.Engine.Cameras;

/// <summary>A ring around the followed target: its height above the target and its radius.</summary>
public record struct Orbit(float Height, float Radius);
