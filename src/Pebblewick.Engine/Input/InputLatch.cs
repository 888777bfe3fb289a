namespace Pebblewick.Engine.Input;

/// <summary>
/// One button's state between two polls: whether it is held now, and whether it went down or
/// up since the last poll, so a press and release that both land between polls are kept.
/// </summary>
public struct InputLatch
{
    public bool Held;
    public bool Pressed;
    public bool Released;

    public void Set(bool down)
    {
        if (down == Held) return;
        Held = down;
        if (down) Pressed = true;
        else Released = true;
    }

    /// <summary>Forgets the edges once they have been reported.</summary>
    public void Consume()
    {
        Pressed = false;
        Released = false;
    }
}
