namespace Pebblewick.Engine.Persistence;

/// <summary>
/// A class instance to be written: a layout and one value per member (int, bool, string,
/// <see cref="NrbfObject"/>, <see cref="NrbfArray"/> or null). The same instance reached
/// twice is written once and referenced after that.
/// </summary>
public sealed class NrbfObject
{
    public NrbfObject(NrbfClassLayout layout, params object?[] values)
    {
        if (values.Length != layout.Members.Count)
            throw new ArgumentException($"{layout.Name} has {layout.Members.Count} members, {values.Length} values given.", nameof(values));
        Layout = layout;
        Values = values;
    }

    public NrbfClassLayout Layout { get; }

    public object?[] Values { get; }
}
