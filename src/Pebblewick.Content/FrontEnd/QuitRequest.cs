namespace Pebblewick.Content.FrontEnd;

/// <summary>The host's service through which the menu's Quit asks the game to close at the end of the frame.</summary>
public sealed class QuitRequest
{
    public bool Requested { get; private set; }

    public void Request() => Requested = true;
}
