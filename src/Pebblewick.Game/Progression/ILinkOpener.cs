namespace Pebblewick.Game.Progression;

/// <summary>Hands a checked web address to the desktop's opener (the host's service).</summary>
public interface ILinkOpener
{
    void Open(Uri address);
}
