namespace Pebblewick.Content.Scenes;

/// <summary>
/// What the player asked for when starting the game (command line and settings), put in the
/// world's services by the host before the first scene loads, for scenes that care.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>Level index to start, when one was asked for.</summary>
    public int? Level { get; init; }
    /// <summary>The autoplay bot plays instead of the player.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The player's preferred gameplay field of view, degrees.</summary>
    public float FieldOfView { get; init; } = 60f;
    /// <summary>Whether camera shakes are wanted.</summary>
    public bool CameraShake { get; init; } = true;
}
