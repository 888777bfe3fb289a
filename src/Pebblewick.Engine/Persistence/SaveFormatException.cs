namespace Pebblewick.Engine.Persistence;

/// <summary>A stored file that is not what its reader expects: damaged, truncated, or of another shape.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
