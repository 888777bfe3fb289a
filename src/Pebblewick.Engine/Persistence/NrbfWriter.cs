using System.Text;

namespace Pebblewick.Engine.Persistence;

/// <summary>
/// Writes an object graph in the binary remoting format (MS-NRBF), laid out the way the
/// standard serializer lays it out with full type information:
/// <list type="bullet">
/// <item>a header (root id 1, header id -1, version 1.0), then one library record (id 2);</item>
/// <item>objects in breadth-first order of first reference, each with the next id in the
/// order it was first met (root 1, library 2, then members, array elements and strings);</item>
/// <item>the first object of a class as a class record with member names, binary types and
/// additional type information; later objects of that class as class-with-id records;</item>
/// <item>class and array members as member references to records written later; strings
/// inline as string records the first time an instance is met, member references after;
/// null members as null records, runs of null array elements merged into one record;</item>
/// <item>arrays of class instances as binary array records of rank 1; then the end record.</item>
/// </list>
/// Identity is by reference, so shared objects and shared string instances are written once.
/// </summary>
public sealed class NrbfWriter
{
    // Record types (MS-NRBF 2.1.2.1).
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;

    // Binary types (2.1.2.2), primitive types (2.1.2.3), array kinds (2.4.1.1).
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypeClass = 4;
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;
    private const byte ArraySingle = 0;

    private readonly BinaryWriter _out;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _layoutIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NrbfClassLayout> _layouts = new(StringComparer.Ordinal);
    private readonly Queue<object> _pending = new();
    private int _nextId = 1;
    private int _libraryId;

    private NrbfWriter(Stream output) => _out = new BinaryWriter(output, new UTF8Encoding(false), leaveOpen: true);

    /// <summary>Writes <paramref name="root"/> and everything it reaches; its classes are credited to <paramref name="libraryName"/>.</summary>
    public static void Write(Stream output, NrbfObject root, string libraryName)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        var w = new NrbfWriter(output);
        w.WriteGraph(root, libraryName);
        w._out.Flush();
    }

    public static byte[] ToBytes(NrbfObject root, string libraryName)
    {
        using var ms = new MemoryStream();
        Write(ms, root, libraryName);
        return ms.ToArray();
    }

    private void WriteGraph(NrbfObject root, string libraryName)
    {
        int rootId = Schedule(root);
        _out.Write(SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);

        _libraryId = _nextId++;
        _out.Write(BinaryLibrary);
        _out.Write(_libraryId);
        _out.Write(libraryName);

        while (_pending.Count > 0)
        {
            var next = _pending.Dequeue();
            if (next is NrbfObject o) WriteClass(o);
            else WriteArray((NrbfArray)next);
        }
        _out.Write(MessageEnd);
    }

    /// <summary>The id of an object or array, queueing it for writing the first time it is met.</summary>
    private int Schedule(object target)
    {
        if (_ids.TryGetValue(target, out var id)) return id;
        id = _nextId++;
        _ids.Add(target, id);
        _pending.Enqueue(target);
        return id;
    }

    private void WriteClass(NrbfObject o)
    {
        int id = _ids[o];
        var layout = o.Layout;
        if (_layoutIds.TryGetValue(layout.Name, out var metadataId))
        {
            if (!SameShape(_layouts[layout.Name], layout))
                throw new InvalidOperationException($"Two different layouts are named {layout.Name}.");
            _out.Write(ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            _layoutIds.Add(layout.Name, id);
            _layouts.Add(layout.Name, layout);
            WriteClassDescription(id, layout);
        }

        var members = layout.Members;
        for (int i = 0; i < members.Count; i++) WriteMemberValue(layout, members[i], o.Values[i]);
    }

    private void WriteClassDescription(int id, NrbfClassLayout layout)
    {
        var members = layout.Members;
        _out.Write(ClassWithMembersAndTypes);
        _out.Write(id);
        _out.Write(layout.Name);
        _out.Write(members.Count);
        for (int i = 0; i < members.Count; i++) _out.Write(members[i].Name);
        for (int i = 0; i < members.Count; i++)
        {
            _out.Write(members[i].Kind switch
            {
                NrbfMemberKind.Int32 or NrbfMemberKind.Boolean => BinaryTypePrimitive,
                NrbfMemberKind.String => BinaryTypeString,
                _ => BinaryTypeClass,
            });
        }
        for (int i = 0; i < members.Count; i++)
        {
            switch (members[i].Kind)
            {
                case NrbfMemberKind.Int32: _out.Write(PrimitiveInt32); break;
                case NrbfMemberKind.Boolean: _out.Write(PrimitiveBoolean); break;
                case NrbfMemberKind.Class:
                    _out.Write(members[i].ClassName!);
                    _out.Write(_libraryId);
                    break;
            }
        }
        _out.Write(_libraryId);
    }

    private void WriteMemberValue(NrbfClassLayout layout, NrbfMember member, object? value)
    {
        switch (member.Kind)
        {
            case NrbfMemberKind.Int32:
                _out.Write(value is int i ? i : throw Mismatch(layout, member, value));
                break;
            case NrbfMemberKind.Boolean:
                _out.Write(value is bool b ? (byte)(b ? 1 : 0) : throw Mismatch(layout, member, value));
                break;
            case NrbfMemberKind.String:
                if (value is null) _out.Write(ObjectNull);
                else WriteString(value as string ?? throw Mismatch(layout, member, value));
                break;
            default:
                if (value is null) _out.Write(ObjectNull);
                else if (value is NrbfObject or NrbfArray) WriteReference(Schedule(value));
                else throw Mismatch(layout, member, value);
                break;
        }
    }

    private void WriteString(string s)
    {
        if (_ids.TryGetValue(s, out var id))
        {
            WriteReference(id);
            return;
        }
        id = _nextId++;
        _ids.Add(s, id);
        _out.Write(BinaryObjectString);
        _out.Write(id);
        _out.Write(s);
    }

    private void WriteArray(NrbfArray a)
    {
        var items = a.Items;
        _out.Write(BinaryArray);
        _out.Write(_ids[a]);
        _out.Write(ArraySingle);
        _out.Write(1);
        _out.Write(items.Length);
        _out.Write(BinaryTypeClass);
        _out.Write(a.ElementClassName);
        _out.Write(_libraryId);

        int nulls = 0;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item is null) { nulls++; continue; }
            WriteNulls(nulls);
            nulls = 0;
            WriteReference(Schedule(item));
        }
        WriteNulls(nulls);
    }

    private void WriteNulls(int count)
    {
        if (count == 0) return;
        if (count == 1) _out.Write(ObjectNull);
        else if (count < 256)
        {
            _out.Write(ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else
        {
            _out.Write(ObjectNullMultiple);
            _out.Write(count);
        }
    }

    private void WriteReference(int id)
    {
        _out.Write(MemberReference);
        _out.Write(id);
    }

    private static bool SameShape(NrbfClassLayout a, NrbfClassLayout b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Members.Count != b.Members.Count) return false;
        for (int i = 0; i < a.Members.Count; i++)
            if (a.Members[i] != b.Members[i]) return false;
        return true;
    }

    private static InvalidOperationException Mismatch(NrbfClassLayout layout, NrbfMember member, object? value)
        => new($"{layout.Name}.{member.Name} is declared {member.Kind} but holds {value?.GetType().Name ?? "null"}.");
}
