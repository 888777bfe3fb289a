using System.Text;

namespace Pebblewick.Tests.Shared;

/// <summary>Spells out an expected payload field by field, in the format's own terms.</summary>
public sealed class ExpectedBytes
{
    private readonly MemoryStream _ms = new();
    private readonly BinaryWriter _w;

    public ExpectedBytes() => _w = new BinaryWriter(_ms, new UTF8Encoding(false));

    public ExpectedBytes Byte(byte b) { _w.Write(b); return this; }
    public ExpectedBytes Int(int i) { _w.Write(i); return this; }
    /// <summary>A length-prefixed string: 7-bit encoded UTF-8 byte count, then the bytes.</summary>
    public ExpectedBytes Str(string s) { _w.Write(s); return this; }

    public ExpectedBytes Header(int rootId) => Byte(0).Int(rootId).Int(-1).Int(1).Int(0);
    public ExpectedBytes Library(int id, string name) => Byte(12).Int(id).Str(name);
    public ExpectedBytes ClassWithId(int id, int metadataId) => Byte(1).Int(id).Int(metadataId);
    public ExpectedBytes String(int id, string value) => Byte(6).Int(id).Str(value);
    public ExpectedBytes Reference(int id) => Byte(9).Int(id);
    public ExpectedBytes Null() => Byte(10);
    public ExpectedBytes Nulls256(byte count) => Byte(13).Byte(count);
    public ExpectedBytes NullsMany(int count) => Byte(14).Int(count);
    public ExpectedBytes End() => Byte(11);
    /// <summary>BinaryArray: single, rank 1, element type Class with its name and library.</summary>
    public ExpectedBytes ClassArray(int id, int length, string elementClass, int libraryId)
        => Byte(7).Int(id).Byte(0).Int(1).Int(length).Byte(4).Str(elementClass).Int(libraryId);

    public byte[] ToArray()
    {
        _w.Flush();
        return _ms.ToArray();
    }

    /// <summary>Equal arrays, or a failure naming the first offset where they part.</summary>
    public static void AssertSame(byte[] expected, byte[] actual)
    {
        int n = Math.Min(expected.Length, actual.Length);
        for (int i = 0; i < n; i++)
            if (expected[i] != actual[i])
                Assert.Fail($"bytes differ at offset {i}: expected {expected[i]:X2}, got {actual[i]:X2}\nexpected {Convert.ToHexString(expected)}\nactual   {Convert.ToHexString(actual)}");
        Assert.True(expected.Length == actual.Length, $"lengths differ: expected {expected.Length}, got {actual.Length}");
    }
}
