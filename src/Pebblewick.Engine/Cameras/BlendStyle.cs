namespace Pebblewick.Engine.Cameras;

/// <summary>The shape of a blend between two virtual cameras. The numbers are stored in scene data.</summary>
public enum BlendStyle
{
    Cut = 0,
    EaseInOut = 1,
    EaseIn = 2,
    EaseOut = 3,
    HardIn = 4,
    HardOut = 5,
    Linear = 6,
    Custom = 7,
}
