/*
 * Feeds damaged payloads straight to GameDataFormat.Read, with no files or game world. Damage
 * comes in two ways: by cutting or altering the bytes of a valid default record, and by building
 * records by hand with ExpectedBytes and SaveRecords. AssertRejected demands a
 * SaveFormatException, while ReadBounded also accepts a record, for damage that may leave the file
 * readable. Both fail when a read allocates 32 MiB or more.
 */
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Progression;

using Pebblewick.Tests.Shared;

namespace Pebblewick.Game.Tests.Progression;

/// <summary>Whatever a save file holds, reading it ends in a record or a format error, quickly and in bounded memory.</summary>
public class DamagedSaveFileTests
{
    private const long MaxAllocatedBytes = 32 << 20;

    /// <summary>
    /// Shared by the tests in this class, so a test that alters bytes has to clone it first; slices
    /// such as Valid[..n] are copies already.
    /// </summary>
    private static readonly byte[] Valid = GameDataFormat.ToBytes(new GameData());

    /// <summary>Reads a payload; returns the record or null for a format error, failing on any other outcome.</summary>
    private static GameData? ReadBounded(byte[] payload)
    {
        using var before = AllocationWindow.Start();
        GameData? result = null;
        // Only the format error is swallowed. Another exception, such as an index or memory error,
        // passes through and fails the test.
        try { result = GameDataFormat.Read(payload); }
        catch (SaveFormatException) { }
        long allocated = before.Bytes;
        Assert.True(allocated < MaxAllocatedBytes, $"reading {payload.Length} bytes allocated {allocated} bytes");
        return result;
    }

    private static void AssertRejected(byte[] payload)
    {
        using var before = AllocationWindow.Start();
        Assert.Throws<SaveFormatException>(() => GameDataFormat.Read(payload));
        Assert.True(before.Bytes < MaxAllocatedBytes);
    }

    [Fact]
    public void EveryTruncationIsRejected()
    {
        // Starts with the empty payload and stops one byte short of the whole file, which would be
        // valid.
        for (int n = 0; n < Valid.Length; n++) AssertRejected(Valid[..n]);
    }

    [Fact]
    public void RandomBytesAreRejected()
    {
        var rng = new Random(1234);
        for (int i = 0; i < 500; i++)
        {
            var junk = new byte[rng.Next(0, 3000)];
            rng.NextBytes(junk);
            AssertRejected(junk);
            // The same behind a valid header and library record.
            var tail = new byte[rng.Next(0, 500)];
            rng.NextBytes(tail);
            // Keeping the valid opening makes the random bytes reach the code that reads the later
            // records; plain junk is likely to be refused at the start.
            AssertRejected([.. Valid.AsSpan(0, 17 + 6 + GameDataFormat.LibraryName.Length), .. tail]);
        }
    }

    [Fact]
    public void MutatedFilesGiveARecordOrAFormatError()
    {
        var rng = new Random(99);
        int read = 0;
        for (int i = 0; i < 4000; i++)
        {
            var copy = (byte[])Valid.Clone();
            // Gives one to four changes. They may hit the same byte or write the value already
            // there, so a copy can even stay intact.
            int flips = 1 + rng.Next(4);
            for (int f = 0; f < flips; f++)
            {
                int at = rng.Next(copy.Length);
                // Picks a random byte, 0xFF or a single flipped bit. With a shift of 3, for
                // example, 0x41 becomes 0x49.
                copy[at] = rng.Next(3) switch { 0 => (byte)rng.Next(256), 1 => 0xFF, _ => (byte)(copy[at] ^ (1 << rng.Next(8))) };
            }
            // Either outcome is fine for one copy; the count is kept for the range check after the
            // loop, which fails if all copies read or none do.
            if (ReadBounded(copy) != null) read++;
        }
        // Flips inside values (coins, flags, letters) still read; many others must have been refused.
        Assert.InRange(read, 1, 3999);
    }

