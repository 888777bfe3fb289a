/*
 * Pins the exact bytes NrbfWriter produces for small object graphs, and checks that the platform's
 * own NrbfDecoder reads them back. Two layouts serve the tests: a Holder with one array, and the
 * Node elements in it. Expected bytes are built record by record with ExpectedBytes, so a change
 * in record choice, id numbering or order shows up even where a decoder would accept both forms. A
 * last test covers values and layouts that the writer or the NrbfObject constructor must refuse.
 */
using System.Formats.Nrbf;
using Pebblewick.Engine.Persistence;

using Pebblewick.Tests.Shared;

namespace Pebblewick.Engine.Tests.Persistence;

public class NrbfWriterTests
{
    /// <summary>
    /// Values are given to NrbfObject in this member order. Next names Node itself, which lets the
    /// tests build shared references and cycles.
    /// </summary>
    private static readonly NrbfClassLayout Node = new("Node",
        new("Label", NrbfMemberKind.String),
        new("Next", NrbfMemberKind.Class, "Node"),
        new("Count", NrbfMemberKind.Int32),
        new("On", NrbfMemberKind.Boolean));

    private static readonly NrbfClassLayout Holder = new("Holder",
        new NrbfMember("Items", NrbfMemberKind.Class, "Node[]"));

    [Fact]
    public void SharedObjectsAndStringsAreWrittenOnceAndNullRunsAreMerged()
    {
        string shared = "é-" + 1; // a runtime string, so identity (not equality) is what is shared
        var a = new NrbfObject(Node, shared, null, -5, true);
        var b = new NrbfObject(Node, shared, a, 7, false);
        var c = new NrbfObject(Node, new string(shared), null, 0, false); // equal text, other instance
        // Puts a run of three nulls, a repeated element and a single null in one array, so
        // merging, back references and the lone-null record all appear in one output.
        var items = new NrbfObject?[] { a, null, null, null, b, a, null, c };
        var root = new NrbfObject(Holder, new NrbfArray("Node", items));

        var bytes = NrbfWriter.ToBytes(root, "Lib, Version=1.0.0.0");

        var nodeDescription = new ExpectedBytes();
        // Ids follow the order in which things are first referred to. The root is 1, the library 2
        // and the array 3; the array then hands out 4, 5 and 6 to a, b and c before their bodies
        // are written. Strings get theirs inside those bodies, hence 7 and 8. Changing when the
        // writer assigns ids breaks this expectation even if the graph stays readable.
        var e = new ExpectedBytes()
            .Header(1)
            .Library(2, "Lib, Version=1.0.0.0")
            // Holder, id 1: one member, binary type Class, its class info, then the library.
            .Byte(5).Int(1).Str("Holder").Int(1).Str("Items").Byte(4).Str("Node[]").Int(2).Int(2)
            .Reference(3)
            // The array, id 3: elements a (4), three nulls, b (5), a again, one null, c (6).
            .ClassArray(3, 8, "Node", 2)
            .Reference(4).Nulls256(3).Reference(5).Reference(4).Null().Reference(6)
            // a, id 4: the full description of Node; its string is met first here (id 7).
            .Byte(5).Int(4).Str("Node").Int(4).Str("Label").Str("Next").Str("Count").Str("On")
            .Byte(1).Byte(4).Byte(0).Byte(0)
            .Str("Node").Int(2).Byte(8).Byte(1)
            .Int(2)
            .String(7, shared).Null().Int(-5).Byte(1)
            // b, id 5: refers to a's description; the shared string by reference.
            .ClassWithId(5, 4).Reference(7).Reference(4).Int(7).Byte(0)
            // c, id 6: an equal but distinct string instance gets its own record.
            .ClassWithId(6, 4).String(8, shared).Null().Int(0).Byte(0)
            .End();
        ExpectedBytes.AssertSame(e.ToArray(), bytes);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(1000)]
    public void NullRunsUseTheSmallestRecord(int count)
    {
        var root = new NrbfObject(Holder, new NrbfArray("Node", new NrbfObject?[count]));
        var bytes = NrbfWriter.ToBytes(root, "Lib");
        var e = new ExpectedBytes().Header(1).Library(2, "Lib")
            .Byte(5).Int(1).Str("Holder").Int(1).Str("Items").Byte(4).Str("Node[]").Int(2).Int(2)
            .Reference(3)
            .ClassArray(3, count, "Node", 2);
        // A single null has its own record, a run of 2 to 255 fits a one-byte count, and 256 or
        // more needs the wider count. The cases 255 and 256 sit on either side of that limit.
        if (count == 1) e.Null();
        else if (count < 256) e.Nulls256((byte)count);
        else e.NullsMany(count);
        ExpectedBytes.AssertSame(e.End().ToArray(), bytes);

        // Decoding checks the run length independently of the expected bytes: a wrong count would
        // give an array that is too short or malformed.
        var decoded = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        var array = (SZArrayRecord<SerializationRecord>)decoded.GetArrayRecord("Items")!;
        Assert.Equal(count, array.Length);
        Assert.All(array.GetArray(), Assert.Null);
    }

