namespace Pebblewick.Game.Progression;

/// <summary>What a read of the save file found.</summary>
public enum SaveFileStatus
{
    Loaded,
    Missing,
    /// <summary>The file could not be read; it has been kept aside under another name.</summary>
    KeptAside,
    /// <summary>The file could not be read and could not be moved either; it is still in place.</summary>
    Unreadable,
}
