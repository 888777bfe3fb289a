namespace Pebblewick.Engine.Persistence;

/// <summary>A single-dimension, zero-based array of class instances (elements may be null).</summary>
public sealed class NrbfArray
{
    public NrbfArray(string elementClassName, NrbfObject?[] items)
    {
        ArgumentException.ThrowIfNullOrEmpty(elementClassName);
        ElementClassName = elementClassName;
        Items = items;
    }

    public string ElementClassName { get; }

    public NrbfObject?[] Items { get; }
}