    [Fact]
    public void TheDecoderSeesTheSameGraph()
    {
        var a = new NrbfObject(Node, "a", null, 1, true);
        var b = new NrbfObject(Node, "b", a, 2, false);
        // Index 1 is Next. The link can only be set after construction, because b needs a to exist
        // first. A writer that followed references without remembering the objects it had met
        // would never finish here.
        a.Values[1] = b; // a cycle: a -> b -> a
        var root = new NrbfObject(Holder, new NrbfArray("Node", [a, b, null]));

        var decoded = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(NrbfWriter.ToBytes(root, "Lib")));
        Assert.Equal("Holder", decoded.TypeName.Name);
        var items = ((SZArrayRecord<SerializationRecord>)decoded.GetArrayRecord("Items")!).GetArray();
        var ra = (ClassRecord)items[0]!;
        var rb = (ClassRecord)items[1]!;
        Assert.Null(items[2]);
        Assert.Equal("a", ra.GetString("Label"));
        Assert.Equal(2, rb.GetInt32("Count"));
        Assert.False(rb.GetBoolean("On"));
        // Compares record ids, not contents, to show that each Next leads to the very record in
        // the array and not to a copy.
        Assert.Equal(rb.Id, ra.GetClassRecord("Next")!.Id);
        Assert.Equal(ra.Id, rb.GetClassRecord("Next")!.Id);
        // b is the second Node written, so it borrows the class description from a's record.
        Assert.Equal(SerializationRecordType.ClassWithId, rb.RecordType);
    }

    [Fact]
    public void ValuesThatDoNotFitTheLayoutAreRefused()
    {
        // The first case puts text in the Int32 member Count, the second a number in the String
        // member Label.
        Assert.Throws<InvalidOperationException>(() => NrbfWriter.ToBytes(new NrbfObject(Node, "x", null, "not an int", true), "Lib"));
        Assert.Throws<InvalidOperationException>(() => NrbfWriter.ToBytes(new NrbfObject(Node, 3, null, 1, true), "Lib"));
        var other = new NrbfClassLayout("Node", new NrbfMember("Only", NrbfMemberKind.Int32));
        // Both objects fit their own layouts, but the layouts share the name Node and differ in
        // members. Later objects of a class refer back to its first description, so one name must
        // mean one layout within an output.
        var clash = new NrbfObject(Holder, new NrbfArray("Node", [new NrbfObject(Node, "x", null, 1, true), new NrbfObject(other, 1)]));
        Assert.Throws<InvalidOperationException>(() => NrbfWriter.ToBytes(clash, "Lib"));
        // The number of values is checked by the constructor, so this fails before any writing
        // starts.
        Assert.Throws<ArgumentException>(() => new NrbfObject(Node, "too few"));
    }
}
