namespace Pebblewick.Engine.Persistence;

/// <summary>The kinds of member the save format writer supports.</summary>
public enum NrbfMemberKind
{
    Int32,
    Boolean,
    String,
    /// <summary>A class instance or a single-dimension array of class instances, written by reference.</summary>
    Class,
}

/// <summary>One member of a class layout. For <see cref="NrbfMemberKind.Class"/>, <paramref name="ClassName"/> is the declared type ("PlayerData", "LevelData[]").</summary>
public readonly record struct NrbfMember(string Name, NrbfMemberKind Kind, string? ClassName = null);

/// <summary>
/// The description of a class as the file names it: its bare name and its members in
/// declaration order. The first object of a layout writes the whole description; later
/// objects of the same name refer back to it.
/// </summary>
public sealed class NrbfClassLayout
{
    public NrbfClassLayout(string name, params NrbfMember[] members)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var m in members)
            if (m.Kind == NrbfMemberKind.Class && string.IsNullOrEmpty(m.ClassName))
                throw new ArgumentException($"Member {m.Name} of {name} needs a class name.", nameof(members));
        Name = name;
        Members = members;
    }

    public string Name { get; }

    public IReadOnlyList<NrbfMember> Members { get; }
}
