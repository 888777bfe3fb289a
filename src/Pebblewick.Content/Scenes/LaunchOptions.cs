namespace Pebblewick.Content.Scenes;

/// <summary>
/// What the player asked for when starting the game (command line and settings), put in the
/// world's services by the host before the first scene loads, for scenes that care.
/// </summary>
public sealed class LaunchOptions
{
    private bool _levelTaken;

    /// <summary>Level index to start, when one was asked for.</summary>
    public int? Level { get; init; }

    /// <summary>
    /// <see cref="Level"/> the first time it is asked for, then null: the level asked for at
    /// launch is the one the first gameplay scene starts; later loads (Next, Restart) follow
    /// the saved choice as usual.
    /// </summary>
    public int? TakeLevel()
    {
        if (_levelTaken) return null;
        _levelTaken = true;
        return Level;
    }
    /// <summary>The autoplay bot plays instead of the player.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The player's preferred gameplay field of view, degrees.</summary>
    public float FieldOfView { get; init; } = 60f;
    /// <summary>Whether camera shakes are wanted.</summary>
    public bool CameraShake { get; init; } = true;
}
