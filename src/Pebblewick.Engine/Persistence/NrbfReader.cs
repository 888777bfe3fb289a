using System.Formats.Nrbf;

namespace Pebblewick.Engine.Persistence;

/// <summary>
/// Safe reading of a binary remoting payload into known classes. The payload is decoded into
/// records by the framework's decoder (which never creates objects from type names); a
/// caller then maps the records it expects by class name and member name. Every failure
/// becomes a <see cref="SaveFormatException"/>, and the work is bounded: the payload size,
/// each array's length and the number of records mapped are capped, and a record reached
/// twice (a shared object, or a reference cycle) maps to the one object made for it.
/// </summary>
public sealed class NrbfReader
{
    /// <summary>Largest payload read, in bytes.</summary>
    public const int DefaultMaxPayloadBytes = 1 << 20;
    /// <summary>Longest array accepted.</summary>
    public const int DefaultMaxArrayLength = 4096;
    /// <summary>Most records that one read may map to objects.</summary>
    public const int DefaultMaxMappedRecords = 100_000;

    private readonly Dictionary<SerializationRecordId, object> _mapped = new();
    private int _budget;

    private NrbfReader(SerializationRecord root, int maxArrayLength, int maxMappedRecords)
    {
        Root = root;
        MaxArrayLength = maxArrayLength;
        _budget = maxMappedRecords;
    }

    public SerializationRecord Root { get; }

    public int MaxArrayLength { get; }

    /// <summary>Decodes a payload; nothing but records is created.</summary>
    public static NrbfReader Decode(byte[] payload, int maxArrayLength = DefaultMaxArrayLength, int maxMappedRecords = DefaultMaxMappedRecords)
    {
        if (payload.Length > DefaultMaxPayloadBytes) throw new SaveFormatException($"the payload is {payload.Length} bytes, more than {DefaultMaxPayloadBytes}");
        if (!NrbfDecoder.StartsWithPayloadHeader(payload)) throw new SaveFormatException("the payload does not start with a binary format header");
        var options = new PayloadOptions
        {
            TypeNameParseOptions = new System.Reflection.Metadata.TypeNameParseOptions { MaxNodes = 16 },
        };
        try
        {
            using var ms = new MemoryStream(payload, writable: false);
            var root = NrbfDecoder.Decode(ms, options, leaveOpen: false);
            return new NrbfReader(root, maxArrayLength, maxMappedRecords);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SaveFormatException($"the payload could not be decoded: {e.Message}", e);
        }
    }

    /// <summary>The bare class name of a record (namespace dropped), or null for a record that is not a class.</summary>
    public static string? ClassName(SerializationRecord? record)
    {
        if (record is not ClassRecord c) return null;
        try { return c.TypeName.Name; }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    public static bool IsClass(SerializationRecord? record, string className) => ClassName(record) == className;

    /// <summary>
    /// The object already made for this record, or a new one from <paramref name="create"/>
    /// (remembered before <paramref name="fill"/> runs, so a cycle comes back to it).
    /// </summary>
    public T Map<T>(ClassRecord record, string className, Func<T> create, Action<ClassRecord, T> fill) where T : class
    {
        if (_mapped.TryGetValue(record.Id, out var known))
            return known as T ?? throw new SaveFormatException($"record {ClassName(record)} is used as two different types");
        if (!IsClass(record, className)) throw new SaveFormatException($"expected a {className}, found {ClassName(record) ?? record.RecordType.ToString()}");
        if (--_budget < 0) throw new SaveFormatException("the payload holds too many objects");
        var value = create();
        _mapped.Add(record.Id, value);
        fill(record, value);
        return value;
    }

    public static int Int32(ClassRecord record, string member) => Get(record, member, static (r, m) => r.GetInt32(m));

    public static bool Boolean(ClassRecord record, string member) => Get(record, member, static (r, m) => r.GetBoolean(m));

    public static string? String(ClassRecord record, string member) => Get(record, member, static (r, m) => r.GetString(m));

    /// <summary>A class-typed member: null, or a class record (a reference is resolved).</summary>
    public static ClassRecord? Class(ClassRecord record, string member) => Get(record, member, static (r, m) => r.GetClassRecord(m));

    /// <summary>A single-dimension array of class instances: its element records (null where the array holds null).</summary>
    public SerializationRecord?[]? ClassArray(ClassRecord record, string member)
    {
        var array = Get(record, member, static (r, m) => r.GetArrayRecord(m));
        if (array is null) return null;
        if (array is not SZArrayRecord<SerializationRecord> sz) throw new SaveFormatException($"{member} is not a single-dimension array of objects");
        if (sz.Length < 0 || sz.Length > MaxArrayLength) throw new SaveFormatException($"{member} holds {sz.Length} elements, more than {MaxArrayLength}");
        // Charged per element: a small payload can reach one long array from many places.
        _budget -= sz.Length + 1;
        if (_budget < 0) throw new SaveFormatException("the payload holds too many objects");
        try { return sz.GetArray(allowNulls: true); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new SaveFormatException($"{member} could not be read: {e.Message}", e); }
    }

    private static T Get<T>(ClassRecord record, string member, Func<ClassRecord, string, T> read)
    {
        if (!record.HasMember(member)) throw new SaveFormatException($"{ClassName(record)} has no member {member}");
        try { return read(record, member); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SaveFormatException($"{ClassName(record)}.{member} is not of the expected type: {e.Message}", e);
        }
    }
}
