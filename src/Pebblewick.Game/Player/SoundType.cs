namespace Pebblewick.Game.Player;

/// <summary>How a foot's step sound is heard: flat, or placed in the world.</summary>
public enum SoundType
{
    TwoDimensionSound = 0,
    ThreeDimensionSound = 1,
}