    /// <summary>
    /// These payloads are complete, from header to end record, so what has to stop them is the type
    /// of the root object and not a broken structure.
    /// </summary>
    public static TheoryData<string, byte[]> WrongRoots() => new()
    {
        { "a PlayerData", new ExpectedBytes().Header(1).Library(2, "L").PlayerDataClass(1).Int(5).End().ToArray() },
        { "a string", new ExpectedBytes().Header(1).String(1, "GameData").End().ToArray() },
        { "an array", new ExpectedBytes().Header(1).Library(2, "L").ClassArray(1, 1, "GameData", 2).Null().End().ToArray() },
        { "a class named like it in a system library", new ExpectedBytes().Header(1)
            .Byte(4).Int(1).Str("System.Int32").Int(1).Str("m_value").Byte(0).Byte(8).Int(7).End().ToArray() },
    };

    [Theory]
    [MemberData(nameof(WrongRoots))]
    public void WrongRootTypeIsRejected(string what, byte[] payload)
    {
        var e = Assert.Throws<SaveFormatException>(() => GameDataFormat.Read(payload));
        Assert.True(e.Message.Contains("root") || e.Message.Contains("decoded"), what + ": " + e.Message);
    }

    /// <summary>
    /// The sizes here are claims that the payload does not back up, or that exceed what the reader
    /// accepts. A run of int.MaxValue nulls takes just a few bytes, so a reader that reserved
    /// memory from the claimed length would break the allocation limit before it noticed anything
    /// wrong.
    /// </summary>
    public static TheoryData<string, byte[]> AbsurdSizes() => new()
    {
        { "an array of int.MaxValue nulls", SaveRecords.WithEpisodes(e => e.ClassArray(5, int.MaxValue, "EpisodeData", 2).NullsMany(int.MaxValue)) },
        { "an array longer than the cap", SaveRecords.WithEpisodes(e => e.ClassArray(5, 100_000, "EpisodeData", 2).NullsMany(100_000)) },
        { "a negative array length", SaveRecords.WithEpisodes(e => e.ClassArray(5, -1, "EpisodeData", 2)) },
        { "an array length with no elements", SaveRecords.WithEpisodes(e => e.ClassArray(5, 1_000_000, "EpisodeData", 2)) },
        { "a null run longer than its array", SaveRecords.WithEpisodes(e => e.ClassArray(5, 2, "EpisodeData", 2).NullsMany(1000)) },
        { "a huge string length", new ExpectedBytes().Header(1).Byte(6).Int(1).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0x07).Byte(65).End().ToArray() },
        { "a huge member count", new ExpectedBytes().Header(1).Library(2, "L").Byte(5).Int(1).Str("GameData").Int(int.MaxValue).Str("a").End().ToArray() },
        { "a negative member count", new ExpectedBytes().Header(1).Library(2, "L").Byte(5).Int(1).Str("GameData").Int(-4).End().ToArray() },
        { "a huge rank", SaveRecords.WithEpisodes(e => e.Byte(7).Int(5).Byte(2).Int(int.MaxValue).Int(1)) },
    };

    [Fact]
    public void TheHandMadeBaseFileReads()
    {
        // The damaged files below differ from this one only where they say.
        var d = GameDataFormat.Read(SaveRecords.WithEpisodes(e => e.ClassArray(5, 3, "EpisodeData", 2).Nulls256(3)));
        // Proves that the hand-made base is valid. Without this, the rejection tests could pass
        // because of a mistake in the base and not because of the damage they describe.
        Assert.Equal(new EpisodeData?[3], d.m_EpisodeData);
        Assert.Empty(d.m_WeaponData.m_Weapons);
    }

    [Theory]
    [MemberData(nameof(AbsurdSizes))]
    public void AbsurdLengthsAndCountsAreRejected(string what, byte[] payload)
    {
        // The label just names the case in the test results; discarding it marks it as used.
        _ = what;
        AssertRejected(payload);
    }

    [Fact]
    public void ManyPathsToOneLongArrayExhaustTheBudget()
    {
        // 100 episodes all holding the one array of 4000 empty level slots: small on disk, 400,000 slots if copied out.
        var payload = SaveRecords.WithEpisodes(e =>
        {
            e.ClassArray(5, 100, "EpisodeData", 2);
            // The slots point to ids 100 to 199, whose records come later in the payload, so the
            // reader has to resolve forward references here.
            for (int i = 0; i < 100; i++) e.Reference(100 + i);
            e.EpisodeDataClass(100).Int(1).Byte(1).Reference(99);
            for (int i = 1; i < 100; i++) e.ClassWithId(100 + i, 100).Int(1).Byte(1).Reference(99);
            e.ClassArray(99, 4000, "LevelData", 2).NullsMany(4000);
        });
        // Being so small, the payload cannot be refused for its size on disk. The refusal has to
        // come from counting the slots as they are copied out, which the message check below
        // confirms.
        Assert.True(payload.Length < 4096, $"{payload.Length} bytes");
        var error = Assert.Throws<SaveFormatException>(() => GameDataFormat.Read(payload));
        Assert.Contains("too many", error.Message);
    }

    /// <summary>
    /// Besides true cycles, the cases cover an id that no record defines and an id defined twice. A
    /// reader that followed a cycle without a guard would recurse until the stack overflowed, and
    /// .NET cannot catch that: it would end the whole test run.
    /// </summary>
    public static TheoryData<string, byte[]> Cycles() => new()
    {
        { "an episode slot that is the root", SaveRecords.WithEpisodes(e => e.ClassArray(5, 1, "EpisodeData", 2).Reference(1)) },
        { "the root's player that is the root", new ExpectedBytes().Header(1).Library(2, "L")
            .GameDataClass(1).Reference(1).Null().Reference(1).Int(0).Int(0).Reference(1).End().ToArray() },
        { "an array that holds itself", SaveRecords.WithEpisodes(e => e.ClassArray(5, 2, "EpisodeData", 2).Reference(5).Reference(5)) },
        { "an episode whose levels are the episode array", SaveRecords.WithEpisodes(e => e
            .ClassArray(5, 1, "EpisodeData", 2).Reference(7).EpisodeDataClass(7).Int(1).Byte(1).Reference(5)) },
        { "a level array that holds its episode", SaveRecords.WithEpisodes(e => e
            .ClassArray(5, 1, "EpisodeData", 2).Reference(7).EpisodeDataClass(7).Int(1).Byte(1).Reference(8)
            .ClassArray(8, 1, "LevelData", 2).Reference(7)) },
        { "a reference to nothing", SaveRecords.WithEpisodes(e => e.ClassArray(5, 1, "EpisodeData", 2).Reference(777)) },
        { "two records with one id", SaveRecords.WithEpisodes(e => e.ClassArray(5, 1, "EpisodeData", 2).Reference(7)
            .EpisodeDataClass(7).Int(1).Byte(1).Reference(8).EpisodeDataClass(7).Int(1).Byte(1).Reference(8)
            .ClassArray(8, 0, "LevelData", 2)) },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void CyclesAndBadReferencesAreRejected(string what, byte[] payload)
    {
        _ = what;
        AssertRejected(payload);
    }

    [Theory]
    [InlineData("CurrentLevel")]
    [InlineData("m_PlayerData")]
    public void AMissingMemberIsRejected(string member)
    {
        // The root written with one member renamed, as an incompatible older layout would be.
        var bytes = (byte[])Valid.Clone();
        var name = System.Text.Encoding.UTF8.GetBytes(member);
        // Takes the first place where the name occurs. Were the name missing, the index would be
        // -1 and the next line would throw, so a renamed member cannot slip by.
        int at = bytes.AsSpan().IndexOf(name);
        // Overwriting one letter keeps the length, so the layout stays intact and only the name
        // differs: CurrentLevel becomes XurrentLevel.
        bytes[at] = (byte)'X';
        var error = Assert.Throws<SaveFormatException>(() => GameDataFormat.Read(bytes));
        // The altered name does not contain the original, so the message has to name the member
        // that was expected and not the one that was found.
        Assert.Contains(member, error.Message);
    }

    [Fact]
    public void AMemberOfTheWrongTypeIsRejected()
    {
        // PlayerCoins declared as a string.
        var payload = new ExpectedBytes().Header(1).Library(2, "L")
            .GameDataClass(1).Reference(3).Null().Reference(4).Int(0).Int(0).Reference(5)
            .Byte(5).Int(3).Str("PlayerData").Int(1).Str("PlayerCoins").Byte(1).Int(2).String(9, "lots")
            .WeaponDataClass(4).Int(0).Int(0).Int(0).Null()
            .ClassArray(5, 0, "EpisodeData", 2).End().ToArray();
        var error = Assert.Throws<SaveFormatException>(() => GameDataFormat.Read(payload));
        // The rest of the record is complete, so naming PlayerCoins shows that the declared type
        // was the reason for the refusal.
        Assert.Contains("PlayerCoins", error.Message);
    }
}
